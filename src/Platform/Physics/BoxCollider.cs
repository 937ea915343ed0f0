/*
 * Holds a box's local size, marks the geometry changed when it changes, and scales it on request.
 */
using System.Numerics;

namespace Platform;

/// <summary>A box shape of the given size (local units, scaled by the transform).</summary>
public sealed partial class BoxCollider : Collider
{
    private Vector3 m_size = Vector3.One;

    public Vector3 Size
    {
        get => m_size;
        set
        {
            if (m_size == value) return;
            // The negated comparison also rejects NaN; the sum is infinite when a component is.
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box size must be finite and not negative");
            m_size = value;
            MarkGeometryChanged();
        }
    }

    internal override void GetGeometry(Vector3 scale, out ShapeGeometry g)
    {
        g = default;
        g.Kind = ShapeKind.Box;
        g.Offset = Center * scale;
        // Abs keeps a mirroring scale valid: size 2 at scale -3 gives 3.
        g.HalfExtents = Vector3.Abs(m_size * scale) * 0.5f;
    }
}
