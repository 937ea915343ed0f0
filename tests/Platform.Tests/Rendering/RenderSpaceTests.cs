/*
 * Checks that the matrix handed to the renderer puts a converted mesh point where the scene's own
 * transform would put it. Both routes begin with the same local point: one converts it and applies
 * the matrix by hand, the other transforms it in the scene and converts the result.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public class RenderSpaceTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-70f, 200f, 95f)]
    public void ModelMatrixMapsAFlippedMeshPointWhereTheTransformPutsIt(float ex, float ey, float ez)
    {
        using var host = new TestHost();
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1.5f, -2f, 7f);
        o.Transform.Rotation = MathUtil.Euler(ex, ey, ez);
        // The scale differs per axis, so a matrix that scaled and rotated in the wrong order would
        // miss once the object is turned.
        o.Transform.LocalScale = new Vector3(0.5f, 2f, 3f);
        var m = RenderSpace.Model(o.Transform);

        foreach (var local in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.7f, 0.2f) })
        {
            // Uploaded vertices are flipped; raylib multiplies column vectors by the (transposed) matrix.
            var v = RenderSpace.Point(local);
            var drawn = new Vector3(
                m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14,
                m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24,
                m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34);
            var expected = RenderSpace.Point(o.Transform.TransformPoint(local));
            // The tolerance absorbs float rounding over positions several units from the origin.
            Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"{local}: drawn at {drawn}, expected {expected}");
        }
    }
}
