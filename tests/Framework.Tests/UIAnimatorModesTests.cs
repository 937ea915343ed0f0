/*
 * Drives a UIAnimator and the Animator on the same object through a headless host whose frames
 * last 0.1 s, so frame counts translate directly into clip time. The constructor builds a
 * controller with a looping Idle, an Intro that leads to Idle, and one sliding clip used by two
 * states, then lists those states in the UIAnimator. Tests start a state through PlayAnimation,
 * step the host, and check the object's position, the current state name or how often the callback
 * ran.
 */
using System.Numerics;
using Platform;
using ZQCore.UI;
using ZQCore.Utils;

namespace Framework.Tests;

/// <summary>The UI animator's first-position blend, states that move on by themselves, and plays on a stopped animator.</summary>
public sealed class UIAnimatorModesTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly UIAnimator m_ui;
    private readonly Animator m_animator;

    public UIAnimatorModesTests()
    {
        SingletonState.ResetAllForTesting();
        m_host = new HeadlessHost(frameDelta: 0.1f);
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", new AnimationClip("Idle") { Length = 1f, Loop = true });
        controller.AddState("Intro", new AnimationClip("Intro") { Length = 0.5f }).NextState = idle;
        // Drops in from the left: x from -10 to 0 over a second, absolute.
        var enter = new AnimationClip("Enter") { Length = 1f };
        enter.SetCurve<Transform>("", "localPosition.x", AnimationCurve.Linear(0f, -10f, 1f, 0f));
        enter.SetCurve<Transform>("", "localPosition.y", AnimationCurve.Constant(0f, 1f, 0f));
        enter.SetCurve<Transform>("", "localPosition.z", AnimationCurve.Constant(0f, 1f, 0f));
        controller.AddState("Enter", enter);
        // Both states share one clip, so a difference in motion can only come from the
        // overrideFirstPosition flag set on "Enter" below.
        controller.AddState("EnterPlain", enter);
        var obj = new SceneObject("Panel");
        // x 30 is far from the clip's first value of -10, which makes a jump to the clip easy to
        // tell from a blend.
        obj.Transform.LocalPosition = new Vector3(30, 0, 0);
        m_animator = obj.AddComponent<Animator>();
        m_animator.Controller = controller;
        m_ui = obj.AddComponent<UIAnimator>();
        // The order matters to the renaming test: Intro sits at index 1, and with four entries
        // index 4 is the first one past the end.
        m_ui.AddState("Idle");
        m_ui.AddState("Intro");
        m_ui.AddState("EnterPlain");
        m_ui.m_animStates.Add(new UIAnimator.UIAnimState("Enter") { overrideFirstPosition = true });
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Records x after each frame, so xs[0] is the position one frame after the play. Callers pass
    /// 14 frames, 1.4 s, to outlast the 1 s clip.
    /// </summary>
    private List<float> PlayAndTrackX(string state, int frames)
    {
        var xs = new List<float>();
        m_ui.PlayAnimation(state);
        for (int i = 0; i < frames; i++)
        {
            m_host.Step();
            xs.Add(m_ui.Transform.LocalPosition.X);
        }
        return xs;
    }

    [Fact]
    public void A_first_position_state_starts_from_where_the_object_stood_and_glides_onto_the_clip_by_its_end()
    {
        var xs = PlayAndTrackX("Enter", 14);
        Assert.True(xs[0] > 15f, $"the first frame jumped to the clip: x {xs[0]}");
        // The clip's own x rises from -10 to 0 while the object must only fall from 30 to 0. The
        // small tolerance absorbs float rounding.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] <= xs[i - 1] + 1e-4f, $"frame {i}: x went back from {xs[i - 1]} to {xs[i]}");
        Assert.InRange(xs[4], 0.5f, 25f); // part way: between where it stood and the clip
        Assert.Equal(0f, xs[^1], 4);
    }

    [Fact]
    public void Without_the_flag_the_same_clip_is_followed_from_its_first_frame()
    {
        var xs = PlayAndTrackX("EnterPlain", 14);
        // The clip moves 10 units a second, so one 0.1 s frame gives about -9. The bound of -8
        // leaves room for one frame more.
        Assert.True(xs[0] <= -8f, $"x {xs[0]}");
        Assert.Equal(0f, xs[^1], 4);
    }

    [Fact]
    public void A_state_that_moves_on_by_itself_runs_its_callback_once()
    {
        int calls = 0;
        m_ui.PlayAnimation("Intro", () => calls++);
        // 1.2 s covers the 0.5 s Intro and part of Idle, so the callback has to survive the
        // automatic change of state without being lost or repeated.
        m_host.Steps(12);
        Assert.Equal("Idle", m_animator.CurrentStateName());
        Assert.Equal(1, calls);
        Assert.Equal("Idle", m_ui.GetCurrentAnim());
    }

    /// <summary>
    /// The refused play must leave no callback behind: 12 frames are more than twice Intro's
    /// length, and the count still stays at zero.
    /// </summary>
    [Fact]
    public void A_play_on_a_stopped_animator_changes_nothing_and_never_calls_back()
    {
        m_ui.PlayAnimation("Idle");
        m_host.Steps(2);
        m_ui.StopAnimator();
        int calls = 0;
        m_ui.PlayAnimation("Intro", () => calls++);
        m_host.Steps(12);
        Assert.Equal(0, calls);
        Assert.Equal("Idle", m_animator.CurrentStateName());
        Assert.Equal("Idle", m_ui.GetCurrentAnim());
    }

    [Fact]
    public void The_animators_own_first_state_is_current_before_any_play_and_a_bare_finish_is_harmless()
    {
        Assert.Equal("Idle", m_ui.GetCurrentAnim());
        m_ui.AnimationFinished(); // nothing pending
        int calls = 0;
        // No frame runs from here on, so the callback comes from AnimationFinished itself. The
        // first call uses it up and the second finds nothing pending.
        m_ui.PlayAnimation("Intro", () => calls++);
        m_ui.AnimationFinished();
        m_ui.AnimationFinished();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Idle already plays when the test begins, so its request is refused and its callback dropped.
    /// Intro is not playing, so it starts and ends within the 0.8 s.
    /// </summary>
    [Theory]
    [InlineData("Intro", true)]
    [InlineData("Idle", false)]
    public void Check_first_plays_only_a_state_that_is_not_already_playing(string state, bool plays)
    {
        int calls = 0;
        m_ui.PlayAnimation(state, () => calls++, checkIsPlayingFirst: true);
        m_host.Steps(8);
        Assert.Equal(plays ? 1 : 0, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_the_component_stops_its_animator_and_enabling_turns_it_on_as_told(bool turnOn)
    {
        m_ui.m_turnOnAnimatorWhenEnabled = turnOn;
        m_ui.Enabled = false;
        Assert.False(m_animator.Enabled);
        m_ui.Enabled = true;
        Assert.Equal(turnOn, m_animator.Enabled);
    }

    /// <summary>
    /// Intro lasts 0.5 s. Four frames give 0.4 s of clip time at speed 1, which is too short, and
    /// 0.8 s at speed 2, which is enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, false)]
    [InlineData(2f, 4, true)]
    public void The_speed_set_through_the_component_paces_its_state(float speed, int frames, bool finished)
    {
        m_ui.SetAnimatorSpeed(speed);
        int calls = 0;
        m_ui.PlayAnimation("Intro", () => calls++);
        m_host.Steps(frames);
        Assert.Equal(finished ? 1 : 0, calls);
    }

    /// <summary>
    /// Renaming has to refresh the stored hash along with the name, and the old name must stop
    /// being found. For -1 and 4 the names and hashes are compared with a snapshot taken
    /// beforehand.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    [InlineData(4, false)]
    public void A_renamed_state_plays_by_its_new_name_and_an_index_off_the_list_changes_nothing(int index, bool renamed)
    {
        var before = m_ui.m_animStates.Select(s => (s.animationName, s.GetAnimNameHash())).ToArray();
        m_ui.ChangeAnimaState(index, "EnterPlain");
        if (!renamed)
        {
            Assert.Equal(before, m_ui.m_animStates.Select(s => (s.animationName, s.GetAnimNameHash())).ToArray());
            return;
        }
        Assert.Equal(Animator.StringToHash("EnterPlain"), m_ui.m_animStates[index].GetAnimNameHash());
        Assert.Null(m_ui.GetAnimStateFromAnimationName("Intro"));
    }
}
