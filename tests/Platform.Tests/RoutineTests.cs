using System.Collections;
using Platform;

namespace Platform.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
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
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Wait_seconds_resumes_in_the_first_frame_whose_time_reaches_it()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.Step(0.1f); // time 0.1
        c.StartRoutine(Steps(log, new WaitSeconds(0.25f)));
        host.Step(0.1f); // 0.2
        host.Step(0.1f); // 0.3
        Assert.Single(log);
        host.Step(0.05f); // 0.35 = 0.1 + 0.25
        Assert.Equal("step1@4", log[^1]);
    }

    [Fact]
    public void Wait_seconds_follows_scaled_time_and_realtime_does_not()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var scaled = new List<string>();
        var real = new List<string>();
        host.Engine.Clock.TimeScale = 0f;
        c.StartRoutine(Steps(scaled, new WaitSeconds(0.1f)));
        c.StartRoutine(Steps(real, new WaitSecondsRealtime(0.1f)));
        host.Steps(10, 0.02f);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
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
        Assert.Equal(new[] { "r:start", "r:update", "routine:first", "r:late", "routine:end-of-frame" }, journal);
    }

    private static IEnumerator EndOfFrame(List<string> journal)
    {
        journal.Add("routine:first");
        yield return new WaitEndOfFrame();
        journal.Add("routine:end-of-frame");
    }

    [Fact]
    public void Routines_end_with_deactivation_or_destruction_and_stale_handles_stop_nothing()
    {
        using var host = new TestHost();
        var obj = new SceneObject("h");
        var c = obj.AddComponent<Host>();
        var log = new List<string>();
        var first = c.StartRoutine(Steps(log, null, null, null));
        obj.SetActive(false);
        Assert.False(first.IsRunning);
        obj.SetActive(true);
        host.Step();
        Assert.Single(log);

        // The pooled routine is reused; the old handle must not stop the new one.
        var second = c.StartRoutine(Steps(log, null, null));
        c.StopRoutine(first);
        Assert.True(second.IsRunning);
        c.StopRoutine(second);
        Assert.False(second.IsRunning);

        var third = c.StartRoutine(Steps(log, new object?[] { null }));
        SceneObject.Destroy(obj);
        host.Step();
        Assert.False(third.IsRunning);
    }

    [Fact]
    public void A_yielded_routine_runs_nested_and_the_outer_goes_on_when_it_ends()
    {
        using var host = new TestHost();
        var c = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        c.StartRoutine(Outer(log));
        host.Steps(3);
        Assert.Equal(new[] { "outer@0", "step0@0", "step1@1", "after@1" }, log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add($"outer@{Time.FrameCount}");
        yield return Steps(log, new object?[] { null });
        log.Add($"after@{Time.FrameCount}");
    }
}
