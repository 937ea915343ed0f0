using System.Numerics;

namespace Platform;

/// <summary>
/// A capsule along a local axis: <see cref="Height"/> is the full length including both caps (never less
/// than the diameter). The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float m_radius = 0.5f;
    private float m_height = 2f;
    private Axis m_direction = Axis.Y;

    public float Radius
    {
        get => m_radius;
        set => SetDimension(ref m_radius, value, "a radius");
    }

    public float Height
    {
        get => m_height;
        set => SetDimension(ref m_height, value, "a height");
    }

    public Axis Direction
    {
        get => m_direction;
        set
        {
            if (m_direction == value) return;
            if ((uint)value > (uint)Axis.Z) throw new ArgumentOutOfRangeException(nameof(value), value, "the axis is X, Y or Z");
            m_direction = value;
            MarkGeometryChanged();
        }
    }

    internal override void GetGeometry(Vector3 scale, out ShapeGeometry g)
    {
        var s = Vector3.Abs(scale);
        float along, across;
        switch (m_direction)
        {
            case Axis.X: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case Axis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        g = default;
        g.Kind = ShapeKind.Capsule;
        g.Offset = Center * scale;
        g.Axis = m_direction;
        g.Radius = m_radius * across;
        g.HalfSegment = MathF.Max(0f, m_height * along * 0.5f - g.Radius);
    }
}
