using System.Numerics;

namespace Platform;

/// <summary>A sphere of the given radius; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set => SetDimension(ref m_radius, value, "a radius");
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
