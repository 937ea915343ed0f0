using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// The Jitter shape behind one collider: a box, sphere or capsule with an offset in the body's frame.
/// It carries the collider's layer and trigger flag so the broad-phase filter (which runs on worker
/// threads) reads plain fields and never touches the scene.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    // Null while the shape waits in the world's spares, so it keeps no destroyed object alive.
    public Collider? Owner { get; set; }
    public ShapeKind Kind { get; set; }
    public JVector Offset { get; set; }      // centre in the body's frame, scaled
    public JVector HalfExtents { get; set; } // box
    public float Radius { get; set; }        // sphere, capsule
    public float HalfSegment { get; set; }   // capsule: half the length of the straight part
    public JVector AxisVector { get; set; } = JVector.UnitY; // capsule
    public float BoundRadius { get; set; }   // from the body origin: a sphere holding the shape in any orientation

    // Written on the main thread between steps, read by the filter during a step.
    public int Layer { get; set; }
    public bool IsTrigger { get; set; }

    public ColliderShape(Collider owner)
    {
        Owner = owner;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                result.X = Offset.X + MathF.CopySign(HalfExtents.X, direction.X);
                result.Y = Offset.Y + MathF.CopySign(HalfExtents.Y, direction.Y);
                result.Z = Offset.Z + MathF.CopySign(HalfExtents.Z, direction.Z);
                return;
            case ShapeKind.Sphere:
                result = Offset + Scaled(direction, Radius);
                return;
            default:
                float side = JVector.Dot(direction, AxisVector) >= 0f ? HalfSegment : -HalfSegment;
                result = Offset + AxisVector * side + Scaled(direction, Radius);
                return;
        }
    }

    private static JVector Scaled(in JVector direction, float length)
    {
        float l = direction.Length();
        return l > 1e-12f ? direction * (length / l) : new JVector(length, 0f, 0f);
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var center = position + JVector.Transform(Offset, orientation);
        JVector ext;
        switch (Kind)
        {
            case ShapeKind.Box:
                ext = RotatedExtents(HalfExtents, orientation);
                break;
            case ShapeKind.Sphere:
                ext = new JVector(Radius);
                break;
            default:
                var a = JVector.Transform(AxisVector, orientation) * HalfSegment;
                ext = new JVector(MathF.Abs(a.X) + Radius, MathF.Abs(a.Y) + Radius, MathF.Abs(a.Z) + Radius);
                break;
        }
        box.Min = center - ext;
        box.Max = center + ext;
    }

    /// <summary>Half extents of a rotated box's axis-aligned bounds.</summary>
    public static JVector RotatedExtents(in JVector half, in JQuaternion q)
    {
        var m = JMatrix.CreateFromQuaternion(q);
        return new JVector(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M12) * half.Y + MathF.Abs(m.M13) * half.Z,
            MathF.Abs(m.M21) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M23) * half.Z,
            MathF.Abs(m.M31) * half.X + MathF.Abs(m.M32) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    // Unit density, inertia about the body origin (Jitter's convention), exact for boxes and spheres;
    // capsules count as a solid cylinder of their full length, close enough for game pieces.
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float ixx, iyy, izz;
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var s = HalfExtents * 2f;
                mass = s.X * s.Y * s.Z;
                ixx = mass / 12f * (s.Y * s.Y + s.Z * s.Z);
                iyy = mass / 12f * (s.X * s.X + s.Z * s.Z);
                izz = mass / 12f * (s.X * s.X + s.Y * s.Y);
                break;
            }
            case ShapeKind.Sphere:
                mass = 4f / 3f * MathF.PI * Radius * Radius * Radius;
                ixx = iyy = izz = 0.4f * mass * Radius * Radius;
                break;
            default:
            {
                float h = 2f * (HalfSegment + Radius);
                mass = MathF.PI * Radius * Radius * h;
                float along = 0.5f * mass * Radius * Radius;
                float across = mass / 12f * (3f * Radius * Radius + h * h);
                ixx = AxisVector.X > 0.5f ? along : across;
                iyy = AxisVector.Y > 0.5f ? along : across;
                izz = AxisVector.Z > 0.5f ? along : across;
                break;
            }
        }
        mass = MathF.Max(mass, 1e-9f);
        var d = Offset;
        float dd = JVector.Dot(d, d);
        inertia = new JSymmetricMatrix(
            ixx + mass * (dd - d.X * d.X), -mass * d.X * d.Y, -mass * d.X * d.Z,
            iyy + mass * (dd - d.Y * d.Y), -mass * d.Y * d.Z,
            izz + mass * (dd - d.Z * d.Z));
        com = Offset;
    }
}
