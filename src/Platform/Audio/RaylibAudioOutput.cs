using Raylib_cs;

namespace Platform;

/// <summary>
/// Raylib's sound device: one stereo float stream that the main thread refills with our own mix
/// whenever raylib has played a block. Voices therefore advance at the device's pace.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BLOCK_FRAMES = 2048;
    private const int MAX_BLOCKS_PER_FRAME = 4;

    private readonly float[] m_block = new float[BLOCK_FRAMES * 2];
    private AudioStream m_stream;
    private bool m_streamLoaded;

    private RaylibAudioOutput()
    {
    }

    /// <summary>A stream on the sound device the window opened, or null when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        var output = new RaylibAudioOutput();
        try
        {
            // The desktop backend owns the device: it opens it with the window and closes it last.
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetAudioStreamBufferSizeDefault(BLOCK_FRAMES);
            output.m_stream = Raylib.LoadAudioStream(SoftwareMixer.OUTPUT_RATE, 32, 2);
            if (!Raylib.IsAudioStreamValid(output.m_stream))
            {
                output.Dispose();
                return null;
            }
            output.m_streamLoaded = true;
            Raylib.PlayAudioStream(output.m_stream);
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            GameLog.Warning($"Sound library unavailable ({e.Message}).");
            output.Dispose();
            return null;
        }
    }

    public bool HasDevice => m_streamLoaded;

    public void Pump(AudioModule module, float unscaledDt)
    {
        for (int i = 0; i < MAX_BLOCKS_PER_FRAME && Raylib.IsAudioStreamProcessed(m_stream); i++)
        {
            Array.Clear(m_block);
            module.Render(m_block, BLOCK_FRAMES, skipFresh: false);
            SoftwareMixer.Limit(m_block);
            fixed (float* p = m_block) Raylib.UpdateAudioStream(m_stream, p, BLOCK_FRAMES);
        }
    }

    public void Dispose()
    {
        if (m_streamLoaded)
        {
            m_streamLoaded = false;
            Raylib.UnloadAudioStream(m_stream);
        }
    }
}
