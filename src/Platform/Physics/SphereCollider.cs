using System.Numerics;

namespace Platform;

/// <summary>A sphere of the given radius; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set
        {
            if (m_radius == value) return;
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a radius must be finite and not negative");
            m_radius = value;
            MarkGeometryChanged();
        }
    }

    internal override void GetGeometry(Vector3 scale, out ShapeGeometry g)
    {
        var s = Vector3.Abs(scale);
        g = default;
        g.Kind = ShapeKind.Sphere;
        g.Offset = Center * scale;
        g.Radius = m_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
