using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles with per-vertex normals and colours, in our left-handed local space; front faces wind
/// clockwise seen from outside. The GPU copy is made on first draw and remade after <see cref="SetData"/>.
/// </summary>
[ShareOnClone]
public sealed class Mesh : IDisposable
{
    /// <summary>Raylib indexes vertices with 16 bits.</summary>
    public const int MAX_VERTICES = 65535;

    private Vector3[] m_vertices = Array.Empty<Vector3>();
    private Vector3[] m_normals = Array.Empty<Vector3>();
    private Color[] m_colors = Array.Empty<Color>();
    private int[] m_triangles = Array.Empty<int>();
    internal GpuMesh? m_gpu;
    internal int m_dataVersion;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public ReadOnlySpan<Vector3> Vertices => m_vertices;
    public ReadOnlySpan<Vector3> Normals => m_normals;
    public ReadOnlySpan<Color> Colors => m_colors;
    public ReadOnlySpan<int> Triangles => m_triangles;
    public int VertexCount => m_vertices.Length;
    public int TriangleCount => m_triangles.Length / 3;

    /// <summary>Smallest box around the vertices (local space).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Replaces the data; colours default to white. Throws on mismatched lengths or bad indices.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Color[]? colors, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length > MAX_VERTICES) throw new ArgumentException($"mesh '{Name}' has {vertices.Length} vertices; at most {MAX_VERTICES}", nameof(vertices));
        if (normals.Length != vertices.Length) throw new ArgumentException($"mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException($"mesh '{Name}': {colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': triangle index count {triangles.Length} is not a multiple of 3", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{Name}': index {i} is outside 0..{vertices.Length - 1}", nameof(triangles));
        if (colors is null)
        {
            colors = new Color[vertices.Length];
            Array.Fill(colors, Color.White);
        }
        m_vertices = vertices;
        m_normals = normals;
        m_colors = colors;
        m_triangles = triangles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = vertices.Length == 0 ? default : (min, max);
        m_dataVersion++;
    }

    /// <summary>Frees the GPU copy (the data stays; the next draw uploads it again).</summary>
    public void Dispose()
    {
        m_gpu?.Unload();
        m_gpu = null;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
