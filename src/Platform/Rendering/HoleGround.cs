using System.Numerics;

namespace Platform;

/// <summary>
/// Cuts a round opening into the ground drawn by the <see cref="MeshRenderer"/> on the same object.
/// The opening sits under <see cref="Hole"/> and its radius follows the hole's scale (x and z), so what
/// falls below the ground shows only through the opening. Put the pit's own meshes under the hole.
/// </summary>
public sealed partial class HoleGround : Component
{
    /// <summary>The object whose position and scale place and size the opening.</summary>
    public Transform? Hole { get; set; }

    /// <summary>Radius of the opening at scale 1.</summary>
    public float Radius { get; set; } = 0.5f;

    [NoClone] private MeshRenderer? m_renderer;

    /// <summary>Centre of the opening in world space (the hole's position).</summary>
    public Vector3 OpeningCenter => Hole is { } h && h ? h.Position : Vector3.Zero;

    /// <summary>Radii of the opening along world x and z (zero without a hole).</summary>
    public Vector2 OpeningRadii
    {
        get
        {
            if (Hole is not { } h || !h) return Vector2.Zero;
            var s = h.LossyScale;
            return new Vector2(MathF.Abs(s.X) * Radius, MathF.Abs(s.Z) * Radius);
        }
    }

    /// <summary>The larger radius of the opening.</summary>
    public float OpeningRadius
    {
        get
        {
            var r = OpeningRadii;
            return MathF.Max(r.X, r.Y);
        }
    }

    /// <summary>True when a world point, seen from above, lies inside the opening.</summary>
    public bool IsOverOpening(Vector3 world)
    {
        var r = OpeningRadii;
        if (r.X <= 0f || r.Y <= 0f) return false;
        var c = OpeningCenter;
        float dx = (world.X - c.X) / r.X, dz = (world.Z - c.Z) / r.Y;
        return dx * dx + dz * dz < 1f;
    }

    protected internal override void OnEnable()
    {
        // Without a renderer yet, the renderer picks this up when it is enabled.
        m_renderer = GetComponent<MeshRenderer>();
        if (m_renderer is not null) m_renderer.m_cutter = this;
    }

    protected internal override void OnDisable()
    {
        if (m_renderer is not null && ReferenceEquals(m_renderer.m_cutter, this)) m_renderer.m_cutter = null;
        m_renderer = null;
    }
}
