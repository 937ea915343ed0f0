/// <summary>Frame figures over a window of recent frames: how many, the rate, and the spread of their milliseconds.</summary>
public readonly struct FrameSummary
{
    public FrameSummary(int frames, double seconds, double medianMs, double p99Ms, double worstMs)
    {
        Frames = frames;
        Seconds = seconds;
        MedianMs = medianMs;
        P99Ms = p99Ms;
        WorstMs = worstMs;
    }

    public int Frames { get; }

    /// <summary>Real time the frames covered (the sum of their intervals).</summary>
    public double Seconds { get; }

    public double MedianMs { get; }
    public double P99Ms { get; }
    public double WorstMs { get; }

    /// <summary>Frames per second over the window; 0 when no time passed.</summary>
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;
}
