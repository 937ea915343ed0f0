namespace ZQCore.Utils;

/// <summary>Clock helpers in the units the framework stores.</summary>
public static class TimeUtils
{
    /// <summary>Tests move the clock through this; null reads the system's UTC time.</summary>
    public static Func<DateTime>? UtcNowOverride { get; set; }

#pragma warning disable RS0030 // the framework's one reading of the date, which tests move through the override
    public static DateTime UtcNow => UtcNowOverride?.Invoke() ?? DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>Whole milliseconds since 1970-01-01 00:00 UTC, truncated.</summary>
    public static long GetEpochTimeMills() => (UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    private static readonly long MinEpochMills = (DateTime.MinValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
    private static readonly long MaxEpochMills = (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The UTC date-time of a millisecond count since 1970-01-01 UTC; a count beyond the calendar (a damaged
    /// stored time) is held to its first or last day rather than throwing.
    /// </summary>
    public static DateTime FromEpochMills(long milliseconds)
    {
        if (milliseconds <= MinEpochMills) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        if (milliseconds >= MaxEpochMills) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        return new DateTime(DateTime.UnixEpoch.Ticks + milliseconds * TimeSpan.TicksPerMillisecond, DateTimeKind.Utc);
    }
}
