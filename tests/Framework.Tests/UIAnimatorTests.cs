/*
 * Covers the basic contract of UIAnimator: when a callback runs, which plays are refused, how a
 * state resumes after its object was hidden, and how a relative state adds its clip to the
 * object's own position. The constructor sets up an Animator and a UIAnimator on one object, with
 * a host that steps 0.1 s per frame. Each test plays a state by name, steps frames, and reads the
 * callback count, the state or the position. Starter exists to issue a play from inside another
 * component's update.
 */
using System.Numerics;
using Platform;
using ZQCore.UI;
using ZQCore.Utils;

namespace Framework.Tests;

public sealed class UIAnimatorTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly UIAnimator m_ui;
    private readonly Animator m_animator;

    public UIAnimatorTests()
    {
        SingletonState.ResetAllForTesting();
        m_host = new HeadlessHost(frameDelta: 0.1f);
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("Idle") { Length = 1f, Loop = true });
        controller.AddState("Intro", new AnimationClip("Intro") { Length = 0.5f });
        controller.AddState("Spin", new AnimationClip("Spin") { Length = 0.3f, Loop = true });
        // Lift rises from y 0 to 10 in 0.5 s and holds x at 0. As the object stands at x 5, a
        // relative play keeps x at 5 where an absolute one would pull it to 0.
        var lift = new AnimationClip("Lift") { Length = 0.5f };
        lift.SetCurve<Transform>("", "localPosition.x", AnimationCurve.Constant(0f, 0.5f, 0f));
        lift.SetCurve<Transform>("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 0.5f, 10f));
        lift.SetCurve<Transform>("", "localPosition.z", AnimationCurve.Constant(0f, 0.5f, 0f));
        controller.AddState("Lift", lift);
        var obj = new SceneObject("Panel");
        obj.Transform.LocalPosition = new Vector3(5, 0, 0);
        m_animator = obj.AddComponent<Animator>();
        m_animator.Controller = controller;
        m_ui = obj.AddComponent<UIAnimator>();
        foreach (var n in new[] { "Idle", "Intro", "Spin" }) m_ui.AddState(n);
        m_ui.m_animStates.Add(new UIAnimator.UIAnimState("Lift") { isPositionRelative = true });
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_callback_runs_once_when_the_state_reaches_its_end()
    {
        int calls = 0;
        m_ui.PlayAnimation("Intro", () => calls++);
        int frames = 0;
        // The limit of 20 frames ends the loop even if the callback never comes; the assertion
        // after it then fails.
        while (calls == 0 && frames < 20) { m_host.Step(); frames++; }
        Assert.Equal(1, calls);
        Assert.InRange(frames, 5, 8); // 0.5 s of 0.1 s frames, after the frame the state shows up
        m_host.Steps(5);
        Assert.Equal(1, calls);
        Assert.Equal("Intro", m_ui.GetCurrentAnim());
    }

    /// <summary>
    /// Spin lasts 0.3 s, so ten frames hold about three passes, yet its callback runs once. Intro's
    /// callback is discarded when Spin replaces it, not run early.
    /// </summary>
    [Fact]
    public void A_second_play_drops_the_first_callback_and_loops_finish_after_one_pass()
    {
        int first = 0, second = 0;
        m_ui.PlayAnimation("Intro", () => first++);
        m_host.Step();
        m_ui.PlayAnimation("Spin", () => second++);
        m_host.Steps(10);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal("Spin", m_animator.CurrentStateName());
    }

    [Fact]
    public void Unlisted_states_inactive_objects_and_check_first_do_nothing()
    {
        int calls = 0;
        m_ui.PlayAnimation("Missing", () => calls++);
        m_ui.PlayAnimation("Spin");
        m_host.Step();
        // Ten frames would be enough for a restarted Spin to finish, so a count of zero shows that
        // the check refused the play and dropped its callback.
        m_ui.PlayAnimation("Spin", () => calls++, 0f, checkIsPlayingFirst: true);
        m_host.Steps(10);
        Assert.Equal(0, calls);
        m_ui.SceneObject.SetActive(false);
        m_ui.PlayAnimation("Intro", () => calls++);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Reenabling_resumes_the_state_where_it_was()
    {
        m_ui.PlayAnimation("Idle");
        m_host.Steps(5);
        float before = m_animator.CurrentNormalizedTime();
        m_ui.SceneObject.SetActive(false);
        m_host.Steps(3);
        m_ui.SceneObject.SetActive(true);
        m_host.Step();
        Assert.Equal("Idle", m_animator.CurrentStateName());
        // One visible frame adds 0.1 to the normalized time of a 1 s clip. Had the three hidden
        // frames counted too, it would be 0.4, beyond the upper bound; a restart would fall below
        // the lower one.
        Assert.InRange(m_animator.CurrentNormalizedTime(), before - 0.001f, before + 0.25f);
    }

    [Fact]
    public void A_relative_state_offsets_from_where_the_object_stood()
    {
        m_ui.PlayAnimation("Lift");
        m_host.Steps(10);
        Assert.Equal(new Vector3(5, 10, 0), m_ui.Transform.LocalPosition);
    }

    /// <summary>
    /// Ten more frames after the stop show that the offset is not added again: x stays 5 rather
    /// than growing.
    /// </summary>
    [Fact]
    public void A_relative_state_stays_put_once_its_animator_stops()
    {
        m_ui.PlayAnimation("Lift");
        m_host.Steps(10);
        m_ui.StopAnimator();
        m_host.Steps(10);
        Assert.Equal(new Vector3(5, 10, 0), m_ui.Transform.LocalPosition);
    }

    /// <summary>
    /// Runs an action once, on the next update. The field is cleared before the call, so an action
    /// that assigns a new one keeps it for the following update.
    /// </summary>
    private sealed class Starter : Component
    {
        public Action? OnUpdate;

        protected override void Update()
        {
            var once = OnUpdate;
            OnUpdate = null;
            once?.Invoke();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // from another component's frame update, after the animator's own
    public void A_relative_state_offsets_from_its_first_frame_wherever_it_was_started(bool fromAnUpdate)
    {
        if (fromAnUpdate) new SceneObject("Caller").AddComponent<Starter>().OnUpdate = () => m_ui.PlayAnimation("Lift");
        else m_ui.PlayAnimation("Lift");
        // x is checked after each frame, because a late offset would show for a single frame as
        // the clip's own x of 0.
        for (int frame = 0; frame < 6; frame++)
        {
            m_host.Step();
            Assert.Equal(5f, m_ui.Transform.LocalPosition.X, 4);
        }
    }
}
