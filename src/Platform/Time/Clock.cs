namespace Platform;

/// <summary>The engine's frame clock: scaled and unscaled time, fixed steps, frame count and the reasons time is stopped.</summary>
public sealed class Clock
{
    public const float FIXED_DELTA = 0.02f;
    public const float MAX_DELTA = 1f / 3f;

    private float m_timeScale = 1f;
    // Why game time stands still (a menu, a dialog): each owner holds and lets go of its own reason, so two
    // of them open at once never undo each other. Time runs only when none holds.
    private readonly HashSet<string> m_stopReasons = new(StringComparer.Ordinal);

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time for effects that ignore the time scale but hold still while time is stopped (0 then).</summary>
    public float EffectDeltaTime { get; private set; }

    public double Seconds { get; private set; }
    public double UnscaledSeconds { get; private set; }
    public double FixedSeconds { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator { get; set; }

    /// <summary>The game's chosen pace (1 normal, below 1 slow motion); a stop reason overrides it without changing it.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite value of 0 or more");
            m_timeScale = value;
        }
    }

    /// <summary>True while any stop reason holds: scaled time, fixed steps and effects stand still.</summary>
    public bool IsStopped => m_stopReasons.Count > 0;

    public IReadOnlyCollection<string> StopReasons => m_stopReasons;

    /// <summary>Stops time for <paramref name="reason"/>; false if that reason already held.</summary>
    public bool StopFor(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        return m_stopReasons.Add(reason);
    }

    /// <summary>Lets go of <paramref name="reason"/>; time runs again once no other reason holds. False if it did not hold.</summary>
    public bool ResumeFor(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        return m_stopReasons.Remove(reason);
    }

    public bool IsStoppedFor(string reason) => m_stopReasons.Contains(reason);

    internal void BeginFrame(float rawDelta)
    {
        if (!(rawDelta >= 0f)) rawDelta = 0f; // NaN or negative from a misbehaving clock
        if (rawDelta > MAX_DELTA) rawDelta = MAX_DELTA;
        bool stopped = IsStopped;
        FrameCount++;
        UnscaledDeltaTime = rawDelta;
        EffectDeltaTime = stopped ? 0f : rawDelta;
        DeltaTime = stopped ? 0f : rawDelta * m_timeScale;
        Seconds += DeltaTime;
        UnscaledSeconds += rawDelta;
        FixedAccumulator += DeltaTime;
    }

    internal void AdvanceFixed() => FixedSeconds += FIXED_DELTA;
}
