/*
 * Checks that voxel grids become meshes with hidden faces removed and same-coloured faces merged,
 * and that meshes have sound winding, bounds and data checks. Grid turns a shape's name into a
 * filled grid, VoxelMesh.Build turns that into a mesh, and the tests count or measure the outcome.
 * The winding test also covers some of the built-in primitives.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public class VoxelMeshTests
{
    private static readonly Color R = Color.Red, B = Color.Blue;

    /// <summary>
    /// The number is the count of rectangles left after merging. Red-blue-red gives 14: two end
    /// caps, plus three colour pieces on each of the four long sides. The L gives 10: its front and
    /// back need two rectangles each, and its outline has six edges.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "one cell", 6 },
        { "bar of three, one colour", 6 },
        { "bar red-blue-red", 14 },
        { "full 2x2x2", 6 },
        { "two apart", 12 },
        { "L of three", 10 },
    };

    private static VoxelGrid Grid(string shape)
    {
        switch (shape)
        {
            case "one cell": { var g = new VoxelGrid(1, 1, 1); g.Set(0, 0, 0, R); return g; }
            case "bar of three, one colour": { var g = new VoxelGrid(3, 1, 1); for (int x = 0; x < 3; x++) g.Set(x, 0, 0, R); return g; }
            case "bar red-blue-red": { var g = new VoxelGrid(3, 1, 1); g.Set(0, 0, 0, R); g.Set(1, 0, 0, B); g.Set(2, 0, 0, R); return g; }
            case "full 2x2x2":
            {
                var g = new VoxelGrid(2, 2, 2);
                for (int x = 0; x < 2; x++) for (int y = 0; y < 2; y++) for (int z = 0; z < 2; z++) g.Set(x, y, z, R);
                return g;
            }
            case "two apart": { var g = new VoxelGrid(3, 1, 1); g.Set(0, 0, 0, R); g.Set(2, 0, 0, R); return g; }
            case "L of three": { var g = new VoxelGrid(2, 2, 1); g.Set(0, 0, 0, R); g.Set(1, 0, 0, R); g.Set(0, 1, 0, R); return g; }
        }
        // A name listed in Shapes without a case here fails loudly instead of testing an empty
        // grid.
        throw new ArgumentException(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void HiddenFacesGoAndSameColouredNeighboursMerge(string shape, int quads)
    {
        var mesh = VoxelMesh.Build(Grid(shape));
        // A rectangle is two triangles over four vertices that it shares with no other rectangle,
        // so one cell gives 12 triangles and 24 vertices.
        Assert.Equal(quads * 2, mesh.TriangleCount);
        Assert.Equal(quads * 4, mesh.VertexCount);
    }

    [Fact]
    public void MergedFacesKeepTheirCellColours()
    {
        var mesh = VoxelMesh.Build(Grid("bar red-blue-red"));
        int blue = 0;
        foreach (var c in mesh.Colors) if (c == B) blue++;
        Assert.Equal(4 * 4, blue); // the middle cell shows four sides
    }

    [Fact]
    public void GridIsCentredAndScaledByTheCellSize()
    {
        // Three cells of 0.5 are 1.5 long, so x runs from -0.75 to 0.75. The single cells across
        // give 0.25 either way.
        var mesh = VoxelMesh.Build(Grid("bar of three, one colour"), cellSize: 0.5f);
        Assert.Equal(new Vector3(-0.75f, -0.25f, -0.25f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(0.75f, 0.25f, 0.25f), mesh.Bounds.Max);
    }

    [Fact]
    public void EveryTriangleWindsClockwiseSeenFromItsFront()
    {
        // Left-handed clockwise: the plain cross product points away from the normal. A flipped
        // triangle would be culled away once drawn.
        foreach (var mesh in new[] { VoxelMesh.Build(Grid("L of three")), Primitives.Cube, Primitives.Sphere, Primitives.Pit })
        {
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // A triangle without area has a cross product of about zero, which would fail the
                // strict comparison below though it has no facing to check.
                if (cross.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
                Assert.True(Vector3.Dot(cross, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f, $"{mesh.Name} triangle {i / 3} faces inward");
            }
        }
    }

    [Fact]
    public void BadDataIsRefusedWithTheMeshName()
    {
        var mesh = new Mesh("Broken");
        // Three vertices allow indices 0 to 2, so the 3 is the first one out of range.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[3], new Vector3[3], null, new[] { 0, 1, 3 }));
        Assert.Contains("Broken", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new VoxelGrid(2, 2, 2).Set(2, 0, 0, R));
    }
}
