using System.Numerics;

namespace Platform;

/// <summary>Shared unit meshes: cube, cylinder, disc, plane, sphere, capsule, and the hole's pit and rim.</summary>
public static class Primitives
{
    private const int SEGMENTS = 32;

    private static Mesh? s_cube, s_cylinder, s_disc, s_plane, s_sphere, s_capsule, s_pit;

    /// <summary>A cube of side 1 centred on the origin.</summary>
    public static Mesh Cube => s_cube ??= Box(Vector3.One, Color.White, "Cube");

    /// <summary>A closed cylinder of radius 0.5 and height 1 along y, centred on the origin.</summary>
    public static Mesh Cylinder => s_cylinder ??= BuildCylinder();

    /// <summary>A disc of radius 0.5 in the xz plane facing +y.</summary>
    public static Mesh Disc => s_disc ??= BuildDisc();

    /// <summary>A square of side 1 in the xz plane facing +y.</summary>
    public static Mesh Plane => s_plane ??= BuildPlane();

    /// <summary>A sphere of radius 0.5.</summary>
    public static Mesh Sphere => s_sphere ??= BuildSphere(0.5f, 0f, 24, 16, "Sphere");

    /// <summary>A capsule of radius 0.5 and total height 2 along y.</summary>
    public static Mesh Capsule => s_capsule ??= BuildSphere(0.5f, 0.5f, 24, 16, "Capsule");

    /// <summary>The inside of the hole: an open tube of radius 0.5 from y 0 down to y -1 with a floor, seen from within.</summary>
    public static Mesh Pit => s_pit ??= BuildPit();

