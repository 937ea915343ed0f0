namespace Platform.Tests;

/// <summary>The window's frame cap on a fake clock in microseconds: deadlines, late wake-ups, long frames.</summary>
public class FramePacerTests
{
    private const long PERIOD = 16_667; // 1/60 s in microseconds, as the pacer rounds it

    /// <summary>Moves only when slept or spun; a sleep wakes <see cref="Overshoot"/> late, as a busy machine's does.</summary>
    private sealed class FakeClock : PacingClock
    {
        public long Now;
        public long Overshoot;
        public long SpinStep = 5;
        public int Spins;
        public readonly List<(long At, long Until)> Sleeps = new();

        public override long Frequency => 1_000_000;
        public override long Timestamp => Now;

        public override void Sleep(TimeSpan time)
        {
            long us = time.Ticks / 10;
            Sleeps.Add((Now, Now + us));
            Now += us + Overshoot;
        }

        public override void Spin()
        {
            Spins++;
            Now += SpinStep;
        }
    }

    // Plays frames of the given work each; returns when each frame's wait ended.
    private static List<long> Play(FakeClock clock, FramePacer pacer, params long[] work)
    {
        var ends = new List<long>();
        foreach (long w in work)
        {
            clock.Now += w;
            pacer.Wait();
            ends.Add(clock.Now);
        }
        return ends;
    }

    private static long[] Frames(int count, long work) => Enumerable.Repeat(work, count).ToArray();

    [Theory]
    [InlineData(0)]     // a sleep that wakes on time
    [InlineData(300)]   // late, within the spin
    [InlineData(2_000)] // later than the spin: that frame is late, the beat is not
    public void The_beat_holds_at_the_rate_however_late_the_sleep_wakes(long overshoot)
    {
        var clock = new FakeClock { Overshoot = overshoot };
        var pacer = new FramePacer(clock, 60);
        var ends = Play(clock, pacer, Frames(601, 5_000));
        long start = ends[0];
        for (int i = 1; i < ends.Count; i++)
        {
            long deadline = start + i * PERIOD;
            Assert.InRange(ends[i], deadline, deadline + Math.Max(clock.SpinStep, overshoot));
        }
        // 600 frames in 10 s: a wait of one period after each frame's work would have lost the overshoot every frame.
        Assert.InRange(ends[^1] - start, 600 * PERIOD, 600 * PERIOD + Math.Max(clock.SpinStep, overshoot));
    }

    [Fact]
    public void A_sleep_never_reaches_past_the_deadline_and_the_rest_is_spun()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 60, TimeSpan.FromMilliseconds(0.5));
        var ends = Play(clock, pacer, Frames(61, 4_000));
        Assert.Equal(60, clock.Sleeps.Count);
        for (int i = 0; i < clock.Sleeps.Count; i++)
            Assert.True(clock.Sleeps[i].Until <= ends[i + 1] - 500, $"sleep {i} ends at {clock.Sleeps[i].Until}, past {ends[i + 1] - 500}");
        // The spin covers the last half millisecond only, not the whole wait.
        Assert.InRange(clock.Spins, 60 * 100, 60 * 101);
    }

    [Theory]
    // One frame's work (µs) among 5 ms frames: how long it and the next three frames last.
    [InlineData(20_000, 20_000, 13_334, PERIOD, PERIOD)] // a little late: the next frame is that much shorter, once
    [InlineData(30_000, 30_000, 5_000, 15_001, PERIOD)]  // later than the next frame's work can make up: it follows at once
    [InlineData(33_000, 33_000, 5_000, 12_001, PERIOD)]  // late by just under a period: one frame at once, then the beat
    [InlineData(34_000, 34_000, PERIOD, PERIOD, PERIOD)] // later: a new beat from its end, no short frames after it
    [InlineData(400_000, 400_000, PERIOD, PERIOD, PERIOD)] // a stall of many frames: no burst to catch up
    public void A_long_frame_keeps_the_beat_without_a_burst(long longWork, long first, long second, long third, long fourth)
    {
        long[] expected = [first, second, third, fourth];
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 60);
        var ends = Play(clock, pacer, [.. Frames(10, 5_000), longWork, .. Frames(10, 5_000)]);
        var lengths = ends.Zip(ends.Skip(1), (a, b) => b - a).ToList();
        // lengths[9] is the long frame's (from the end of frame 9 to the end of frame 10); a spin step may land a
        // few microseconds past a deadline.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(lengths[9 + i], expected[i] - 10, expected[i] + 10);
        Assert.All(lengths.Skip(9 + expected.Length), l => Assert.InRange(l, PERIOD - 10, PERIOD + 10));
    }

    [Fact]
    public void Uncapped_it_never_waits_and_a_new_rate_starts_a_new_beat()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 0);
        var ends = Play(clock, pacer, Frames(5, 3_000));
        Assert.Equal(new long[] { 3_000, 6_000, 9_000, 12_000, 15_000 }, ends);
        Assert.Empty(clock.Sleeps);
        Assert.Equal(0, clock.Spins);

        pacer.FramesPerSecond = 30;
        ends = Play(clock, pacer, Frames(3, 3_000));
        // The first frame at the new rate only marks the beat; the next ones end a period (33 333 µs) apart.
        Assert.Equal(18_000, ends[0]);
        Assert.InRange(ends[1] - ends[0], 33_333, 33_338);
        Assert.InRange(ends[2] - ends[1], 33_328, 33_338);
    }
}
