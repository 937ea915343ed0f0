namespace Platform;

/// <summary>Yield from a routine to resume in the first frame whose scaled time reaches the wait. Reusable: a routine may keep one and change <see cref="Seconds"/>.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Like <see cref="WaitSeconds"/> but on unscaled time (runs while the game is slowed or paused by time scale).</summary>
public sealed class WaitSecondsRealtime
{
    public WaitSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Yield from a routine to resume after this frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
}

/// <summary>Yield from a routine to resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
