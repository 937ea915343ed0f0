namespace Platform;

/// <summary>One curve of a clip: which object (a path of child names below the animator, "" for its own), which type on it, and which property channel.</summary>
public sealed record CurveBinding(string Path, Type TargetType, string PropertyName, AnimationCurve Curve);

/// <summary>
/// Keyframed curves on properties plus timed events, shared by every animator that plays it.
/// Its length is set or, when not set, the latest key or event time.
/// </summary>
[ShareOnClone]
public sealed class AnimationClip
{
    private readonly List<CurveBinding> m_curves = new();
    private readonly List<AnimationEvent> m_events = new();
    private float? m_length;
    private int m_version;

    public AnimationClip(string name = "Clip")
    {
        Name = name ?? "";
    }

    public string Name { get; }

    /// <summary>A looping clip starts over at its end and never ends by itself.</summary>
    public bool Loop { get; set; }

    /// <summary>Length in seconds.</summary>
    public float Length
    {
        get
        {
            if (m_length is { } l) return l;
            float end = 0f;
            foreach (var c in m_curves) end = MathF.Max(end, c.Curve.EndTime);
            foreach (var e in m_events) end = MathF.Max(end, e.Time);
            return end;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "a clip's length is 0 or more seconds");
            m_length = value;
        }
    }

    public IReadOnlyList<CurveBinding> Curves => m_curves;

    /// <summary>Events, earliest first (events at the same time keep the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => m_events;

    /// <summary>Grows with each change, so animators know to bind the clip again.</summary>
    internal int Version => m_version;

    /// <summary>Animates one channel of a property ("localPosition.x", "color.a", "active") of a type on the object at a path.</summary>
    public AnimationClip SetCurve(string path, Type targetType, string propertyName, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        ArgumentNullException.ThrowIfNull(curve);
        for (int i = 0; i < m_curves.Count; i++)
        {
            var c = m_curves[i];
            if (c.Path == path && c.TargetType == targetType && c.PropertyName == propertyName)
            {
                m_curves[i] = c with { Curve = curve };
                m_version++;
                return this;
            }
        }
        m_curves.Add(new CurveBinding(path, targetType, propertyName, curve));
        m_version++;
        return this;
    }

    public AnimationClip SetCurve<T>(string path, string propertyName, AnimationCurve curve) => SetCurve(path, typeof(T), propertyName, curve);

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = m_events.Count;
        while (i > 0 && m_events[i - 1].Time > e.Time) i--;
        m_events.Insert(i, e);
        m_version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => Name;
}
