using System.Numerics;

namespace Platform;

/// <summary>
/// The one place our left-handed world (+z forward) meets raylib's right-handed space:
/// positions and directions flip z, rotations flip x and y. Meshes flip z when uploaded,
/// which also turns our clockwise front faces into raylib's counter-clockwise ones.
/// </summary>
internal static class RenderSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A model matrix in raylib's convention (the transpose of System.Numerics').</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Scale, rotate, translate, written out: thousands of these are built each frame.
        var r = Matrix4x4.CreateFromQuaternion(Rotation(rotation));
        var p = Point(position);
        return new Matrix4x4(
            r.M11 * scale.X, r.M21 * scale.Y, r.M31 * scale.Z, p.X,
            r.M12 * scale.X, r.M22 * scale.Y, r.M32 * scale.Z, p.Y,
            r.M13 * scale.X, r.M23 * scale.Y, r.M33 * scale.Z, p.Z,
            0f, 0f, 0f, 1f);
    }

    public static Matrix4x4 Model(Transform t) => Model(t.Position, t.Rotation, t.LossyScale);
}
