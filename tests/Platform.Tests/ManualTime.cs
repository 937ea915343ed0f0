namespace Platform.Tests;

/// <summary>A clock that moves only when the test says: both its date and its timestamps.</summary>
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset m_now;
    private long m_ticks;

    public ManualTime(DateTimeOffset start) => m_now = start;

    public override DateTimeOffset GetUtcNow() => m_now;

    public override long GetTimestamp() => m_ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by)
    {
        m_now += by;
        m_ticks += by.Ticks;
    }

    public void AdvanceMilliseconds(long ms) => Advance(TimeSpan.FromMilliseconds(ms));
}
