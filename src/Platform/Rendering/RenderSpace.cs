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
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation(rotation));
        m.Translation = Point(position);
        return Matrix4x4.Transpose(m);
    }

    public static Matrix4x4 Model(Transform t) => Model(t.Position, t.Rotation, t.LossyScale);
}
