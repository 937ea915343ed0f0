namespace Platform;

/// <summary>A named state of an animator layer: the clip it plays, its speed and the state it moves on to when the clip ends.</summary>
public sealed class AnimatorState
{
    private AnimatorState? m_next;
    private float m_speed = 1f;

    internal AnimatorState(int layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public int Layer { get; }
    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The clip played; a state without one has length 0 and ends at once.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed
    {
        get => m_speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a state's speed is finite");
            m_speed = value;
        }
    }

    /// <summary>Where a non-looping clip hands over when it ends (null: it holds its last pose). Looping states never end.</summary>
    public AnimatorState? NextState
    {
        get => m_next;
        set
        {
            if (value is not null && value.Layer != Layer)
                throw new ArgumentException($"State '{Name}' can only move on to a state of its own layer.", nameof(value));
            m_next = value;
        }
    }

    public bool Loop => Clip?.Loop ?? false;
    public float Length => Clip?.Length ?? 0f;

    public override string ToString() => Name;
}
