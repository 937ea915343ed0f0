namespace Platform;

/// <summary>
/// A bus of an <see cref="AudioMixer"/> that sources route to. Its volume is in decibels:
/// 0 dB passes sound unchanged, -80 dB or less is silence; a group's gain multiplies its parent's.
/// </summary>
[ShareOnClone]
public sealed class AudioMixerGroup
{
    public const float MIN_DB = -80f;
    public const float MAX_DB = 20f;

    private float m_volume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the root down, "Master/Music".</summary>
    public string Path { get; }

    /// <summary>Place in the mixer's order (the root is 0).</summary>
    public int Index { get; }

    /// <summary>Volume in decibels, held within -80..20. A running snapshot transition overrides it.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a volume is a number of decibels");
            m_volume = Math.Clamp(value, MIN_DB, MAX_DB);
        }
    }

    /// <summary>
    /// The player's own level for this group, 0..1 (a volume slider), on top of <see cref="Volume"/>: snapshots and
    /// fades move the volume, never this.
    /// </summary>
    public float Level
    {
        get => m_level;
        set => m_level = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    private float m_level = 1f;

    /// <summary>Linear gain of this group alone.</summary>
    public float Gain => DecibelsToGain(m_volume) * m_level;

    /// <summary>Linear gain from the root down to this group.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.Parent) g *= x.Gain;
            return g;
        }
    }

    public static float DecibelsToGain(float db) => db <= MIN_DB ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDecibels(float gain) => gain <= 0f ? MIN_DB : Math.Clamp(20f * MathF.Log10(gain), MIN_DB, MAX_DB);

    public override string ToString() => Path;
}
