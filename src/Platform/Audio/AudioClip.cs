namespace Platform;

/// <summary>Sound as PCM float samples (interleaved when stereo), made in code; shared by every source that plays it.</summary>
[ShareOnClone]
public sealed class AudioClip
{
    public const int DEFAULT_SAMPLE_RATE = 44100;

    private readonly float[] m_data;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        Name = name;
        m_data = data;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = data.Length / channels;
    }

    /// <summary>Copies the samples into a new clip. Mono or stereo; samples must be finite.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        Check(name, samples, channels, sampleRate);
        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    /// <summary>
    /// A clip over <paramref name="samples"/> themselves, checked as <see cref="Create"/> checks them: the caller
    /// hands them over and never writes them again (a long song is not held twice while it is made).
    /// </summary>
    public static AudioClip Adopt(string name, float[] samples, int channels = 1, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, samples, channels, sampleRate);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    private static void Check(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rates run from 8000 to 192000 Hz");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Clip '{name}': sample {i} is {samples[i]}; samples must be finite.", nameof(samples));
        }
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    public ReadOnlySpan<float> Data => m_data;

    internal float[] Raw => m_data;

    public override string ToString() => Name;
}
