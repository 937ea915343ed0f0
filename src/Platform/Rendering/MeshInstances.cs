using System.Numerics;

namespace Platform;

/// <summary>
/// Draws many copies of meshes, each posed relative to a transform, without an object or renderer per copy
/// (stand-ins for a crowd of objects seen from afar). Each copy is drawn as a renderer on a child of its
/// transform with that local pose would be, batched with every renderer of the same mesh and material.
/// Copies draw in the opaque pass, whatever their material's alpha or overlay say. Drawn while the
/// component is enabled, its object active and <see cref="Visible"/> set. Cloning copies none of its copies.
/// </summary>
public sealed partial class MeshInstances : Component
{
    private struct Copy
    {
        public Transform Parent;
        public Mesh Mesh;
        public Material? Material;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public Vector3 LocalScale;
    }

    [NoClone] private Copy[] m_copies = Array.Empty<Copy>();
    [NoClone] private int m_count;
    [NoClone] private bool m_visible;
    [NoClone] internal int m_registryIndex = -1;

    /// <summary>Copies held.</summary>
    public int Count => m_count;

    /// <summary>Whether the copies are drawn (while the component is active and enabled).</summary>
    public bool Visible
    {
        get => m_visible;
        set
        {
            if (m_visible == value) return;
            m_visible = value;
            if (!IsActiveAndEnabled) return;
            var renderer = WorldRenderer.Of(Engine.Current);
            if (value) renderer.Add(this);
            else renderer.Remove(this);
        }
    }

    /// <summary>Makes room for <paramref name="capacity"/> copies at once.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > m_copies.Length) Array.Resize(ref m_copies, capacity);
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> posed in <paramref name="parent"/>'s space; returns its index.</summary>
    public int Add(Transform parent, Mesh mesh, Material? material, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(mesh);
        if (m_count == m_copies.Length) Array.Resize(ref m_copies, Math.Max(4, m_count * 2));
        m_copies[m_count] = new Copy
        {
            Parent = parent, Mesh = mesh, Material = material,
            LocalPosition = localPosition, LocalRotation = Quaternion.Normalize(localRotation), LocalScale = localScale,
        };
        return m_count++;
    }

    /// <summary>The transform copy <paramref name="index"/> is posed in; the other accessors read the rest of its pose.</summary>
    public Transform ParentOf(int index) => At(index).Parent;
    public Mesh MeshOf(int index) => At(index).Mesh;
    public Material? MaterialOf(int index) => At(index).Material;
    public Vector3 LocalPositionOf(int index) => At(index).LocalPosition;
    public Vector3 LocalScaleOf(int index) => At(index).LocalScale;

    /// <summary>Where copy <paramref name="index"/> stands in the world now.</summary>
    public Vector3 PositionOf(int index)
    {
        ref readonly var c = ref At(index);
        return c.Parent.TransformPoint(c.LocalPosition);
    }

    private ref readonly Copy At(int index)
    {
        if ((uint)index >= (uint)m_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref m_copies[index];
    }

    internal Mesh DrawnMesh(int index, out Material? material)
    {
        ref readonly var c = ref m_copies[index];
        material = c.Material;
        return c.Mesh;
    }

    /// <summary>Model matrix in raylib's space: the one a renderer on a child of the copy's parent with its local pose draws with.</summary>
    internal Matrix4x4 RenderMatrix(int index)
    {
        ref readonly var c = ref m_copies[index];
        var p = c.Parent;
        return RenderSpace.Model(p.TransformPoint(c.LocalPosition), Quaternion.Normalize(p.Rotation * c.LocalRotation), p.LossyScale * c.LocalScale);
    }

    protected internal override void OnEnable()
    {
        if (m_visible) WorldRenderer.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisable() => WorldRenderer.Of(Engine.Current).Remove(this);
}
