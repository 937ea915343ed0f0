/*
 * Checks how an Animator moves through the states of its controller and writes clip curves to the
 * objects at and below it. Most tests add states to a controller, assign it, then step a host by
 * fixed times and compare normalised time, state and pose with values worked out by hand.
 * Normalised time is elapsed time divided by clip length. Others cover name hashes, bindings that
 * can't be resolved, clock and speed settings, and what enabling, disabling and cloning do to the
 * playing state.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A component of this test's own with an animatable float.</summary>
    public sealed class Glow : Component
    {
        /// <summary>
        /// Reached by curves through the accessors registered under the name "level", not by the
        /// field's own name.
        /// </summary>
        public float Level;
    }

    /// <summary>
    /// A static constructor runs once, before the first test instance is made, so the binding is
    /// registered before any clip uses it and isn't registered again for each test.
    /// </summary>
    static AnimatorTests()
    {
        AnimationProperties.RegisterFloat<Glow>("level", static g => g.Level, static (g, v) => g.Level = v);
    }

    /// <summary>
    /// Returns the controller not yet assigned to the animator, so that a test can add its states
    /// first and then assign it.
    /// </summary>
    private static (Animator animator, AnimatorController controller) Make(SceneObject obj)
    {
        var controller = new AnimatorController();
        var animator = obj.AddComponent<Animator>();
        return (animator, controller);
    }

    [Fact]
    public void Name_hash_is_32_bit_fnv1a_of_utf8_and_the_animator_reports_it()
    {
        // These values don't fit a positive int, so unchecked is needed to keep the 32 bits in the
        // signed result.
        Assert.Equal(unchecked((int)0x811C9DC5u), Animator.StringToHash(""));
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a"));
        Assert.Equal(unchecked((int)0xBF9CF968u), Animator.StringToHash("foobar"));
        Assert.NotEqual(Animator.StringToHash("StartScreenIntro"), Animator.StringToHash("StartScreenOutro"));

        using var host = new TestHost();
        var obj = new SceneObject("screen");
        var (animator, controller) = Make(obj);
        controller.AddState("Idle", new AnimationClip { Length = 1f });
        controller.AddState("StartScreenIntro", new AnimationClip { Length = 1f });
        animator.Controller = controller;
        animator.Play("StartScreenIntro", 0, 0f);
        // Read without a step in between, so Play must change the reported state at once.
        Assert.Equal(Animator.StringToHash("StartScreenIntro"), animator.CurrentStateHash());
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("StartScreenIntro"));
    }

    /// <summary>
    /// With a start of 0.25, 0.375 s of the half-second clip remain. Half of that leads to 0.25 +
    /// 0.375 = 0.625, and the other half to 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void A_state_played_at_a_normalised_time_reports_it_and_reaches_one_at_the_clip_end(float start)
    {
        using var host = new TestHost();
        var obj = new SceneObject("panel");
        var (animator, controller) = Make(obj);
        var clip = new AnimationClip("Slide") { Length = 0.5f }
            .SetCurve<Transform>("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 0.5f, 100f));
        controller.AddState("Slide", clip);
        animator.Controller = controller;

        animator.Play("Slide", 0, start);
        Assert.Equal(start, animator.CurrentNormalizedTime(), 5);
        Assert.Equal(0.5f, animator.CurrentClipLength());

        // Converts the unplayed share of the clip to seconds, as Step takes seconds while start is
        // a fraction of the clip.
        float remaining = (1f - start) * 0.5f;
        host.Step(remaining * 0.5f);
        Assert.Equal(start + (1f - start) * 0.5f, animator.CurrentNormalizedTime(), 4);
        host.Step(remaining * 0.5f);
        Assert.Equal(1f, animator.CurrentNormalizedTime(), 4);
        Assert.Equal(100f, obj.Transform.LocalPosition.X, 2);
        host.Steps(3);
        Assert.Equal(1f, animator.CurrentNormalizedTime()); // a non-looping state holds at its end
    }

    /// <summary>
    /// The whole part of the normalised time counts finished passes and the fraction is the place
    /// in the current one. The curve is read at the fraction, so 1.25 passes give a scale of 1 +
    /// 0.25 = 1.25.
    /// </summary>
    [Fact]
    public void A_looping_state_keeps_counting_passes_in_its_normalised_time()
    {
        using var host = new TestHost();
        var obj = new SceneObject("crowd");
        var (animator, controller) = Make(obj);
        controller.AddState("ClapLoop", new AnimationClip { Length = 0.4f, Loop = true }
            .SetCurve<Transform>("", "localScale.y", AnimationCurve.Linear(0f, 1f, 0.4f, 2f)));
        animator.Controller = controller;
        host.Step(0.1f);
        host.Step(0.2f);
        host.Step(0.2f); // 0.5 s = 1.25 passes
        Assert.Equal(1.25f, animator.CurrentNormalizedTime(), 4);
        Assert.Equal(1.25f, obj.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void A_clip_hands_over_to_its_next_state_with_the_time_left_over()
    {
        using var host = new TestHost();
        var obj = new SceneObject("screen");
        var (animator, controller) = Make(obj);
        var idle = controller.AddState("Idle", new AnimationClip { Length = 1f, Loop = true }
            .SetCurve<Transform>("", "localPosition.y", AnimationCurve.Linear(0f, 10f, 1f, 20f)));
        var intro = controller.AddState("StartScreenIntro", new AnimationClip { Length = 0.5f }
            .SetCurve<Transform>("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 0.5f, 50f)));
        // The hand-over needs this link; without a next state a clip that doesn't loop holds at
        // its end.
        intro.NextState = idle;
        animator.Controller = controller;
        animator.Play("StartScreenIntro", 0, 0f);

        host.Step(0.3f);
        Assert.Equal(intro.NameHash, animator.CurrentStateHash());
        host.Step(0.3f); // 0.2 s ends the intro, 0.1 s goes to the idle loop
        Assert.Equal(idle.NameHash, animator.CurrentStateHash());
        Assert.Equal(0.1f, animator.CurrentNormalizedTime(), 4);
        Assert.Equal(50f, obj.Transform.LocalPosition.X, 3); // the intro's last pose stays
        // The idle curve goes from 10 to 20 in one second, so the 0.1 s carried over shows as 11;
        // dropping the leftover would show 10. Idle has no curve for x, which is why the intro's
        // 50 stays.
        Assert.Equal(11f, obj.Transform.LocalPosition.Y, 3);
        host.Step(0.2f);
        Assert.Equal(0.3f, animator.CurrentNormalizedTime(), 4);
    }

    /// <summary>
    /// Paths are relative to the animator's object, so "Badge" names its child. The active flag is
    /// driven by a float curve, where 1 is on and 0 is off.
    /// </summary>
    [Fact]
    public void Curves_drive_transform_properties_the_active_flag_and_registered_bindings_below_the_animator()
    {
        using var host = new TestHost();
        var root = new SceneObject("popup");
        var badge = new SceneObject("Badge", root.Transform);
        var glow = badge.AddComponent<Glow>();
        var (animator, controller) = Make(root);
        var clip = new AnimationClip("Pop") { Length = 1f }
            .SetCurve<Transform>("Badge", "localScale.x", AnimationCurve.Linear(0f, 0f, 1f, 2f))
            .SetCurve<Transform>("Badge", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .SetCurve<Glow>("Badge", "level", AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .SetCurve<SceneObject>("Badge", "active", AnimationCurve.Steps((0f, 1f), (0.75f, 0f)));
        controller.AddState("Pop", clip);
        animator.Controller = controller;
        // Set after the controller is assigned and before the first step, so that y and z hold
        // values no curve could have written.
        badge.Transform.LocalScale = new Vector3(1f, 3f, 4f);

        host.Step(0.25f);
        host.Step(0.25f);
        // At 0.5 s the x curve gives 2 x 0.5 = 1, the same as the x set above, so one comparison
        // covers all three axes.
        Assert.Equal(new Vector3(1f, 3f, 4f), badge.Transform.LocalScale); // only x is animated
        Assert.Equal(45f, badge.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, glow.Level, 4);
        Assert.True(badge.ActiveSelf);
        host.Step(0.3f);
        // The active curve drops to 0 at 0.75 s and the clip is now at 0.8 s. The scale still
        // reaches 2 x 0.8 = 1.6, so switching the badge off doesn't stop its other curves from
        // being applied.
        Assert.False(badge.ActiveSelf);
        Assert.Equal(1.6f, badge.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Unknown_properties_and_paths_are_skipped_with_a_warning()
    {
        using var host = new TestHost();
        var obj = new SceneObject("x");
        var (animator, controller) = Make(obj);
        // Three bindings fail for different reasons: an unknown property, a path with no object,
        // and a registered property whose component isn't on the object. Each gives one warning,
        // and the valid fourth curve must still be applied.
        controller.AddState("S", new AnimationClip { Length = 1f }
            .SetCurve<Transform>("", "localPosition.q", AnimationCurve.Constant(0f, 1f, 5f))
            .SetCurve<Transform>("Missing", "localPosition.x", AnimationCurve.Constant(0f, 1f, 5f))
            .SetCurve<Glow>("", "level", AnimationCurve.Constant(0f, 1f, 5f))
            .SetCurve<Transform>("", "localPosition.y", AnimationCurve.Constant(0f, 1f, 7f)));
        animator.Controller = controller;
        host.Step();
        Assert.Equal(new Vector3(0f, 7f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(3, GameLog.Count(LogLevel.Warning));
    }

    [Fact]
    public void Play_without_a_time_leaves_the_playing_state_running_and_unknown_states_change_nothing()
    {
        using var host = new TestHost();
        var obj = new SceneObject("meter");
        var (animator, controller) = Make(obj);
        controller.AddState("NoCombo", new AnimationClip { Length = 1f, Loop = true });
        controller.AddState("MidCombo", new AnimationClip { Length = 1f, Loop = true });
        animator.Controller = controller;
        animator.Play("MidCombo");
        host.Step(0.25f);
        host.Step(0.25f);
        // The state is already playing and no time is given, so it runs on at 0.5. The call with
        // an explicit 0 below restarts the same state.
        animator.Play("MidCombo");
        Assert.Equal(0.5f, animator.CurrentNormalizedTime(), 4);
        animator.Play("MidCombo", 0, 0f);
        Assert.Equal(0f, animator.CurrentNormalizedTime());

        // No such state was added, so the call leaves the current state playing and logs a warning
        // that names it.
        animator.Play("FullCombo");
        Assert.Equal("MidCombo", animator.CurrentStateName());
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "FullCombo"));
    }

    /// <summary>
    /// Both animators share one controller but keep their own state and time. With a 10 s clip, a
    /// step of 0.25 s at speed 2 gives 0.5 / 10 = 0.05, and at speed 1 it gives 0.025.
    /// </summary>
    [Fact]
    public void Speed_update_mode_and_enabling_decide_how_it_advances()
    {
        using var host = new TestHost();
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", new AnimationClip { Length = 10f, Loop = true });
        controller.AddState("Other", new AnimationClip { Length = 10f, Loop = true });
        var scaled = new SceneObject("scaled").AddComponent<Animator>();
        var unscaled = new SceneObject("unscaled").AddComponent<Animator>();
        scaled.Controller = controller;
        unscaled.Controller = controller;
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.Speed = 2f;

        host.Step(1f / 4);
        Assert.Equal(0.05f, scaled.CurrentNormalizedTime(), 4);
        Assert.Equal(0.025f, unscaled.CurrentNormalizedTime(), 4);

        // A time scale of 0 stops the scaled animator, while the unscaled one adds another 0.025.
        host.Engine.Clock.TimeScale = 0f;
        host.Step(1f / 4);
        Assert.Equal(0.05f, scaled.CurrentNormalizedTime(), 4);
        Assert.Equal(0.05f, unscaled.CurrentNormalizedTime(), 4);

        unscaled.Play("Other", 0, 0.5f);
        unscaled.Enabled = false;
        host.Step(1f / 4);
        Assert.Equal(0.5f, unscaled.CurrentNormalizedTime(), 4); // disabled: no advance, the state is kept for now
        // One second of the 10 s clip adds 0.1 to the 0.5, with the component still disabled.
        unscaled.Update(1f);
        Assert.Equal(0.6f, unscaled.CurrentNormalizedTime(), 4); // manual advance works while disabled
        // "Other" was played before disabling, so enabling drops it for the default state; a state
        // played while the animator is off is kept instead.
        unscaled.Enabled = true;
        Assert.Equal(idle.NameHash, unscaled.CurrentStateHash()); // enabling goes back to the default state
        Assert.Equal(0f, unscaled.CurrentNormalizedTime());
    }

    /// <summary>
    /// Calls Play from inside a frame's update, then clears Target so that later frames don't
    /// restart the state.
    /// </summary>
    private sealed class PlaysOnFirstUpdate : Component
    {
        public Animator? Target;
        protected internal override void Update()
        {
            Target?.Play("Slide", 0, 0f);
            Target = null;
        }
    }

    [Fact]
    public void A_state_played_during_a_frame_shows_its_start_pose_in_that_frame()
    {
        using var host = new TestHost();
        var obj = new SceneObject("panel");
        var (animator, controller) = Make(obj);
        // A state may have no clip; as the first one added, it is what plays until the component
        // switches to Slide.
        controller.AddState("Idle", null);
        controller.AddState("Slide", new AnimationClip { Length = 1f }
            .SetCurve<Transform>("", "localPosition.x", AnimationCurve.Linear(0f, -200f, 1f, 0f)));
        animator.Controller = controller;
        obj.AddComponent<PlaysOnFirstUpdate>().Target = animator;
        host.Step(0.25f);
        // The 0.25 s of this frame aren't counted towards a state that began during it, yet its
        // pose at time 0 is written, so the old pose isn't seen for a frame.
        Assert.Equal(0f, animator.CurrentNormalizedTime());
        Assert.Equal(-200f, obj.Transform.LocalPosition.X);
        host.Step(0.25f);
        // The next frame is the first to advance it: -200 + 200 x 0.25 = -150.
        Assert.Equal(-150f, obj.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Activating the object enables the animator again, which would normally begin the default
    /// state. A state played while it was inactive takes precedence and keeps its start time of
    /// 0.25.
    /// </summary>
    [Fact]
    public void A_state_played_while_disabled_survives_the_enable()
    {
        using var host = new TestHost();
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip { Length = 1f });
        var fade = controller.AddState("FadeOut", new AnimationClip { Length = 1f });
        var obj = new SceneObject("cover");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        obj.SetActive(false);
        animator.Play("FadeOut", 0, 0.25f);
        obj.SetActive(true);
        Assert.Equal(fade.NameHash, animator.CurrentStateHash());
        Assert.Equal(0.25f, animator.CurrentNormalizedTime());
    }

    [Fact]
    public void Clones_of_a_template_play_on_their_own_hierarchy()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("Popup");
        var child = new SceneObject("Panel", template.Transform);
        var animator = template.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("In", new AnimationClip { Length = 1f }
            .SetCurve<Transform>("Panel", "localPosition.x", AnimationCurve.Linear(0f, -100f, 1f, 0f)));
        animator.Controller = controller;

        // The clones are made half a second apart, so after the four steps the first has played 1
        // s and ends at 0, while the second has played 0.5 s and stands at -50. Curves bound to a
        // shared Panel would give both the same value.
        var a = SceneObject.Instantiate(template);
        host.Step(0.25f);
        host.Step(0.25f);
        var b = SceneObject.Instantiate(template);
        host.Step(0.25f);
        host.Step(0.25f);
        Assert.Equal(0f, a.Transform.Find("Panel")!.LocalPosition.X, 3);
        Assert.Equal(-50f, b.Transform.Find("Panel")!.LocalPosition.X, 3);
        Assert.Equal(0f, child.Transform.LocalPosition.X); // the template itself is untouched
        // The controller is shared by reference between template and clones, so a state added to
        // it would concern them all; the playing time belongs to each animator.
        Assert.Same(controller, b.GetComponent<Animator>()!.Controller);
    }
}
