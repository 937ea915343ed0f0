/*
 * Checks that animation events call methods by name on the components beside an Animator: how
 * often, in what order, with which argument and with what effect on the running step. Receiver
 * writes each call it gets into a list and Listener counts its own, so tests compare what arrived
 * with what the clip's events should have sent. Make puts a Receiver and an Animator on one object
 * with a single starting state, and time is then advanced by host steps or by calling Update
 * directly.
 */
using Platform;

namespace Platform.Tests.Animation;

public class AnimatorEventTests
{
    public sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Private on purpose: events must find a method that isn't public as well.
        /// </summary>
        private void Tick() => Calls.Add("Tick");
        public void Named(string s) => Calls.Add("Named:" + s);
        public void Scaled(float f) => Calls.Add("Scaled:" + f);
        public void Counted(int i) => Calls.Add("Counted:" + i);
        public void Counted() => Calls.Add("Counted()"); // the overload taking the argument wins
        /// <summary>
        /// Records the call before switching the object off, so the list shows the event arrived
        /// even though the step ends there.
        /// </summary>
        public void DisableSelf() { Calls.Add("DisableSelf"); SceneObject.SetActive(false); }
        public void Boom() => throw new InvalidOperationException("boom");
        /// <summary>
        /// Calls Play on the animator that is in the middle of firing this event, which is the
        /// re-entrant case.
        /// </summary>
        public void Switch() { Calls.Add("Switch"); GetComponent<Animator>()!.Play("After", 0, 0f); }
    }

    /// <summary>A second component with a method of the same name: both are called.</summary>
    public sealed class Listener : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    /// <summary>
    /// The given state is the first one added and plays without a call to Play, so tests can step
    /// at once.
    /// </summary>
    private static (Animator, Receiver, AnimatorController) Make(AnimationClip clip, string state = "Loop")
    {
        var obj = new SceneObject("o");
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState(state, clip);
        animator.Controller = controller;
        return (animator, receiver, controller);
    }

    /// <summary>
    /// An event fires when the time reaches it, landing exactly on it included. In the third row
    /// 3.7 s pass the start at 0, 1, 2 and 3 and the middle at 0.5, 1.5, 2.5 and 3.5, four calls
    /// each.
    /// </summary>
    public static TheoryData<float[], int, int> Steps => new()
    {
        // dt per step, then the expected number of calls at time 0 and at time 0.5 of a 1 s loop
        { new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, 2, 1 },   // 0..1.0: entry and the start of pass 2
        { new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, 2, 2 },                      // landing exactly on 0.5, 1.0, 1.5
        { new[] { 0.2f, 3.5f }, 4, 4 },                                                    // one step crossing three passes (manual advance)
        { new[] { 0.49f }, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void An_event_fires_once_per_pass_of_a_looping_state(float[] steps, int atStart, int atMiddle)
    {
        using var host = new TestHost();
        var clip = new AnimationClip { Length = 1f, Loop = true }.AddEvent(0f, "Tick").AddEvent(AnimationEvent.WithInt(0.5f, "Counted", 7));
        var (animator, receiver, _) = Make(clip);
        // With the component disabled, time comes from the direct Update calls alone, which lets
        // one call cross several passes.
        animator.Enabled = false; // driven by hand only
        foreach (var dt in steps) animator.Update(dt);
        Assert.Equal(atStart, receiver.Calls.Count(c => c == "Tick"));
        Assert.Equal(atMiddle, receiver.Calls.Count(c => c == "Counted:7"));
    }

    [Fact]
    public void Events_pass_their_argument_in_time_order_and_reach_every_component_with_the_method()
    {
        using var host = new TestHost();
        // The events are added out of time order, so the expected list shows that firing follows
        // their times. Steps of a third reach 0.33, 0.67 and 1, one event each, with the last
        // exactly at the clip's end.
        var clip = new AnimationClip { Length = 1f }
            .AddEvent(AnimationEvent.WithFloat(0.6f, "Scaled", 1.5f))
            .AddEvent(AnimationEvent.WithString(0.3f, "Named", "GameScreen"))
            .AddEvent(1f, "Tick");
        var (animator, receiver, _) = Make(clip);
        var listener = receiver.SceneObject.AddComponent<Listener>();
        host.Step(1f / 3);
        host.Step(1f / 3);
        host.Step(1f / 3);
        Assert.Equal(new[] { "Named:GameScreen", "Scaled:1.5", "Tick" }, receiver.Calls);
        Assert.Equal(1, listener.Ticks);
        host.Steps(3);
        Assert.Equal(3, receiver.Calls.Count); // a finished state fires nothing more
    }

    [Fact]
    public void Events_at_the_start_fire_on_play_and_on_the_hand_over_to_the_next_state()
    {
        using var host = new TestHost();
        var outro = new AnimationClip { Length = 0.2f }.AddEvent(0f, "Tick").AddEvent(AnimationEvent.WithString(0.2f, "Named", "end"));
        var idle = new AnimationClip { Length = 1f, Loop = true }.AddEvent(AnimationEvent.WithInt(0f, "Counted", 0));
        var (animator, receiver, controller) = Make(new AnimationClip { Length = 1f }, "Idle0");
        var outroState = controller.AddState("StartScreenOutro", outro);
        outroState.NextState = controller.AddState("Idle", idle);

        animator.Play("StartScreenOutro", 0, 0f);
        Assert.Empty(receiver.Calls); // fired by the next advance, not inside Play
        // The 0.25 s finish the 0.2 s outro, firing its start and end events, and the remaining
        // 0.05 s enter Idle, whose event at time 0 fires in the same step. Its argument of 0 is
        // still passed as an argument.
        host.Step(0.25f);
        Assert.Equal(new[] { "Tick", "Named:end", "Counted:0" }, receiver.Calls);
    }

    [Fact]
    public void An_event_that_deactivates_the_object_or_switches_state_ends_the_step_safely()
    {
        using var host = new TestHost();
        var clip = new AnimationClip { Length = 1f }.AddEvent(0.1f, "DisableSelf").AddEvent(0.2f, "Tick");
        var (animator, receiver, controller) = Make(clip, "Pop");
        // The step spans both events, at 0.1 and 0.2, but the first deactivates the object, so
        // Tick must not follow.
        host.Step(0.3f);
        Assert.Equal(new[] { "DisableSelf" }, receiver.Calls);
        Assert.False(receiver.SceneObject.ActiveSelf);

        // Switching state from inside an event drops the rest of the old state's events; a throwing handler is logged.
        controller.AddState("Switch", new AnimationClip { Length = 1f }.AddEvent(0.05f, "Boom").AddEvent(0.1f, "Switch").AddEvent(0.2f, "Tick"));
        controller.AddState("After", new AnimationClip { Length = 1f }.AddEvent(0f, "Counted"));
        // Cleared so that the list below holds calls from the second half alone.
        receiver.Calls.Clear();
        receiver.SceneObject.SetActive(true);
        animator.Play("Switch", 0, 0f);
        host.Step(0.3f);
        // Boom throws at 0.05 and the step carries on to Switch at 0.1, so one failing handler
        // doesn't block later events. Tick at 0.2 belongs to the state that was left and is
        // dropped.
        Assert.Equal(new[] { "Switch" }, receiver.Calls);
        Assert.Equal("After", animator.CurrentStateName());
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "boom"));
        // The new state's event at time 0 waits for this next advance. It has no argument, so the
        // overload without a parameter is called.
        host.Step(0.1f);
        Assert.Equal(new[] { "Switch", "Counted()" }, receiver.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_and_a_component_added_later_receives_it()
    {
        using var host = new TestHost();
        var obj = new SceneObject("o");
        var animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Loop", new AnimationClip { Length = 0.1f, Loop = true }.AddEvent(0f, "Tick"));
        animator.Controller = controller;
        // The event at time 0 fires in this first step and finds no method, which gives the one
        // warning.
        host.Step(0.05f);
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "no receiver"));
        var listener = obj.AddComponent<Listener>();
        // Time goes from 0.05 to 0.15, past the start of the second pass at 0.1. The new Listener
        // gets that event, so the earlier failed lookup must not be kept for good.
        host.Step(0.1f);
        Assert.Equal(1, listener.Ticks);
    }
}
