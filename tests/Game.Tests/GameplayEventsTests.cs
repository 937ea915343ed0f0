/*
 * Pins down how the static GameplayEvents deliver: in subscription order, with a handler list
 * fixed when a raise starts, nested raises run to their end, and no lost updates across threads.
 * Handlers write short strings to m_calls, and the tests compare that list with the expected
 * order. The events are static and outlive a test, so whatever is subscribed has to be removed
 * again, by Dispose or by the test itself.
 */
using Platform;

namespace Game.Tests;

public sealed class GameplayEventsTests : IDisposable
{
    private readonly List<string> m_calls = new();

    /// <summary>
    /// Removing a handler that is not subscribed changes nothing, so the whole set can be removed
    /// after any test. One removal takes one presence: a test that leaves a handler subscribed
    /// twice would leak into later tests.
    /// </summary>
    public void Dispose()
    {
        GameplayEvents.BlockAteEvent -= GameplayEvents_BlockAteEvent;
        GameplayEvents.BlockAteEvent -= Second;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        GameplayEvents.RestartedGame -= Late;
        GameplayEvents.AllCubesAteEvent -= GameplayEvents_AllCubesAteEvent;
    }

    private void GameplayEvents_BlockAteEvent(bool positive, float damage) => m_calls.Add($"first {positive} {damage}");
    private void Second(bool positive, float damage) => m_calls.Add($"second {positive} {damage}");
    private void GameplayEvents_AllCubesAteEvent() => m_calls.Add("all");
    private void Late() => m_calls.Add("late");

    /// <summary>
    /// Each run adds one more Late, so a test should raise the event only once while this handler
    /// is subscribed; Dispose removes a single Late.
    /// </summary>
    private void GameplayEvents_RestartedGame()
    {
        m_calls.Add("restart");
        GameplayEvents.RestartedGame += Late; // subscribing during a raise counts from the next one
    }

