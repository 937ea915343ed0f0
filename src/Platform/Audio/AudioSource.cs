using System.Numerics;

namespace Platform;

/// <summary>
/// Plays a clip (and any number of one-shots) through an optional mixer group. Delays count
/// output samples at 44,100 Hz. <see cref="IsPlaying"/> is true from the play call, through a
/// delay, until the clip ends (never, when looping), and false while paused; one-shots do not
/// count towards it. Disabling the source stops it. Positions follow the audio clock, which runs
/// on real (unscaled) time.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MAX_ONE_SHOTS = 8;

    private AudioClip? m_clip;
    private float m_volume = 1f;
    private float m_pitch = 1f;
    private bool m_loop;
    private bool m_mute;
    private float m_pan;
    private AudioMixerGroup? m_output;

    [NoClone] internal AudioVoice m_main;
    [NoClone] internal AudioVoice[]? m_oneShots;
    [NoClone] internal AudioVoice[]? m_tails; // voices cut short, fading out over a few milliseconds
    [NoClone] private int m_nextTail;
    [NoClone] private int m_nextOneShot;
    [NoClone] internal bool m_paused;
    [NoClone] internal bool m_destroyWhenDone;
    [NoClone] internal int m_moduleIndex = -1;

    /// <summary>The clip <see cref="Play()"/> plays; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value)) return;
            m_clip = value;
            Release(ref m_main);
        }
    }

    /// <summary>Linear volume, held within 0..1.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Playback rate: 1 is normal, 2 an octave up at twice the speed. 0 to 3.</summary>
    public float Pitch
    {
        get => m_pitch;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "a pitch is a finite value of 0 or more");
            m_pitch = Math.Min(value, 3f);
        }
    }

    public bool Loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    /// <summary>Place in the stereo field, held within -1 (left) .. 1 (right); 0, the centre, plays both sides alike.</summary>
    public float PanStereo
    {
        get => m_pan;
        set => m_pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Silences the source while it goes on playing.</summary>
    public bool Mute
    {
        get => m_mute;
        set => m_mute = value;
    }

    /// <summary>The mixer group this source plays through; null plays straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => m_output;
        set => m_output = value;
    }

    public bool IsPlaying => m_main.Active && !m_paused;

    public bool IsPaused => m_paused;

    /// <summary>One-shots still sounding.</summary>
    public int ActiveOneShots
    {
        get
        {
            if (m_oneShots is null) return 0;
            int n = 0;
            foreach (var v in m_oneShots) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Seconds into the clip; setting it seeks (held within the clip).</summary>
    public float Time
    {
        get => m_main.Active && m_clip is not null ? (float)(m_main.Position / m_clip.SampleRate) : 0f;
        set
        {
            if (m_clip is null) return;
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a time is a finite number of seconds");
            m_main.Position = Math.Clamp((double)value * m_clip.SampleRate, 0, Math.Max(0, m_clip.FrameCount - 1));
        }
    }

    /// <summary>Position in samples of the clip.</summary>
    public int TimeSamples => m_main.Active ? (int)m_main.Position : 0;

    /// <summary>Plays the clip from its start (again, when it already plays).</summary>
    public void Play() => Play(0UL);

    /// <summary>Plays the clip after a delay given in samples at 44,100 Hz.</summary>
    public void Play(ulong delaySamples)
    {
        if (m_clip is null)
        {
            GameLog.Warning($"Audio source on '{Name}' has no clip to play.");
            return;
        }
        if (!CanPlay()) return;
        m_paused = false;
        Release(ref m_main);
        m_main.Start(m_clip, delaySamples > long.MaxValue ? long.MaxValue : (long)delaySamples, 1f);
    }

    /// <summary>Plays the clip after a delay in seconds.</summary>
    public void PlayDelayed(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        Play((ulong)Math.Round((double)seconds * SoftwareMixer.OUTPUT_RATE));
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times a scale, without changing <see cref="Clip"/>; <paramref name="pan"/> moves it from the source's place in the stereo field.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay()) return;
        m_oneShots ??= new AudioVoice[MAX_ONE_SHOTS];
        int slot = -1;
        for (int i = 0; i < m_oneShots.Length; i++)
        {
            if (!m_oneShots[i].Active)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            // All busy: the oldest started gives way.
            slot = m_nextOneShot;
            m_nextOneShot = (m_nextOneShot + 1) % m_oneShots.Length;
            Release(ref m_oneShots[slot]);
        }
        m_oneShots[slot].Start(clip, 0, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), pan);
    }

    /// <summary>Pauses the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (m_main.Active || ActiveOneShots > 0) m_paused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> stopped.</summary>
    public void UnPause() => m_paused = false;

    /// <summary>Stops the clip and the one-shots; the next play starts from the beginning.</summary>
    public void Stop()
    {
        m_paused = false;
        Release(ref m_main);
        if (m_oneShots is not null)
            for (int i = 0; i < m_oneShots.Length; i++) Release(ref m_oneShots[i]);
    }

    /// <summary>Ends a voice: one that has been heard fades out over a few milliseconds rather than stopping dead (a click).</summary>
    private void Release(ref AudioVoice voice)
    {
        if (voice.Active && voice.Heard && voice.Delay == 0 && !m_paused)
        {
            m_tails ??= new AudioVoice[MAX_ONE_SHOTS + 1];
            int slot = -1;
            for (int i = 0; i < m_tails.Length; i++)
            {
                if (!m_tails[i].Active)
                {
                    slot = i;
                    break;
                }
            }
            if (slot < 0)
            {
                slot = m_nextTail;
                m_nextTail = (m_nextTail + 1) % m_tails.Length;
            }
            m_tails[slot] = voice;
            m_tails[slot].ReleaseLeft = SoftwareMixer.RELEASE_FRAMES;
        }
        voice.Clear();
    }

    /// <summary>Plays a clip once at a point through a temporary object that is destroyed when the sound ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.m_destroyWhenDone = true;
        source.Play();
    }

    /// <summary>Gain from the source's volume and mute through its mixer group.</summary>
    internal float OutputGain => m_mute ? 0f : m_volume * (m_output?.EffectiveGain ?? 1f);

    internal bool IsSilentAndDone => !m_main.Active && ActiveOneShots == 0 && !HasTails;

    private bool HasTails
    {
        get
        {
            if (m_tails is null) return false;
            foreach (var v in m_tails) if (v.Active) return true;
            return false;
        }
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        GameLog.Warning($"Audio source on '{Name}' cannot play while it or its object is inactive.");
        return false;
    }

    protected internal override void OnEnable() => AudioModule.Of(Engine.Current).Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        Engine.CurrentOrNull?.GetModule<AudioModule>()?.Remove(this);
    }
}
