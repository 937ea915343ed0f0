using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Raylib's sound device: one stereo float stream whose audio-thread callback reads from a ring
/// that the main thread fills with each frame's mix. The ring is kept a little ahead of the
/// device (12 ms, more after an underrun), so a sound starts within a few tens of
/// milliseconds of its frame. One device per process.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IDisposable
{
    private const int RING_FRAMES = 16384;           // a power of two, 370 ms
    private const int START_TARGET = 530;            // 12 ms
    private const int TARGET_STEP = 220;             // +5 ms after each underrun
    private const int MAX_TARGET = 4410;             // 100 ms

    // The callback is static: raylib calls it on its mixing thread with no user pointer.
    private static readonly float[] s_ring = new float[RING_FRAMES * 2];
    private static long s_read;                      // frames taken by the device
    private static long s_written;                   // frames given by the main thread
    private static long s_underrunFrames;
    private static int s_underruns;
    private static float s_lastL, s_lastR;
    private static RaylibAudioDevice? s_open;

    private AudioStream m_stream;
    private bool m_loaded;
    private int m_seenUnderruns;
    private int m_pumps;
    private const int WARM_UP_PUMPS = 90; // the first frames are slow (loading, compiling): their gaps say nothing about play

    private RaylibAudioDevice()
    {
    }

    /// <summary>A stream on the sound device the window opened, or null when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (s_open is not null) return null;
        var device = new RaylibAudioDevice();
        try
        {
            // The desktop backend owns the device: it opens it with the window and closes it last.
            if (!Raylib.IsAudioDeviceReady()) return null;
            Interlocked.Exchange(ref s_read, 0);
            Interlocked.Exchange(ref s_written, 0);
            s_underruns = 0;
            s_underrunFrames = 0;
            device.Target = START_TARGET;
            device.m_stream = Raylib.LoadAudioStream(SoftwareMixer.OUTPUT_RATE, 32, 2);
            if (!Raylib.IsAudioStreamValid(device.m_stream))
            {
                device.Dispose();
                return null;
            }
            device.m_loaded = true;
            s_open = device;
            Raylib.SetAudioStreamCallback(device.m_stream, &Fill);
            Raylib.PlayAudioStream(device.m_stream);
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            GameLog.Warning($"Sound library unavailable ({e.Message}).");
            device.Dispose();
            return null;
        }
    }

    /// <summary>Frames the ring aims to hold ahead of the device.</summary>
    public int Target { get; private set; }

    /// <summary>Times the device found the ring empty (after the first frames).</summary>
    public int Underruns => Volatile.Read(ref s_underruns);

    /// <summary>Frames buffered and not yet taken by the device.</summary>
    public int Buffered => (int)Math.Max(0, Volatile.Read(ref s_written) - Volatile.Read(ref s_read));

    /// <summary>How many frames to mix now: enough to hold the ring at its target until the next frame.</summary>
    public int FramesWanted(int frameFrames)
    {
        if (m_pumps < WARM_UP_PUMPS && ++m_pumps == WARM_UP_PUMPS)
        {
            Interlocked.Exchange(ref s_underruns, 0);
            Interlocked.Exchange(ref s_underrunFrames, 0);
        }
        int u = m_pumps < WARM_UP_PUMPS ? m_seenUnderruns : Underruns;
        if (u != m_seenUnderruns)
        {
            m_seenUnderruns = u;
            Target = Math.Min(MAX_TARGET, Target + TARGET_STEP);
        }
        int want = Target + frameFrames - Buffered;
        return Math.Clamp(want, 0, RING_FRAMES - Buffered);
    }

    /// <summary>Queues mixed stereo for the device (main thread).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        long w = Volatile.Read(ref s_written);
        int frames = Math.Min(stereo.Length / 2, RING_FRAMES - Buffered);
        for (int k = 0; k < frames; k++)
        {
            int at = (int)((w + k) & (RING_FRAMES - 1)) * 2;
            s_ring[at] = stereo[2 * k];
            s_ring[at + 1] = stereo[2 * k + 1];
        }
        Volatile.Write(ref s_written, w + frames);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frameCount)
    {
        var dst = new Span<float>(buffer, (int)frameCount * 2);
        long r = Volatile.Read(ref s_read);
        long available = Volatile.Read(ref s_written) - r;
        int n = (int)Math.Min(available, frameCount);
        for (int k = 0; k < n; k++)
        {
            int at = (int)((r + k) & (RING_FRAMES - 1)) * 2;
            dst[2 * k] = s_ring[at];
            dst[2 * k + 1] = s_ring[at + 1];
        }
        if (n > 0)
        {
            s_lastL = dst[2 * n - 2];
            s_lastR = dst[2 * n - 1];
        }
        if (n < frameCount)
        {
            // Ran dry (a long frame): fade from the last sample rather than drop to zero with a click.
            float l = s_lastL, rr = s_lastR;
            for (int k = n; k < frameCount; k++)
            {
                l *= 0.97f;
                rr *= 0.97f;
                dst[2 * k] = l;
                dst[2 * k + 1] = rr;
            }
            s_lastL = s_lastR = 0f;
            if (Volatile.Read(ref s_written) > 0)
            {
                Interlocked.Increment(ref s_underruns);
                Interlocked.Add(ref s_underrunFrames, frameCount - n);
            }
        }
        Volatile.Write(ref s_read, r + n);
    }

    public void Dispose()
    {
        if (m_loaded)
        {
            GameLog.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Sound device: {Target * 1000.0 / SoftwareMixer.OUTPUT_RATE:F0} ms buffered ahead, {Underruns} underruns ({Volatile.Read(ref s_underrunFrames) * 1000.0 / SoftwareMixer.OUTPUT_RATE:F0} ms of silence)."));
            m_loaded = false;
            Raylib.StopAudioStream(m_stream);
            Raylib.UnloadAudioStream(m_stream);
        }
        if (ReferenceEquals(s_open, this)) s_open = null;
    }
}
