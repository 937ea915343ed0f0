using System.Numerics;

namespace Platform;

/// <summary>
/// Draws a mesh at its object's transform with a material. <see cref="SharedMaterial"/> is the
/// material as assigned (possibly used by many renderers); reading <see cref="Material"/> makes the
/// renderer its own copy first, so changing it changes this renderer only.
/// </summary>
public sealed partial class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    private Material? m_material;
    [NoClone] private bool m_ownsMaterial; // a clone shares the reference until it asks for its own copy
    [NoClone] internal int m_registryIndex = -1;
    [NoClone] internal HoleGround? m_cutter;
    [NoClone] private uint m_poseVersion;
    [NoClone] private bool m_poseValid;
    [NoClone] private Matrix4x4 m_model;

    /// <summary>The material as assigned; setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => m_material;
        set
        {
            m_material = value;
            m_ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first access. Setting it makes the given material this renderer's own.</summary>
    public Material Material
    {
        get
        {
            if (!m_ownsMaterial || m_material is null)
            {
                m_material = m_material is null ? new Material("Default", Color.White) : new Material(m_material);
                m_ownsMaterial = true;
            }
            return m_material;
        }
        set
        {
            m_material = value;
            m_ownsMaterial = value is not null;
        }
    }

    /// <summary>True once this renderer has its own copy of the material.</summary>
    public bool HasOwnMaterial => m_ownsMaterial;

    /// <summary>Model matrix in raylib's space, recomputed only when the transform moved.</summary>
    internal ref readonly Matrix4x4 RenderMatrix()
    {
        var t = Transform;
        uint v = t.Version;
        if (!m_poseValid || v != m_poseVersion)
        {
            m_model = RenderSpace.Model(t);
            m_poseVersion = t.Version;
            m_poseValid = true;
        }
        return ref m_model;
    }

    protected internal override void OnEnable()
    {
        // The cut may have been enabled before this renderer existed.
        if (m_cutter is null && GetComponent<HoleGround>() is { IsActiveAndEnabled: true } cut) m_cutter = cut;
        WorldRenderer.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisable() => WorldRenderer.Of(Engine.Current).Remove(this);
}
