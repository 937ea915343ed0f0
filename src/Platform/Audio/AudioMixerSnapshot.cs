namespace Platform;

/// <summary>A set of group volumes (decibels) a mixer can move to; groups it does not set are at 0 dB.</summary>
[ShareOnClone]
public sealed class AudioMixerSnapshot
{
    private readonly List<float> m_volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float decibels)
    {
        CheckGroup(group);
        if (float.IsNaN(decibels)) throw new ArgumentOutOfRangeException(nameof(decibels), decibels, "a volume is a number of decibels");
        while (m_volumes.Count <= group.Index) m_volumes.Add(0f);
        m_volumes[group.Index] = Math.Clamp(decibels, AudioMixerGroup.MIN_DB, AudioMixerGroup.MAX_DB);
        return this;
    }

    public float GetVolume(AudioMixerGroup group)
    {
        CheckGroup(group);
        return group.Index < m_volumes.Count ? m_volumes[group.Index] : 0f;
    }

    /// <summary>Moves the mixer to this snapshot over some seconds of real time, linearly in decibels (0: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    private void CheckGroup(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (!ReferenceEquals(group.Mixer, Mixer)) throw new ArgumentException($"Group '{group.Path}' belongs to another mixer.", nameof(group));
    }

    public override string ToString() => Name;
}
