namespace Platform;

/// <summary>
/// Where the mix goes. Each frame it advances the voices by that frame's real seconds: with a
/// sound device or a recording the voices are mixed, limited and handed on; with neither they
/// only advance (the silent path), so positions, loops and clean-up agree on every backend.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const int CHUNK = 1024;

    private readonly float[] m_block = new float[CHUNK * 2];
    private readonly Limiter m_limiter = new();
    private double m_carry;

    public AudioOutput(RaylibAudioDevice? device) => Device = device;

    public RaylibAudioDevice? Device { get; set; }
    public WavRecorder? Recorder { get; set; }

    public bool HasDevice => Device is not null;

    /// <summary>Lowest limiter gain since the last read (1: nothing was loud enough to limit).</summary>
    public float TakeMinLimiterGain() => m_limiter.TakeMinGain();

    public void Pump(AudioModule module, float unscaledDt)
    {
        m_carry += (double)unscaledDt * SoftwareMixer.OUTPUT_RATE;
        int frames = (int)Math.Floor(m_carry + 1e-6);
        m_carry = Math.Max(0, m_carry - frames);
        if (Device is { } device) frames = device.FramesWanted(frames);
        if (frames <= 0) return;
        if (Device is null && Recorder is null)
        {
            module.Render(Span<float>.Empty, frames, skipFresh: true);
            return;
        }
        // A recording without a device keeps the silent path's clock; a device takes sounds of this frame at once.
        bool skipFresh = Device is null;
        while (frames > 0)
        {
            int n = Math.Min(CHUNK, frames);
            var block = m_block.AsSpan(0, n * 2);
            block.Clear();
            module.Render(block, n, skipFresh);
            m_limiter.Process(block);
            Device?.Write(block);
            Recorder?.Write(block);
            frames -= n;
        }
    }

    /// <summary>Mixes and limits one block without a clock (benches and tests).</summary>
    internal void MixBlock(AudioModule module, Span<float> stereo)
    {
        stereo.Clear();
        module.Render(stereo, stereo.Length / 2, skipFresh: false);
        m_limiter.Process(stereo);
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Recorder = null;
        Device?.Dispose();
        Device = null;
    }
}
