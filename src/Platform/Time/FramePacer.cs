using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Holds the window to its frame rate on absolute deadlines from a monotonic clock: each frame's deadline is the last
/// one plus the period, so a wait that wakes a little late is taken off the next one instead of adding up (a wait of
/// "the period less this frame's work" after every frame, raylib's own, drifts under the rate: 59.2 fps on a busy
/// software renderer). The sleep ends a little before the deadline and the rest is spun, as a sleep can wake late.
/// A frame that ends less than a period late is made up by the next (a shorter wait, or none); one later than that
/// starts the beat again from its end, so a long frame or a stall is never followed by a burst of frames catching up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How early the sleep ends: enough for a late wake-up on a loaded machine, little enough to spin.</summary>
    public static readonly TimeSpan DefaultSpin = TimeSpan.FromMilliseconds(0.5);

    private readonly PacingClock m_clock;
    private readonly long m_spin;
    private long m_period;   // in the clock's ticks; 0 runs uncapped
    private long m_deadline; // when the frame now being drawn may end; 0 before the first
    private int m_rate;

    public FramePacer(PacingClock clock, int framesPerSecond, TimeSpan? spin = null)
    {
        m_clock = clock;
        m_spin = (long)((spin ?? DefaultSpin).TotalSeconds * clock.Frequency);
        FramesPerSecond = framesPerSecond;
    }

    /// <summary>The rate held to; 0 (or less) waits for nothing. A new rate starts a new beat.</summary>
    public int FramesPerSecond
    {
        get => m_rate;
        set
        {
            m_rate = Math.Max(0, value);
            m_period = m_rate == 0 ? 0 : (long)Math.Round((double)m_clock.Frequency / m_rate);
            m_deadline = 0;
        }
    }

    /// <summary>Called as each frame is done: returns at the frame's deadline (or at once when it is past).</summary>
    public void Wait()
    {
        if (m_period == 0) return;
        long now = m_clock.Timestamp;
        if (m_deadline == 0 || now - m_deadline >= m_period)
        {
            // The first frame, or one a whole period late: the beat starts here.
            m_deadline = now + m_period;
            return;
        }
        if (now < m_deadline)
        {
            long left = m_deadline - now;
            if (left > m_spin) m_clock.Sleep(TimeSpan.FromSeconds((double)(left - m_spin) / m_clock.Frequency));
            while (m_clock.Timestamp < m_deadline) m_clock.Spin();
        }
        // A frame that ran a little long keeps the beat: the next one has that much less to wait.
        m_deadline += m_period;
    }
}

/// <summary>The pacer's clock: a monotonic timestamp, a sleep and one turn of a spin (a fake in tests).</summary>
internal abstract class PacingClock
{
    public abstract long Frequency { get; }
    public abstract long Timestamp { get; }
    public abstract void Sleep(TimeSpan time);
    public abstract void Spin();

    /// <summary>The machine's monotonic clock.</summary>
    public static PacingClock Machine { get; } = new MachineClock();

    private sealed class MachineClock : PacingClock
    {
#pragma warning disable RS0030 // the window's real clock, read only to pace its frames
        private readonly TimeProvider m_time = TimeProvider.System;
#pragma warning restore RS0030

        public override long Frequency => m_time.TimestampFrequency;
        public override long Timestamp => m_time.GetTimestamp();

        public override void Sleep(TimeSpan time)
        {
            if (time <= TimeSpan.Zero) return;
            if (OperatingSystem.IsWindows())
            {
                // Whole milliseconds: the window's timer runs at 1 ms there.
#pragma warning disable RS0030 // the frame pacer's wait is the one place the window's loop sleeps, between frames
                Thread.Sleep((int)time.TotalMilliseconds);
#pragma warning restore RS0030
                return;
            }
            // To the microsecond: a sleep in whole milliseconds would leave up to one more to spin every frame.
            long ns = time.Ticks * 100;
            var request = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            while (nanosleep(ref request, out request) != 0 && Marshal.GetLastPInvokeError() == EINTR) { }
        }

        // A short busy turn: a yield here could hand the core to the renderer's threads and come back late.
        public override void Spin() => Thread.SpinWait(32);

        private const int EINTR = 4;

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int nanosleep(ref TimeSpec request, out TimeSpec remaining);
    }
}
