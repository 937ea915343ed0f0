namespace Platform;

/// <summary>
/// Drives sound each frame after the updates: snapshot transitions, the sources' voices (mixed
/// to raylib's device when one exists, advanced silently otherwise), and the clean-up of
/// temporary sources. The audio clock runs on real (unscaled) time.
/// </summary>
public sealed class AudioModule : IEngineModule
{
    private readonly List<AudioMixer> m_transitions = new();
    private readonly AudioOutput m_output;
    private AudioSource?[] m_sources = new AudioSource?[32];
    private int m_count;
    private int m_holes;
    private bool m_running;

    private AudioModule(AudioOutput output)
    {
        m_output = output;
    }

    /// <summary>The engine's audio module, added on first use: raylib's device for a window when it opens, silent otherwise.</summary>
    public static AudioModule Of(Engine engine)
    {
        var m = engine.GetModule<AudioModule>();
        if (m is not null) return m;
        RaylibAudioDevice? device = null;
        // A window still opening has no device yet: it is opened when the window is (OpenPendingDevice).
        bool pending = engine.Backend is LateWindowBackend { Window: null };
        if (!engine.Backend.IsHeadless && !pending) device = OpenDevice();
        m = new AudioModule(new AudioOutput(device)) { m_devicePending = pending };
        engine.AddModule(m);
        return m;
    }

    private bool m_devicePending;

    private static RaylibAudioDevice? OpenDevice()
    {
        var device = RaylibAudioDevice.TryOpen();
        if (device is null) GameLog.Info("No sound device: audio runs silently.");
        return device;
    }

    /// <summary>Opens the sound device of a window that opened after this module was made.</summary>
    internal void OpenPendingDevice()
    {
        if (!m_devicePending) return;
        m_devicePending = false;
        m_output.Device = OpenDevice();
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => m_output.HasDevice;

    /// <summary>The file being recorded, or null.</summary>
    public string? RecordingPath => m_output.Recorder?.Path;

    /// <summary>Seconds recorded so far.</summary>
    public double RecordedSeconds => m_output.Recorder?.Seconds ?? 0;

    /// <summary>Frames the device's buffer aims to hold ahead of it (0 without a device).</summary>
    public int DeviceBufferTarget => m_output.Device?.Target ?? 0;

    /// <summary>Times the device found nothing to play.</summary>
    public int DeviceUnderruns => m_output.Device?.Underruns ?? 0;

    /// <summary>Lowest gain the master limiter applied since the last read (1: nothing was limited).</summary>
    public float TakeMinLimiterGain() => m_output.TakeMinLimiterGain();

    /// <summary>
    /// Writes everything the mixer produces from now on to a 16-bit WAV file (at up to 44,100 Hz,
    /// mono or stereo), on the frame clock: without a device the file is exactly as long as the
    /// run's real seconds. Throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be made.
    /// </summary>
    public void StartRecording(string path, int sampleRate = SoftwareMixer.OUTPUT_RATE, int channels = 2)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        StopRecording();
        m_output.Recorder = new WavRecorder(path, sampleRate, channels);
    }

    internal void StartRecording(WavRecorder recorder)
    {
        StopRecording();
        m_output.Recorder = recorder;
    }

    /// <summary>Finishes the recording's file (also done at shutdown).</summary>
    public void StopRecording()
    {
        m_output.Recorder?.Dispose();
        m_output.Recorder = null;
    }

    /// <summary>Mixes and limits one block of stereo frames straight away, without the clock (benches).</summary>
    internal void MixBlock(Span<float> stereo) => m_output.MixBlock(this, stereo);

    /// <summary>Sources on active objects.</summary>
    public int SourceCount => m_count - m_holes;

    internal void Add(AudioSource s)
    {
        if (s.m_moduleIndex >= 0) return;
        if (m_count == m_sources.Length) Array.Resize(ref m_sources, m_sources.Length * 2);
        s.m_moduleIndex = m_count;
        m_sources[m_count++] = s;
    }

    internal void Remove(AudioSource s)
    {
        int i = s.m_moduleIndex;
        if (i < 0 || i >= m_count || !ReferenceEquals(m_sources[i], s)) return;
        s.m_moduleIndex = -1;
        m_sources[i] = null;
        m_holes++;
        if (!m_running) Compact();
    }

    internal void Track(AudioMixer mixer)
    {
        if (!m_transitions.Contains(mixer)) m_transitions.Add(mixer);
    }

    public void OnAfterUpdate(float dt, float unscaledDt)
    {
        for (int i = m_transitions.Count - 1; i >= 0; i--)
            if (!m_transitions[i].Advance(unscaledDt, Time.FrameCount)) m_transitions.RemoveAt(i);

        m_running = true;
        try
        {
            m_output.Pump(this, unscaledDt);
            for (int i = 0; i < m_count; i++)
            {
                var s = m_sources[i];
                if (s is null) continue;
                if (s.m_destroyWhenDone && s.IsSilentAndDone && !s.m_paused) Component.Destroy(s.SceneObject);
            }
        }
        catch (Exception e)
        {
            GameLog.Exception("audio", e);
        }
        finally
        {
            m_running = false;
        }
        if (m_holes > 0) Compact();
    }

    /// <summary>Mixes (or, with an empty buffer, advances) every playing voice by a number of output frames; skipFresh leaves out voices started earlier in this frame.</summary>
    internal void Render(Span<float> stereo, int frames, bool skipFresh)
    {
        int now = skipFresh && Engine.CurrentOrNull is { } engine ? engine.Clock.FrameCount : -2;
        for (int i = 0; i < m_count; i++)
        {
            var s = m_sources[i];
            if (s is null || s.m_paused) continue;
            float gain = s.OutputGain;
            float pitch = s.Pitch;
            float pan = s.PanStereo;
            if (s.m_main.Active && s.m_main.StartFrame != now)
            {
                if (!SoftwareMixer.Render(ref s.m_main, s.Loop, pitch, gain, pan, stereo, frames)) s.m_main.Clear();
            }
            if (s.m_oneShots is { } shots)
            {
                for (int k = 0; k < shots.Length; k++)
                {
                    if (!shots[k].Active || shots[k].StartFrame == now) continue;
                    if (!SoftwareMixer.Render(ref shots[k], false, pitch, gain * shots[k].VolumeScale, pan, stereo, frames)) shots[k].Clear();
                }
            }
            if (s.m_tails is { } tails)
            {
                for (int k = 0; k < tails.Length; k++)
                    if (tails[k].Active && !SoftwareMixer.Render(ref tails[k], false, pitch, 0f, pan, stereo, frames)) tails[k].Clear();
            }
        }
    }

    public void OnShutdown() => m_output.Dispose();

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_count; r++)
        {
            var s = m_sources[r];
            if (s is null) continue;
            s.m_moduleIndex = w;
            m_sources[w++] = s;
        }
        for (int i = w; i < m_count; i++) m_sources[i] = null;
        m_count = w;
        m_holes = 0;
    }
}
