/*
 * Checks the figures that FrameStats derives from a ring of frame times: median, 99th percentile,
 * worst frame and frames per second, over all held frames or just the last second. Each test adds
 * samples by hand as milliseconds of work and seconds of elapsed time, so the expected values can
 * be worked out on paper.
 */
namespace Game.Tests.Stats;

public sealed class FrameStatsTests
{
    // Milliseconds in order of arrival; interpolated percentiles over the sorted values.
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 3, 1, 2 }, 2, 2.98, 3)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5, 3.97, 4)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 40 }, 10, 37.3, 40)]
    public void Median_p99_and_worst_of_what_is_held(double[] ms, double median, double p99, double worst)
    {
        // The percentile lies at rank p * (n - 1) of the sorted values. For ten samples 0.99 * 9 =
        // 8.91, which is 0.91 of the way from 10 to 40: 37.3.
        var stats = new FrameStats(16);
        foreach (double m in ms) stats.Add(m, 1 / 60.0);
        var s = stats.Summarize();
        Assert.Equal(ms.Length, s.Frames);
        Assert.Equal(median, s.MedianMs, 6);
        Assert.Equal(p99, s.P99Ms, 6);
        Assert.Equal(worst, s.WorstMs, 6);
        Assert.Equal(median, stats.Percentile(0.5), 6);
    }

    [Fact]
    public void The_ring_keeps_the_newest_frames_only()
    {
        // Six samples go into four places, so 100 and 90 drop out and 1 to 4 remain.
        var stats = new FrameStats(4);
        foreach (double m in new double[] { 100, 90, 1, 2, 3, 4 }) stats.Add(m, 0.01);
        var s = stats.Summarize();
        Assert.Equal(4, stats.Count);
        Assert.Equal(4, s.WorstMs);
        Assert.Equal(2.5, s.MedianMs, 6);
        stats.Clear();
        Assert.Equal(0, stats.Summarize().Frames);
        // With no frames the rate reads 0 instead of a division by zero.
        Assert.Equal(0, stats.Summarize().FramesPerSecond);
    }

    [Fact]
    public void The_last_second_counts_only_the_frames_that_fit_in_it()
    {
        var stats = new FrameStats(512);
        // A slow stretch long ago, then 90 frames at 100 fps, then 30 at 50 fps: 1.5 s in all.
        for (int i = 0; i < 10; i++) stats.Add(50, 0.05);
        for (int i = 0; i < 90; i++) stats.Add(8, 0.01);
        for (int i = 0; i < 30; i++) stats.Add(18, 0.02);
        var s = stats.SummarizeLast(1.0);
        // The newest 30 (0.6 s) and 40 of the 100-fps frames (0.4 s).
        Assert.Equal(70, s.Frames);
        Assert.Equal(1.0, s.Seconds, 6);
        Assert.Equal(70, s.FramesPerSecond, 6);
        Assert.Equal(18, s.WorstMs);
        // Of the 70 frames 40 took 8 ms and 30 took 18 ms, so both middle values are 8.
        Assert.Equal(8, s.MedianMs);
        Assert.Equal(130, stats.Summarize().Frames);
        Assert.Equal(50, stats.Summarize().WorstMs);
    }

    [Fact]
    public void A_single_long_frame_still_counts_and_bad_samples_read_zero()
    {
        var stats = new FrameStats(8);
        stats.Add(double.NaN, -1);
        stats.Add(2000);
        // The newest frame lasts 2 s, longer than the window, yet is kept so the summary is not
        // empty: 1 frame / 2 s = 0.5.
        var s = stats.SummarizeLast(1.0);
        Assert.Equal(1, s.Frames);
        Assert.Equal(2000, s.WorstMs);
        Assert.Equal(0.5, s.FramesPerSecond, 6);
        // The lowest value held is the NaN sample, stored as 0.
        Assert.Equal(0, stats.Percentile(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameStats(0));
    }
}