    [Fact]
    public void Raising_with_no_subscribers_does_nothing()
    {
        GameLog.Clear();
        GameplayEvents.SendGameOverEvent();
        GameplayEvents.SendMultiplierUpdateEvent(3);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Handlers_get_the_arguments_in_subscription_order()
    {
        GameplayEvents.BlockAteEvent += GameplayEvents_BlockAteEvent;
        GameplayEvents.BlockAteEvent += Second;
        GameplayEvents.SendBlockAteEvent(true, 3);
        Assert.Equal(new[] { "first True 3", "second True 3" }, m_calls);
    }

    [Fact]
    public void A_handler_subscribed_during_a_raise_runs_from_the_next_raise()
    {
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
        GameplayEvents.SendRestartGameEvent();
        Assert.Equal(new[] { "restart" }, m_calls);
        // With the first handler gone, the second raise can add only "late", which proves the
        // subscription made during the first raise was kept.
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        GameplayEvents.SendRestartGameEvent();
        Assert.Equal(new[] { "restart", "late" }, m_calls);
    }

    [Fact]
    public void Double_subscription_runs_twice_and_one_unsubscribe_leaves_one()
    {
        // Counts are compared with a starting value, so subscribers that were there before the
        // test do not matter.
        int before = GameplayEvents.SubscriberCounts()["BlockAteEvent"];
        GameplayEvents.BlockAteEvent += Second;
        GameplayEvents.BlockAteEvent += Second;
        GameplayEvents.SendBlockAteEvent(false, 1);
        GameplayEvents.BlockAteEvent -= Second;
        GameplayEvents.BlockAteEvent -= GameplayEvents_BlockAteEvent; // never subscribed: no change
        GameplayEvents.SendBlockAteEvent(false, 1);
        // The first raise runs Second twice and the second raise once, three entries in all.
        Assert.Equal(new[] { "second False 1", "second False 1", "second False 1" }, m_calls);
        Assert.Equal(before + 1, GameplayEvents.SubscriberCounts()["BlockAteEvent"]);
    }

    [Fact]
    public void Raises_nest_and_finish_before_the_outer_raise_goes_on()
    {
        GameplayEvents.AllCubesAteEvent += GameplayEvents_AllCubesAteEvent;
        // Raises another event from inside a handler. "all" must land between "outer" and "second
        // True 1", because the inner raise finishes before the outer one reaches its next handler.
        ScoreDelegate nester = (_, _) => { m_calls.Add("outer"); GameplayEvents.SendAllCubesAteEvent(); };
        GameplayEvents.BlockAteEvent += nester;
        GameplayEvents.BlockAteEvent += Second;
        try
        {
            GameplayEvents.SendBlockAteEvent(true, 1);
        }
        finally
        {
            // The lambda is local, so Dispose cannot name it and it has to be removed here, even
            // when the raise throws.
            GameplayEvents.BlockAteEvent -= nester;
        }
        Assert.Equal(new[] { "outer", "all", "second True 1" }, m_calls);
    }

    [Fact]
    public void Removal_takes_the_last_presence_of_the_same_object_and_method()
    {
        var a = new Listener("a", m_calls);
        var b = new Listener("b", m_calls);
        GameplayEvents.GameStarted += a.GameplayEvents_GameStarted;
        GameplayEvents.GameStarted += b.GameplayEvents_GameStarted;
        GameplayEvents.GameStarted += a.GameplayEvents_GameStarted;
        // The list is a, b, a. Dropping the last a leaves a, b; dropping the first would leave b,
        // a and fail the order check below.
        GameplayEvents.GameStarted -= a.GameplayEvents_GameStarted;
        GameplayEvents.SendGameStartedEvent();
        GameplayEvents.GameStarted -= a.GameplayEvents_GameStarted;
        GameplayEvents.GameStarted -= b.GameplayEvents_GameStarted;
        Assert.Equal(new[] { "a", "b" }, m_calls);
    }

    [Fact]
    public void Threads_that_subscribe_and_unsubscribe_at_once_lose_nothing()
    {
        const int THREADS = 8, ROUNDS = 100;
        int before = GameplayEvents.SubscriberCounts()["StopRunningEvent"];
        var kept = new List<Listener>();
        // Every thread signals once per round and all run the same number of rounds; a thread that
        // stopped early would leave the others waiting for good.
        using var start = new Barrier(THREADS);
        var threads = Enumerable.Range(0, THREADS).Select(t => new Thread(() =>
        {
            for (int r = 0; r < ROUNDS; r++)
            {
                var stays = new Listener($"{t}.{r}", m_calls);
                // Subscribed and removed at once, so that additions and removals overlap. If a
                // removal were lost, the subscriber count below would be too high.
                var goes = new Listener("gone", m_calls);
                start.SignalAndWait(); // all threads subscribe in the same instant, every round
                GameplayEvents.StopRunningEvent += stays.GameplayEvents_GameStarted;
                GameplayEvents.StopRunningEvent += goes.GameplayEvents_GameStarted;
                GameplayEvents.StopRunningEvent -= goes.GameplayEvents_GameStarted;
                // List is not thread-safe, so the threads take turns to add.
                lock (kept) kept.Add(stays);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        try
        {
            // 8 threads with 100 rounds each must leave 800 more subscribers than before.
            Assert.Equal(before + THREADS * ROUNDS, GameplayEvents.SubscriberCounts()["StopRunningEvent"]);
            GameplayEvents.SendStopRunningEvent();
            Assert.Equal(THREADS * ROUNDS, m_calls.Count);
            // Names such as "3.42" are unique, so 800 distinct names mean that each kept listener
            // ran once, with none doubled in place of a lost one.
            Assert.Equal(THREADS * ROUNDS, m_calls.Distinct().Count());
        }
        finally
        {
            // These listeners are unknown to Dispose and are removed even if an assertion failed.
            // The final count then shows that nothing remains.
            foreach (var l in kept) GameplayEvents.StopRunningEvent -= l.GameplayEvents_GameStarted;
        }
        Assert.Equal(before, GameplayEvents.SubscriberCounts()["StopRunningEvent"]);
    }

    /// <summary>
    /// A delegate equals another when both target object and method match, so two listeners with
    /// the same method are still separate subscribers.
    /// </summary>
    private sealed class Listener
    {
        private readonly string m_name;
        private readonly List<string> m_calls;

        public Listener(string name, List<string> calls)
        {
            m_name = name;
            m_calls = calls;
        }

        public void GameplayEvents_GameStarted()
        {
            lock (m_calls) m_calls.Add(m_name);
        }
    }
}
