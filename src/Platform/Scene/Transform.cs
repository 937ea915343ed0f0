using System.Numerics;

namespace Platform;

/// <summary>Position, rotation, scale and place in the hierarchy of one scene object.</summary>
public sealed class Transform : EngineObject
{
    private readonly SceneObject m_owner;
    private Transform? m_parent;
    // Most objects are leaves (every piece of a group): they read one shared empty list, never written to, and get
    // a list of their own with their first child.
    private static readonly List<Transform> s_noChildren = new(0);
    private List<Transform> m_childList = s_noChildren;

    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    // World pose cache. Invariant: a dirty transform has only dirty descendants,
    // so marking can stop at the first transform that is already dirty.
    private bool m_dirty = true;
    private Vector3 m_worldPosition;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private Vector3 m_worldScale = Vector3.One;
    private uint m_version;

    // World-locked (a dynamic body's transform): physics owns the world pose, so a parent's move leaves it where
    // it is and only the local pose, derived from it, goes stale. Saves rewriting every carried body each frame.
    private RigidBody? m_lockedBody;
    private bool m_localStale; // only while locked and parented: the local pose is to be derived from the world pose
    private bool m_scaleStale; // only while locked: a parent's scale changed, the world scale is to be derived again

    internal Transform(SceneObject owner)
    {
        m_owner = owner;
    }

