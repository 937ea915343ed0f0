using System.Collections;

namespace Platform.Tests;

/// <summary>Stopping all of a component's routines while their clean-up stops one another.</summary>
public sealed class RoutineSiblingStopTests
{
    private sealed class Owner : Component
    {
    }

    private static IEnumerator Waits(List<string> log, string name, Action? onCleanUp = null)
    {
        try
        {
            while (true) yield return null;
        }
        finally
        {
            log.Add(name);
            onCleanUp?.Invoke();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clean_up_that_stops_siblings_while_all_are_stopped_ends_each_routine_once(bool byDeactivation)
    {
        using var host = new TestHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        var first = owner.StartRoutine(Waits(log, "first"));
        var second = owner.StartRoutine(Waits(log, "second"));
        owner.StartRoutine(Waits(log, "third"));
        // The newest is ended first; its clean-up stops the two oldest, so the list shrinks under the walk.
        owner.StartRoutine(Waits(log, "fourth", () =>
        {
            owner.StopRoutine(first);
            owner.StopRoutine(second);
        }));
        host.Step();

        if (byDeactivation) owner.SceneObject.SetActive(false);
        else owner.StopAllRoutines();
        host.Steps(2);

        Assert.Equal(new[] { "fourth", "first", "second", "third" }, log.ToArray());
        Assert.Equal(0, GameLog.ErrorCount);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }
}
