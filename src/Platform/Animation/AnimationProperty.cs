namespace Platform;

/// <summary>Reads a property's channels from its target into a span.</summary>
public delegate void AnimationPropertyReader(object target, Span<float> values);

/// <summary>Writes a property's channels from a span to its target.</summary>
public delegate void AnimationPropertyWriter(object target, ReadOnlySpan<float> values);

/// <summary>
/// A property that clips can animate: a target type (a component type, <see cref="Transform"/> or
/// <see cref="SceneObject"/>), a name and up to <see cref="MAX_CHANNELS"/> float channels.
/// A curve names one channel as "name.channel" ("localPosition.x", "color.a"); a single-channel
/// property is named alone ("alpha").
/// </summary>
public sealed class AnimationProperty
{
    public const int MAX_CHANNELS = 4;

    private readonly string[] m_channels;

    public AnimationProperty(Type targetType, string name, string[] channels, AnimationPropertyReader read, AnimationPropertyWriter write)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(channels);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        if (channels.Length is < 1 or > MAX_CHANNELS)
            throw new ArgumentException($"A property has 1 to {MAX_CHANNELS} channels; '{name}' has {channels.Length}.", nameof(channels));
        if (channels.Length > 1 && Array.IndexOf(channels, "") >= 0)
            throw new ArgumentException($"Channels of '{name}' need names.", nameof(channels));
        TargetType = targetType;
        Name = name;
        m_channels = (string[])channels.Clone();
        Read = read;
        Write = write;
    }

    public Type TargetType { get; }
    public string Name { get; }
    public int ChannelCount => m_channels.Length;
    public string ChannelName(int index) => m_channels[index];
    public AnimationPropertyReader Read { get; }
    public AnimationPropertyWriter Write { get; }

    /// <summary>The channel index a curve's property path names, or -1.</summary>
    internal int ChannelOf(ReadOnlySpan<char> channel)
    {
        if (m_channels.Length == 1) return channel.IsEmpty || channel.SequenceEqual(m_channels[0]) ? 0 : -1;
        for (int i = 0; i < m_channels.Length; i++)
            if (channel.SequenceEqual(m_channels[i])) return i;
        return -1;
    }

    public override string ToString() => $"{TargetType.Name}.{Name}";
}
