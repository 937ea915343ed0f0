/*
 * Checks when routines run, wait, nest, end and are reused by the engine. Small iterators write
 * the frame number or an event to a list, a component starts them, and the host's steps resume
 * them. A routine runs up to its first yield inside StartRoutine, so lists hold an entry before
 * any step. The tests compare whole lists, which catches a missing, extra or misplaced resume.
 * Ended routine objects go back to a pool, so handles must stay harmless after their routine is
 * over.
 */
using System.Collections;
using Platform;

namespace Platform.Tests;

public class RoutineTests
{
    /// <summary>
    /// Routines need a component to own them, and this one adds no behaviour that could disturb the
    /// logs.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        // An entry is written before the first wait and one after each wait, so n waits give n + 1
        // entries once the routine has finished.
        log.Add($"step0@{Time.FrameCount}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"step{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call_and_null_waits_one_frame()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var handle = c.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "step0@0" }, log);
        Assert.True(handle.IsRunning);
        host.Steps(2);
        Assert.Equal(new[] { "step0@0", "step1@1", "step2@2" }, log);
        // The second wait was the last, so the iterator ran to its end in frame 2 and the handle
        // reports that without another step.
        Assert.False(handle.IsRunning);

        // Started from a frame update, it runs its first step there and its next one a frame later.
        var fromUpdate = new List<string>();
        var r = new SceneObject("r").AddComponent<Recorder>();
        r.OnUpdateAction = self =>
        {
            // The action clears itself first, otherwise every later update would start another
            // routine.
            self.OnUpdateAction = null;
            // The array is spelled out because a lone null would be taken as the params array
            // itself, and reading its length would throw.
            self.StartRoutine(Steps(fromUpdate, new object?[] { null }));
        };
        host.Steps(2);
        Assert.Equal(new[] { "step0@3", "step1@4" }, fromUpdate);
    }

    [Fact]
    public void Wait_seconds_resumes_in_the_first_frame_whose_time_reaches_it()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        // Starting at 0.1 and not at zero shows that the wait counts from the moment it begins: it
        // ends at 0.35, so 0.3 is still too early although it is past 0.25.
        host.Step(0.1f); // time 0.1
        c.StartRoutine(Steps(log, new WaitSeconds(0.25f)));
        host.Step(0.1f); // 0.2
        host.Step(0.1f); // 0.3
        Assert.Single(log);
        host.Step(0.05f); // 0.35 = 0.1 + 0.25
        Assert.Equal("step1@4", log[^1]);
    }

    [Theory]
    [InlineData(false, 1f, 10)]  // 0.1 s of game time at 0.02 s a frame, from frame 5
    [InlineData(false, 0.5f, 15)]
    [InlineData(false, 0f, -1)]  // game time stands still: never
    [InlineData(true, 1f, 10)]
    [InlineData(true, 0.5f, 10)] // real time does not follow the time scale
    [InlineData(true, 0f, 10)]
    public void Wait_seconds_follows_scaled_time_and_realtime_does_not(bool realtime, float timeScale, int resumeFrame)
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        // At half scale a 0.02 s frame adds 0.01 s of game time, so 0.1 s takes 10 frames and the
        // routine that started in frame 5 resumes in frame 15. Real time needs 5 frames at any
        // scale.
        host.Engine.Clock.TimeScale = timeScale;
        host.Steps(5, 0.02f); // game time and real time have parted by now
        c.StartRoutine(Steps(log, realtime ? new WaitSecondsRealtime(0.1f) : new WaitSeconds(0.1f)));
        host.Steps(20, 0.02f);
        // A negative frame stands for no resume within the 20 steps watched, which leaves just the
        // first entry.
        Assert.Equal(resumeFrame < 0 ? new[] { "step0@5" } : new[] { "step0@5", $"step1@{resumeFrame}" }, log);
    }

    [Fact]
    public void End_of_frame_waits_run_after_the_frame_updates_of_the_same_frame()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var r = new SceneObject("r").AddComponent<Recorder>();
        r.Journal = journal;
        r.OnUpdateAction = self =>
        {
            self.OnUpdateAction = null;
            self.StartRoutine(EndOfFrame(journal));
        };
        host.Step(0.01f);
        // The routine starts from inside the update, so its first part comes before the late
        // update, and its second part must wait until that is over.
        Assert.Equal(new[] { "r:start", "r:update", "routine:first", "r:late", "routine:end-of-frame" }, journal);
    }

    private static IEnumerator EndOfFrame(List<string> journal)
    {
        journal.Add("routine:first");
        yield return new WaitEndOfFrame();
        journal.Add("routine:end-of-frame");
    }

    /// <summary>
    /// Each value is one way for a running routine to end, and all of them go through the same
    /// theory so that they are held to the same cleanup rules.
    /// </summary>
    public enum Ending
    {
        StopByHandle,
        StopAll,
        Deactivate,
        DeactivateParent,
        DestroyObject,
        DestroyComponent,
        StopsItself,
        Throws,
        CleanupThrows,
    }

    private static IEnumerator Guarded(List<string> log)
    {
        try
        {
            // The nested iterator loops forever, so the line after this yield is reached only if
            // stopping or failing were mistaken for a normal finish.
            yield return Inner(log);
            log.Add("outer went on");
        }
        finally
        {
            log.Add("outer finally");
        }
    }

    private static IEnumerator Inner(List<string> log)
    {
        try
        {
            while (true)
            {
                log.Add($"inner@{Time.FrameCount}");
                // The action is held in a local while it runs, so it can clear the field from
                // inside the call.
                if (s_stepAction is { } a) a();
                yield return null;
            }
        }
        finally
        {
            // The log entry comes before the throw, so a failing cleanup still shows that it ran.
            log.Add("inner finally");
            if (s_failCleanup) throw new InvalidOperationException("routine failed");
        }
    }

    /// <summary>
    /// The test reaches into the running iterator through these two fields. They are kept per
    /// thread, so a test on another thread does not see them, and the routine has to be stepped on
    /// the thread that set them.
    /// </summary>
    [ThreadStatic] private static Action? s_stepAction;
    [ThreadStatic] private static bool s_failCleanup;

    [Theory]
    [InlineData(Ending.StopByHandle)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.StopsItself)]
    [InlineData(Ending.Throws)]
    [InlineData(Ending.CleanupThrows)]
    public void Routines_end_with_deactivation_or_destruction_and_stale_handles_stop_nothing(Ending ending)
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("h", parent.Transform);
        var c = obj.AddComponent<Host>();
        var other = new SceneObject("other").AddComponent<Host>();
        var log = new List<string>();
        var otherLog = new List<string>();
        // Five waits outlast the four steps taken below, so this routine is still waiting when its
        // count is checked.
        var otherHandle = other.StartRoutine(Steps(otherLog, null, null, null, null, null));
        RoutineHandle handle = default;
        try
        {
            handle = c.StartRoutine(Guarded(log));
            host.Step(); // inner@1
            // These two endings must happen while the engine is in the middle of stepping the
            // routine. The action is therefore set only after one normal step and goes off in the
            // steps below, clearing itself so that it acts once.
            if (ending is Ending.StopsItself or Ending.Throws)
            {
                var self = handle;
                s_stepAction = ending == Ending.StopsItself
                    ? () => { s_stepAction = null; c.StopRoutine(self); }
                    : () => { s_stepAction = null; throw new InvalidOperationException("routine failed"); };
            }
            // The flag makes the inner finally throw during a plain stop by handle. The outer
            // finally is expected to run all the same.
            s_failCleanup = ending == Ending.CleanupThrows;
            switch (ending)
            {
                case Ending.StopByHandle or Ending.CleanupThrows: c.StopRoutine(handle); break;
                case Ending.StopAll: c.StopAllRoutines(); break;
                case Ending.Deactivate: obj.SetActive(false); break;
                case Ending.DeactivateParent: parent.SetActive(false); break;
                case Ending.DestroyObject: SceneObject.Destroy(obj); break;
                case Ending.DestroyComponent: SceneObject.Destroy(c); break;
            }
            host.Steps(3);
        }
        finally
        {
            // Both fields are reset even on failure, since the thread may go on to run another
            // test that uses the same iterators.
            s_stepAction = null;
            s_failCleanup = false;
        }

        // Each iterator's finally runs once, inner first, and the outer never goes on.
        Assert.Equal(new[] { "inner finally", "outer finally" }, log.Where(l => l.EndsWith("finally")).ToArray());
        Assert.DoesNotContain("outer went on", log);
        Assert.False(handle.IsRunning);
        // A throw from the routine's body and one from its cleanup are each logged once, and
        // neither leaves the engine's step or the stop call as an exception.
        Assert.Equal(ending is Ending.Throws or Ending.CleanupThrows ? 1 : 0, GameLog.Count(LogLevel.Error, "routine failed"));
        // Another object's routine is untouched, and nothing else is left running.
        Assert.Equal(5, otherLog.Count);
        // One entry at the start and one for each of four steps make five, with the last wait
        // still open.
        Assert.True(otherHandle.IsRunning);
        Assert.Equal(1, host.Engine.RunningRoutines);

        // The ended routine is reused from the pool; its old handle stops nothing.
        var next = other.StartRoutine(Steps(otherLog, null, null));
        // Old and new handle now point to the same object, so the reference alone cannot tell them
        // apart. The stops below show that the old handle is still recognised as stale.
        Assert.Same(handle.m_routine, next.m_routine);
        other.StopRoutine(handle);
        c.StopAllRoutines(); // the first owner has let go of it
        Assert.True(next.IsRunning);
        other.StopRoutine(next);
        Assert.False(next.IsRunning);
    }

    [Fact]
    public void The_pool_reuses_ended_routines_and_each_running_routine_steps_once_a_frame()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        // Collects the distinct routine objects behind all handles, which shows whether later
        // rounds reuse those of the first.
        var seen = new HashSet<object>();
        var counts = new int[10];
        for (int round = 0; round < 3; round++)
        {
            var handles = new RoutineHandle[10];
            Array.Clear(counts);
            for (int i = 0; i < 10; i++)
            {
                handles[i] = c.StartRoutine(Count(counts, i));
                seen.Add(handles[i].m_routine!);
            }
            Assert.Equal(10, host.Engine.RunningRoutines);
            host.Steps(4);
            Assert.All(counts, n => Assert.Equal(5, n)); // the first step plus one a frame, never two
            // Stopping every other routine leaves gaps among the running ones, and the count must
            // fall to 5 at once, without a step.
            for (int i = 0; i < 10; i += 2) c.StopRoutine(handles[i]);
            Assert.Equal(5, host.Engine.RunningRoutines);
            c.StopAllRoutines();
            Assert.Equal(0, host.Engine.RunningRoutines);
            // Without this step the next round would start before the ended routines are free
            // again, and the set would grow beyond 10.
            host.Step(); // the sweep hands the ended routines back to the pool
        }
        // Three rounds start 30 routines, yet only the 10 objects of the first round are ever
        // used.
        Assert.Equal(10, seen.Count);
    }

    private static IEnumerator Count(int[] counts, int i)
    {
        while (true)
        {
            counts[i]++;
            yield return null;
        }
    }

    [Theory]
    [InlineData(false, true, true)]  // an enabled component on an active object
    [InlineData(true, true, true)]   // a disabled component on an active object may still run routines
    [InlineData(false, false, false)] // an inactive object starts none
    public void A_routine_starts_only_on_an_object_active_in_the_hierarchy(bool disableComponent, bool objectActive, bool starts)
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("h", parent.Transform);
        var c = obj.AddComponent<Host>();
        if (disableComponent) c.Enabled = false;
        // The parent is switched off and not the object itself, so a check of the object's own
        // flag would not be enough.
        if (!objectActive) parent.SetActive(false);
        var log = new List<string>();
        var handle = c.StartRoutine(Steps(log, new object?[] { null }));
        host.Steps(2);
        Assert.Equal(starts ? 2 : 0, log.Count);
        Assert.Equal(starts ? 0 : 1, GameLog.Count(LogLevel.Error, "Routine not started: 'h' is inactive"));
        // A refused start returns the default handle, which callers can compare against.
        Assert.Equal(starts, handle != default);
        Assert.Equal(0, host.Engine.RunningRoutines);
    }

    [Fact]
    public void A_wait_condition_that_throws_ends_its_routine_and_is_logged()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        int calls = 0;
        // The condition is false on its first call and throws on its second. Four steps would
        // allow more calls, so a count of exactly 2 shows that it is not asked again.
        var handle = c.StartRoutine(Steps(log, new WaitUntil(() => ++calls == 2 ? throw new InvalidOperationException("bad condition") : false)));
        host.Steps(4);
        Assert.Equal(2, calls);
        Assert.False(handle.IsRunning);
        Assert.Single(log);
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "bad condition"));
        Assert.Equal(0, host.Engine.RunningRoutines);
    }

    [Fact]
    public void A_yielded_routine_runs_nested_and_the_outer_goes_on_when_it_ends()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        c.StartRoutine(Outer(log));
        host.Steps(3);
        // Neither end of the nesting costs a frame: the inner routine takes its first step in the
        // frame that yields it, and the outer goes on in the frame in which the inner ends.
        Assert.Equal(new[] { "outer@0", "step0@0", "step1@1", "after@1" }, log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add($"outer@{Time.FrameCount}");
        yield return Steps(log, new object?[] { null });
        log.Add($"after@{Time.FrameCount}");
    }
}
