using System.Numerics;

namespace Platform;

/// <summary>Collects triangles for a mesh and fixes their winding from the intended normal.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Color> m_colors = new();
    private readonly List<int> m_triangles = new();

    public int VertexCount => m_vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        m_vertices.Add(position);
        m_normals.Add(normal);
        m_colors.Add(color);
        return m_vertices.Count - 1;
    }

    /// <summary>Adds a triangle facing the side its vertices' normals point to.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = m_vertices[a];
        var n = m_normals[a] + m_normals[b] + m_normals[c];
        // Front faces wind clockwise in our left-handed space: the plain cross product points away from the front.
        if (Vector3.Dot(Vector3.Cross(m_vertices[b] - pa, m_vertices[c] - pa), n) > 0f) (b, c) = (c, b);
        m_triangles.Add(a);
        m_triangles.Add(b);
        m_triangles.Add(c);
    }

    /// <summary>A flat quad of four corners in order around its edge.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        int a = AddVertex(p0, normal, color), b = AddVertex(p1, normal, color);
        int c = AddVertex(p2, normal, color), d = AddVertex(p3, normal, color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(m_vertices.ToArray(), m_normals.ToArray(), m_colors.ToArray(), m_triangles.ToArray());
        return mesh;
    }
}
