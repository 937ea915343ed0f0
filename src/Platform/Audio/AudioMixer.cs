namespace Platform;

/// <summary>
/// Named groups in order (the root first) that sources route to, and snapshots of their volumes
/// with timed transitions. Volumes are decibels; transitions run on real (unscaled) time.
/// </summary>
[ShareOnClone]
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> m_groups = new();
    private readonly List<AudioMixerSnapshot> m_snapshots = new();
    private float[] m_from = Array.Empty<float>();
    private float[] m_to = Array.Empty<float>();
    private float m_duration;
    private double m_elapsed;
    private int m_startFrame;

    public AudioMixer(string name = "Mixer", string rootGroupName = "Master")
    {
        ArgumentException.ThrowIfNullOrEmpty(rootGroupName);
        Name = name ?? "";
        m_groups.Add(new AudioMixerGroup(this, rootGroupName, null, 0));
    }

    public string Name { get; }
    public AudioMixerGroup Root => m_groups[0];

    /// <summary>Every group, the root first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => m_snapshots;

    /// <summary>The snapshot of the last transition, or null before any.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    public bool IsTransitioning { get; private set; }

    /// <summary>Adds a group under a parent (the root when none is given).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Root;
        if (!ReferenceEquals(parent.Mixer, this)) throw new ArgumentException($"Group '{parent.Path}' belongs to another mixer.", nameof(parent));
        foreach (var g in m_groups)
            if (ReferenceEquals(g.Parent, parent) && g.Name == name) throw new ArgumentException($"'{parent.Path}' already has a group named '{name}'.", nameof(name));
        var group = new AudioMixerGroup(this, name, parent, m_groups.Count);
        m_groups.Add(group);
        return group;
    }

    /// <summary>Groups whose path contains the text, ignoring case (all of them for an empty text), in the mixer's order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        var found = new List<AudioMixerGroup>();
        foreach (var g in m_groups)
            if (g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(g);
        return found.ToArray();
    }

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindSnapshot(name) is not null) throw new ArgumentException($"Mixer '{Name}' already has a snapshot named '{name}'.", nameof(name));
        var s = new AudioMixerSnapshot(this, name);
        m_snapshots.Add(s);
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in m_snapshots)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Moves every group from its volume now to the snapshot's, linearly in decibels over some seconds (0 or less: at once).</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!ReferenceEquals(snapshot.Mixer, this)) throw new ArgumentException($"Snapshot '{snapshot.Name}' belongs to another mixer.", nameof(snapshot));
        if (float.IsNaN(seconds)) seconds = 0f;
        int n = m_groups.Count;
        if (m_from.Length != n)
        {
            m_from = new float[n];
            m_to = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            m_from[i] = m_groups[i].Volume;
            m_to[i] = snapshot.GetVolume(m_groups[i]);
        }
        CurrentSnapshot = snapshot;
        m_duration = seconds;
        m_elapsed = 0f;
        var engine = Engine.CurrentOrNull;
        if (seconds <= 0f || engine is null)
        {
            Finish();
            return;
        }
        IsTransitioning = true;
        m_startFrame = engine.InFrame ? engine.Clock.FrameCount : -1; // that frame's time passed before it began
        AudioModule.Of(engine).Track(this);
    }

    /// <summary>Advances a running transition; false once it is done.</summary>
    internal bool Advance(float dt, int frame)
    {
        if (!IsTransitioning) return false;
        if (frame == m_startFrame) return true;
        m_elapsed += dt;
        if (m_elapsed + 1e-6 >= m_duration)
        {
            Finish();
            return false;
        }
        float t = (float)(m_elapsed / m_duration);
        int n = Math.Min(m_from.Length, m_groups.Count);
        for (int i = 0; i < n; i++) m_groups[i].Volume = m_from[i] + (m_to[i] - m_from[i]) * t;
        return true;
    }

    private void Finish()
    {
        int n = Math.Min(m_to.Length, m_groups.Count);
        for (int i = 0; i < n; i++) m_groups[i].Volume = m_to[i];
        IsTransitioning = false;
    }

    public override string ToString() => Name;
}
