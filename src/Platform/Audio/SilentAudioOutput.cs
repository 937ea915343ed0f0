namespace Platform;

/// <summary>No sound device: voices advance with real frame time and nothing is mixed.</summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    private double m_carry;

    public bool HasDevice => false;

    public void Pump(AudioModule module, float unscaledDt)
    {
        m_carry += (double)unscaledDt * SoftwareMixer.OUTPUT_RATE;
        int frames = (int)Math.Floor(m_carry + 1e-6);
        if (frames <= 0) return;
        m_carry = Math.Max(0, m_carry - frames);
        module.Render(Span<float>.Empty, frames, skipFresh: true);
    }

    public void Dispose()
    {
    }
}