    /// <summary>A flat ring in the xz plane facing +y, outer radius 0.5.</summary>
    public static Mesh Ring(float innerRadius, int segments = SEGMENTS)
    {
        if (!(innerRadius >= 0f && innerRadius < 0.5f)) throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "the inner radius lies in 0..0.5");
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            var (c0, s0) = Circle(i, segments);
            var (c1, s1) = Circle(i + 1, segments);
            b.AddQuad(new Vector3(c0 * innerRadius, 0, s0 * innerRadius), new Vector3(c0 * 0.5f, 0, s0 * 0.5f),
                new Vector3(c1 * 0.5f, 0, s1 * 0.5f), new Vector3(c1 * innerRadius, 0, s1 * innerRadius), Vector3.UnitY, Color.White);
        }
        return b.Build("Ring");
    }

    /// <summary>A box of the given size with one colour, centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, -size / 2f, size / 2f, color);
        return b.Build(name);
    }

    internal static void AddBox(MeshBuilder b, Vector3 lo, Vector3 hi, Color color)
    {
        b.AddQuad(new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, lo.Y, hi.Z), Vector3.UnitX, color);
        b.AddQuad(new(lo.X, lo.Y, lo.Z), new(lo.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(lo.X, hi.Y, lo.Z), -Vector3.UnitX, color);
        b.AddQuad(new(lo.X, hi.Y, lo.Z), new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, hi.Y, lo.Z), Vector3.UnitY, color);
        b.AddQuad(new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z), -Vector3.UnitY, color);
        b.AddQuad(new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), Vector3.UnitZ, color);
        b.AddQuad(new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, lo.Y, lo.Z), -Vector3.UnitZ, color);
    }

    private static (float Cos, float Sin) Circle(int i, int n)
    {
        float a = i * MathF.Tau / n;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        AddTube(b, 0.5f, -0.5f, 0.5f, inward: false, Color.White);
        AddCap(b, 0.5f, 0.5f, Vector3.UnitY, Color.White);
        AddCap(b, 0.5f, -0.5f, -Vector3.UnitY, Color.White);
        return b.Build("Cylinder");
    }

    private static Mesh BuildDisc()
    {
        var b = new MeshBuilder();
        AddCap(b, 0.5f, 0f, Vector3.UnitY, Color.White);
        return b.Build("Disc");
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY, Color.White);
        return b.Build("Plane");
    }

    private static Mesh BuildPit()
    {
        var b = new MeshBuilder();
        // Walls darken toward the floor so the opening reads as depth even in flat light.
        var top = Color.White;
        var deep = new Color(0.35f, 0.35f, 0.35f);
        for (int i = 0; i < SEGMENTS; i++)
        {
            var (c0, s0) = Circle(i, SEGMENTS);
            var (c1, s1) = Circle(i + 1, SEGMENTS);
            var n0 = new Vector3(-c0, 0, -s0);
            var n1 = new Vector3(-c1, 0, -s1);
            int a = b.AddVertex(new(c0 * 0.5f, 0, s0 * 0.5f), n0, top);
            int bb = b.AddVertex(new(c1 * 0.5f, 0, s1 * 0.5f), n1, top);
            int c = b.AddVertex(new(c1 * 0.5f, -1, s1 * 0.5f), n1, deep);
            int d = b.AddVertex(new(c0 * 0.5f, -1, s0 * 0.5f), n0, deep);
            b.AddTriangle(a, bb, c);
            b.AddTriangle(a, c, d);
        }
        AddCap(b, 0.5f, -1f, Vector3.UnitY, deep);
        return b.Build("Pit");
    }

    private static void AddTube(MeshBuilder b, float r, float y0, float y1, bool inward, Color color)
    {
        for (int i = 0; i < SEGMENTS; i++)
        {
            var (c0, s0) = Circle(i, SEGMENTS);
            var (c1, s1) = Circle(i + 1, SEGMENTS);
            float k = inward ? -1f : 1f;
            var n0 = new Vector3(c0 * k, 0, s0 * k);
            var n1 = new Vector3(c1 * k, 0, s1 * k);
            int a = b.AddVertex(new(c0 * r, y0, s0 * r), n0, color);
            int bb = b.AddVertex(new(c1 * r, y0, s1 * r), n1, color);
            int c = b.AddVertex(new(c1 * r, y1, s1 * r), n1, color);
            int d = b.AddVertex(new(c0 * r, y1, s0 * r), n0, color);
            b.AddTriangle(a, bb, c);
            b.AddTriangle(a, c, d);
        }
    }

    private static void AddCap(MeshBuilder b, float r, float y, Vector3 normal, Color color)
    {
        int centre = b.AddVertex(new(0, y, 0), normal, color);
        for (int i = 0; i < SEGMENTS; i++)
        {
            var (c0, s0) = Circle(i, SEGMENTS);
            var (c1, s1) = Circle(i + 1, SEGMENTS);
            int p = b.AddVertex(new(c0 * r, y, s0 * r), normal, color);
            int q = b.AddVertex(new(c1 * r, y, s1 * r), normal, color);
            b.AddTriangle(centre, p, q);
        }
    }

    /// <summary>A UV sphere split at the equator and stretched by halfMiddle either way (0 gives a sphere).</summary>
    private static Mesh BuildSphere(float r, float halfMiddle, int slices, int stacks, string name)
    {
        var b = new MeshBuilder();
        var rows = new int[stacks + 1, slices + 1];
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            float shift = j <= stacks / 2 ? halfMiddle : -halfMiddle;
            for (int i = 0; i <= slices; i++)
            {
                float th = MathF.Tau * i / slices;
                var n = new Vector3(ring * MathF.Cos(th), y, ring * MathF.Sin(th));
                rows[j, i] = b.AddVertex(n * r + new Vector3(0, shift, 0), n, Color.White);
            }
        }
        // With a middle, the band between the two equator rows (one shifted up, one down) is the straight tube.
        for (int j = 0; j < stacks; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = rows[j, i], c = rows[j + 1, i + 1];
                if (j > 0) b.AddTriangle(a, rows[j + 1, i], c);
                if (j < stacks - 1) b.AddTriangle(a, c, rows[j, i + 1]);
            }
        }
        return b.Build(name);
    }
}
