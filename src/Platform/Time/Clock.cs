namespace Platform;

/// <summary>The engine's frame clock: scaled and unscaled time, fixed steps and frame count.</summary>
public sealed class Clock
{
    public const float FIXED_DELTA = 0.02f;
    public const float MAX_DELTA = 1f / 3f;

    private float m_timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Seconds { get; private set; }
    public double UnscaledSeconds { get; private set; }
    public double FixedSeconds { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator { get; set; }

    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite value of 0 or more");
            m_timeScale = value;
        }
    }

    internal void BeginFrame(float rawDelta)
    {
        if (!(rawDelta >= 0f)) rawDelta = 0f; // NaN or negative from a misbehaving clock
        if (rawDelta > MAX_DELTA) rawDelta = MAX_DELTA;
        FrameCount++;
        UnscaledDeltaTime = rawDelta;
        DeltaTime = rawDelta * m_timeScale;
        Seconds += DeltaTime;
        UnscaledSeconds += rawDelta;
        FixedAccumulator += DeltaTime;
    }

    internal void AdvanceFixed() => FixedSeconds += FIXED_DELTA;
}