    public SceneObject SceneObject => m_owner;
    public Transform? Parent => m_parent;
    public int ChildCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];

    /// <summary>The children in order; a leaf's is the shared empty list, so add only through <see cref="OwnChildren"/>.</summary>
    internal List<Transform> m_children => m_childList;

    private List<Transform> OwnChildren() => ReferenceEquals(m_childList, s_noChildren) ? m_childList = new List<Transform>() : m_childList;

    /// <summary>Makes room for <paramref name="count"/> children in all, so a parent about to take many grows its list once.</summary>
    public void EnsureChildCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count <= m_childList.Capacity) return;
        if (ReferenceEquals(m_childList, s_noChildren)) m_childList = new List<Transform>(count);
        else m_childList.Capacity = count;
    }
    public Transform Root => m_parent is null ? this : m_parent.Root;

    /// <summary>Grows each time this transform's world pose may have changed since it was last read.</summary>
    public uint Version
    {
        get { EnsureWorld(); return m_version; }
    }

    public Vector3 LocalPosition
    {
        get { RefreshLocal(); return m_localPosition; }
        set { RefreshLocal(); m_localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { RefreshLocal(); return m_localRotation; }
        set { RefreshLocal(); m_localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { RefreshLocal(); return m_localScale; }
        set { RefreshLocal(); m_localScale = value; ForceDirty(scale: true); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return m_worldPosition; }
        set => LocalPosition = m_parent is null ? value : m_parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return m_worldRotation; }
        set => LocalRotation = m_parent is null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (no skew).</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return m_worldScale; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        RefreshLocal();
        m_localPosition = position;
        m_localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = MathUtil.LookRotation(worldTarget - Position, worldUp);

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return m_worldPosition + Vector3.Transform(local * m_worldScale, m_worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        var v = Vector3.Transform(world - m_worldPosition, Quaternion.Inverse(m_worldRotation));
        return new Vector3(SafeDiv(v.X, m_worldScale.X), SafeDiv(v.Y, m_worldScale.Y), SafeDiv(v.Z, m_worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local)
    {
        EnsureWorld();
        return Vector3.Transform(local * m_worldScale, m_worldRotation);
    }

    /// <summary>World matrix in System.Numerics' row-vector convention (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            var m = Matrix4x4.CreateScale(m_worldScale) * Matrix4x4.CreateFromQuaternion(m_worldRotation);
            m.Translation = m_worldPosition;
            return m;
        }
    }

    /// <summary>Puts this transform under a new parent; keeps its world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, m_parent)) return;
        for (var p = parent; p is not null; p = p.m_parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{m_owner.Name}' cannot be parented under its own descendant.");

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        RefreshLocal();
        m_owner.BeforeReparent();
        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.OwnChildren().Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                m_localPosition = pos;
                m_localRotation = rot;
                m_localScale = scale;
            }
            else
            {
                m_localPosition = parent.InverseTransformPoint(pos);
                m_localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                m_localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        ForceDirty();
        m_owner.AfterReparent();
    }

    /// <summary>Links a child without any bookkeeping; only for building detached hierarchies (cloning).</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.m_parent = this;
        OwnChildren().Add(child);
        child.ForceDirty();
    }

    internal void CopyLocalPose(Transform other)
    {
        other.RefreshLocal();
        RefreshLocal();
        m_localPosition = other.m_localPosition;
        m_localRotation = other.m_localRotation;
        m_localScale = other.m_localScale;
        ForceDirty();
    }

    public int SiblingIndex
    {
        get
        {
            return m_parent is null ? m_owner.RootSiblingIndex : m_parent.m_children.IndexOf(this);
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (m_parent is null)
        {
            m_owner.SetRootSiblingIndex(index);
            return;
        }
        var list = m_parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand"); null when absent.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.m_children)
            {
                if (name.SequenceEqual(child.m_owner.Name))
                {
                    next = child;
                    break;
                }
            }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.m_parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    private void MarkDirty()
    {
        if (m_dirty) return;
        ForceDirty(scale: false);
    }

    // scale: the world scale below may change too (a scale set, a new parent), so the walk also reaches locked
    // transforms under children that are already dirty.
    private void ForceDirty(bool scale = true)
    {
        m_dirty = true;
        m_version++;
        m_lockedBody?.OnTransformMoved(scale);
        DirtyChildren(scale);
    }

    private void DirtyChildren(bool scale)
    {
        var children = m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.m_lockedBody is not null) c.ParentMoved(scale);
            else if (scale || !c.m_dirty) c.ForceDirty(scale);
        }
    }

    /// <summary>A locked transform's parent moved: the world pose stays, the local pose is derived later.</summary>
    private void ParentMoved(bool scale)
    {
        // Moved on purpose since the last read (a teleport not yet taken by physics): settle where that put it,
        // against the parent's pose before this move (still in the parent's cache).
        if (m_dirty) ComputeWorldFromParentCache();
        if (m_parent is not null) m_localStale = true;
        if (scale && !m_scaleStale)
        {
            // Scale still follows the parent: physics rebuilds the shapes. The children are marked now, so one
            // read before this transform's own comes through it and derives the new scale.
            m_scaleStale = true;
            m_lockedBody?.OnShapesChanged();
            DirtyChildren(scale: true);
        }
    }

    private void ComputeWorldFromParentCache()
    {
        var p = m_parent!;
        m_worldPosition = p.m_worldPosition + Vector3.Transform(m_localPosition * p.m_worldScale, p.m_worldRotation);
        m_worldRotation = Quaternion.Normalize(p.m_worldRotation * m_localRotation);
        m_worldScale = p.m_worldScale * m_localScale;
        m_dirty = false;
    }

    private void RefreshLocal()
    {
        if (!m_localStale) return;
        m_localStale = false;
        var p = m_parent;
        if (p is null) return;
        p.EnsureWorld();
        var inv = Quaternion.Inverse(p.m_worldRotation);
        var v = Vector3.Transform(m_worldPosition - p.m_worldPosition, inv);
        var ps = p.m_worldScale;
        m_localPosition = new Vector3(SafeDiv(v.X, ps.X), SafeDiv(v.Y, ps.Y), SafeDiv(v.Z, ps.Z));
        m_localRotation = Quaternion.Normalize(inv * m_worldRotation);
    }

    private void RefreshLockedScale()
    {
        m_scaleStale = false;
        if (m_dirty) return; // recomputed whole below
        var scale = m_parent is null ? m_localScale : ParentScale() * m_localScale;
        if (scale == m_worldScale) return;
        m_worldScale = scale;
        m_version++;
        DirtyChildren(scale: true);
    }

    private Vector3 ParentScale()
    {
        m_parent!.EnsureWorld();
        return m_parent.m_worldScale;
    }

    /// <summary>The world pose, scale and version in one go (the physics step reads hundreds of these).</summary>
    internal void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale, out uint version)
    {
        EnsureWorld();
        position = m_worldPosition;
        rotation = m_worldRotation;
        scale = m_worldScale;
        version = m_version;
    }

    /// <summary>Physics takes over (or gives back) this transform's world pose; see <see cref="m_lockedBody"/>.</summary>
    internal void LockWorld(RigidBody? body)
    {
        if (ReferenceEquals(m_lockedBody, body)) return;
        EnsureWorld();
        RefreshLocal();
        m_lockedBody = body;
    }

    /// <summary>Physics writes a locked transform's world pose; the local pose follows when read.</summary>
    internal void SetWorldPoseLocked(Vector3 position, Quaternion rotation)
    {
        EnsureWorld();
        if (m_worldPosition == position && m_worldRotation == rotation) return;
        m_worldPosition = position;
        m_worldRotation = rotation;
        if (m_parent is null)
        {
            m_localPosition = position;
            m_localRotation = rotation;
        }
        else
        {
            m_localStale = true;
        }
        m_version++;
        DirtyChildren(scale: false);
    }

    private void EnsureWorld()
    {
        if (m_scaleStale) RefreshLockedScale();
        if (!m_dirty) return;
        if (m_parent is null)
        {
            m_worldPosition = m_localPosition;
            m_worldRotation = m_localRotation;
            m_worldScale = m_localScale;
        }
        else
        {
            m_parent.EnsureWorld();
            m_worldPosition = m_parent.m_worldPosition + Vector3.Transform(m_localPosition * m_parent.m_worldScale, m_parent.m_worldRotation);
            m_worldRotation = Quaternion.Normalize(m_parent.m_worldRotation * m_localRotation);
            m_worldScale = m_parent.m_worldScale * m_localScale;
        }
        m_dirty = false;
        m_version++; // a recompute may follow a parent's move that found this transform already dirty
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
