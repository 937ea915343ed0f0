namespace Platform;

/// <summary>Base of everything the engine owns; a destroyed object compares equal to null.</summary>
public abstract class EngineObject
{
    internal bool m_destroyed;

    // Cloning marks each original with the clone pass and the slot of its copy, so remapping needs no hashing.
    internal int m_cloneStamp;
    internal int m_cloneIndex;

    /// <summary>True once the object has been destroyed (its destruction hooks have run).</summary>
    public bool IsDestroyed => m_destroyed;

    /// <summary>True when the reference holds an object that has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.m_destroyed;

    // A destroyed object must read as gone to every reference that still holds it, so equality
    // against null looks at the destroyed flag. Use IsAlive where intent should be explicit.
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.m_destroyed;
        bool bGone = b is null || b.m_destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
