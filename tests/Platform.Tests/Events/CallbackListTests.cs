/*
 * Pins down the contract of CallbackList: adding and removing from several threads loses nothing,
 * and a raise works on the handlers present when it began. Handlers that throw are logged and
 * skipped over, removal takes the last matching entry, and a Snapshot keeps its content whatever
 * happens to the list later. The tests use recording handlers, change the list before or during a
 * raise, and then compare the calls, Count and Snapshot with the expected order.
 */
using Platform;

namespace Platform.Tests.Events;

public class CallbackListTests
{
    private sealed class Counter
    {
        public int Calls;
        /// <summary>
        /// Several threads may raise the list at once and hit the same counter, so a plain
        /// increment could lose calls.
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
                // Raises while other threads are still adding and removing; how often each handler
                // is hit here depends on timing, so nothing is asserted about it.
                list.Raise(static h => h());
                // Half of them go again at once; the other half stay to the end.
                for (int i = 0; i < PER_ROUND; i += 2) list.Remove(added[i].Hit);
                for (int i = 1; i < PER_ROUND; i += 2) mine.Add(added[i]);
            }
            kept[t] = mine.ToArray();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // 8 threads x 200 rounds x 8 handlers, half of them removed, leaves 6400.
        Assert.Equal(THREADS * ROUNDS * PER_ROUND / 2, list.Count);
        // The raises during the race have already counted, so the counters start again from zero.
        // One more raise must then hit each kept handler once: 0 would mean a lost subscription, 2
        // a doubled one.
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

        // The outer raise calls first, which swaps second for late and raises 2 inside itself.
        // That inner raise sees first, the thrower and late; then the outer one goes on with its
        // own thrower and second. The thrower runs once in each raise, hence two logged errors.
        Assert.Equal(new[] { "first 1", "first 2", "late 2", "second 1" }, calls);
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
        list.Remove(a);
        Assert.Equal(new[] { a, b }, list.Snapshot.ToArray());
        list.Add(a + b);
        Assert.Equal(4, list.Count);
        // The list is a, b, a, b here. Taking off the last a and the last b leaves the first pair,
        // which the raise then calls in order.
        list.Remove(a + b);
        list.Add(null);
        list.Remove(null);
        list.Remove(() => { }); // never added: nothing happens
        list.Raise(static h => h());
        Assert.Equal(new[] { "a", "b" }, calls);
        list.Clear();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_view_taken_earlier_keeps_its_handlers_through_joins_into_spare_room_removals_and_joins_during_a_raise()
    {
        var list = new CallbackList<Action>("e");
        var calls = new List<int>();
        var handlers = Enumerable.Range(0, 6).Select(n => (Action)(() => calls.Add(n))).ToArray();
        for (int n = 0; n < 3; n++) list.Add(handlers[n]);
        var three = list.Snapshot;
        list.Add(handlers[3]); // into the array's spare room
        list.Remove(handlers[1]);
        list.Add(handlers[4]); // after a removal: must not land in a slot an older view holds
        // The older view must still show handlers 0 to 2, although handler 1 has been removed and
        // two more have joined since.
        Assert.Equal(handlers[..3], three.ToArray());
        Assert.Equal(new[] { handlers[0], handlers[2], handlers[3], handlers[4] }, list.Snapshot.ToArray());

        // Many joins during one raise (the array grows under it): that raise calls only what it began with.
        var joiners = Enumerable.Range(0, 40).Select(n => (Action)(() => calls.Add(100 + n))).ToArray();
        bool joined = false;
        // The flag keeps the second raise from adding the 40 joiners again, which would spoil the
        // final count.
        list.Add(() => { if (!joined) foreach (var j in joiners) list.Add(j); joined = true; });
        calls.Clear();
        list.Raise(static h => h());
        Assert.Equal(new[] { 0, 2, 3, 4 }, calls);
        calls.Clear();
        list.Raise(static h => h());
        Assert.Equal(new[] { 0, 2, 3, 4 }.Concat(Enumerable.Range(100, 40)), calls);
        // Four handlers, the one that adds the joiners, and the 40 joiners.
        Assert.Equal(45, list.Count);
    }
}
