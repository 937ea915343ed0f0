/*
 * Checks CallbackList when several threads edit it at once, when handlers edit it or throw during
 * a raise, and when callbacks repeat or are multicast. The tests build their own lists, and
 * handlers note their calls in counters or a string list. The asserts then compare those notes,
 * and Snapshot, with the expected counts and order.
 */
using Platform;

namespace Platform.Tests.Events;

public class CallbackListTests
{
    private sealed class Counter
    {
        public int Calls;
        /// <summary>
        /// A raise on one thread also calls handlers that other threads added, so one counter can
        /// be hit from several threads at once.
        /// </summary>
        public void Hit() => Interlocked.Increment(ref Calls);
    }

    [Fact]
    public void Threads_that_subscribe_and_unsubscribe_at_once_lose_nothing()
    {
        const int THREADS = 8, ROUNDS = 200, PER_ROUND = 8;
        var list = new CallbackList<Action>("race");
        var kept = new Counter[THREADS][];
        using var start = new Barrier(THREADS);
        var threads = Enumerable.Range(0, THREADS).Select(t => new Thread(() =>
        {
            var mine = new List<Counter>();
            for (int r = 0; r < ROUNDS; r++)
            {
                start.SignalAndWait(); // every thread writes in the same instant, every round
                var added = new Counter[PER_ROUND];
                for (int i = 0; i < PER_ROUND; i++)
                {
                    added[i] = new Counter();
                    list.Add(added[i].Hit);
                }
                list.Raise(static h => h());
                // Half of them go again at once; the other half stay to the end.
                for (int i = 0; i < PER_ROUND; i += 2) list.Remove(added[i].Hit);
                for (int i = 1; i < PER_ROUND; i += 2) mine.Add(added[i]);
            }
            // Each thread fills its own slot, so no lock is needed; the slots are read only after
            // the joins.
            kept[t] = mine.ToArray();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // 8 threads × 200 rounds × 8 handlers = 12800 added, and half were removed again, which
        // leaves 6400.
        Assert.Equal(THREADS * ROUNDS * PER_ROUND / 2, list.Count);
        // The racing raises left unpredictable counts. From zero, one more raise must bring each
        // kept counter to exactly 1: 0 would mean a lost handler, 2 a doubled one.
        foreach (var c in kept.SelectMany(k => k)) c.Calls = 0;
        list.Raise(static h => h());
        Assert.All(kept.SelectMany(k => k), c => Assert.Equal(1, c.Calls));
    }

    [Fact]
    public void A_raise_calls_the_handlers_it_began_with_once_each_in_order_and_one_that_throws_does_not_stop_the_rest()
    {
        GameLog.Clear();
        var list = new CallbackList<Action<int>>("Scored");
        var calls = new List<string>();
        Action<int> late = v => calls.Add($"late {v}");
        Action<int> second = v => calls.Add($"second {v}");
        Action<int> first = null!;
        first = v =>
        {
            calls.Add($"first {v}");
            // Only the raise with 1 edits the list, so the nested raise with 2 does not recurse.
            if (v == 1)
            {
                list.Add(late);      // from the next raise on
                list.Remove(second); // still called by this one
                list.Raise(2, static (h, v) => h(v)); // raises may nest
            }
        };
        list.Add(first);
        list.Add(v => throw new InvalidOperationException("boom"));
        list.Add(second);
        var before = list.Snapshot.ToArray();

        list.Raise(1, static (h, v) => h(v));

        // Raise 1 began with first, the thrower and second. The nested raise sees the edited list,
        // so it calls late and not second; then the outer raise finishes with second.
        Assert.Equal(new[] { "first 1", "first 2", "late 2", "second 1" }, calls);
        // The thrower runs once in each of the two raises.
        Assert.Equal(2, GameLog.ErrorCount);
        Assert.Contains(GameLog.Recent(), e => e.Message.Contains("a handler of Scored") && e.Message.Contains("boom"));
        Assert.Equal(3, before.Length); // a view taken earlier does not change
        Assert.Equal(new[] { first, before[1], late }, list.Snapshot.ToArray());
    }

    [Fact]
    public void Removal_takes_the_last_presence_and_a_multicast_callback_counts_as_its_parts()
    {
        var list = new CallbackList<Action>("e");
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        list.Add(a);
        list.Add(b);
        list.Add(a);
        // Of a, b, a the last goes, leaving a, b; taking the first would leave b, a.
        list.Remove(a);
        Assert.Equal(new[] { a, b }, list.Snapshot.ToArray());
        // Adds two entries, so the count goes from 2 to 4; removing a + b takes both away again.
        list.Add(a + b);
        Assert.Equal(4, list.Count);
        list.Remove(a + b);
        list.Add(null);
        list.Remove(null);
        list.Remove(() => { }); // never added: nothing happens
        list.Raise(static h => h());
        Assert.Equal(new[] { "a", "b" }, calls);
        list.Clear();
        Assert.Equal(0, list.Count);
    }
}
