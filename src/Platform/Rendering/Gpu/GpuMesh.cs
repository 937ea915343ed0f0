/*
 * Keeps a raylib mesh in step with an engine Mesh. Upload returns the copy held in Mesh.m_gpu
 * while its Version equals the mesh's m_dataVersion. Once SetData has raised that number, Upload
 * frees the old copy, fills a new one through Load and adds it to the caller's list.
 */
using Raylib_cs;

namespace Platform;

/// <summary>A mesh's copy on the GPU, converted to raylib's space (z flipped) when uploaded.</summary>
internal sealed unsafe class GpuMesh
{
    private Raylib_cs.Mesh m_mesh;
    private bool m_loaded;

    public int Version { get; private set; }

    /// <summary>The mesh this copies; held so an unused copy can be dropped from it.</summary>
    public Mesh Source { get; private set; } = null!;

    /// <summary>Engine frame in which this was last drawn.</summary>
    public int LastUsedFrame { get; set; }

    public ref Raylib_cs.Mesh Handle => ref m_mesh;

    public static GpuMesh Upload(Mesh source, List<GpuMesh> uploaded, int frame)
    {
        var gpu = source.m_gpu;
        if (gpu is not null && gpu.Version == source.m_dataVersion)
        {
            gpu.LastUsedFrame = frame;
            return gpu;
        }
        gpu?.Unload();
        gpu = new GpuMesh { Source = source, LastUsedFrame = frame };
        gpu.Load(source);
        source.m_gpu = gpu;
        uploaded.Add(gpu);
        return gpu;
    }

    private void Load(Mesh source)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var colors = source.Colors;
        var tris = source.Triangles;
        var m = new Raylib_cs.Mesh { VertexCount = verts.Length, TriangleCount = tris.Length / 3 };
        // Raylib's allocator is required because UnloadMesh later frees these arrays with it. Four
        // vertices take 4 * 3 * 4 = 48 bytes here and 16 for colours.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(verts.Length * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, tris.Length) * sizeof(ushort)));
        for (int i = 0; i < verts.Length; i++)
        {
            var p = RenderSpace.Point(verts[i]);
            var n = RenderSpace.Point(normals[i]);
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var c = colors[i];
            m.Colors[i * 4] = Color.ToByte(c.R); m.Colors[i * 4 + 1] = Color.ToByte(c.G);
            m.Colors[i * 4 + 2] = Color.ToByte(c.B); m.Colors[i * 4 + 3] = Color.ToByte(c.A);
        }
        // The cast loses nothing: SetData keeps indices below a vertex count of at most 65535. The
        // order stays as it is, since flipping z already reverses the winding relative to the
        // normals.
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        // Stored only after UploadMesh, which writes the GPU buffer ids into the local struct.
        m_mesh = m;
        m_loaded = true;
        Version = source.m_dataVersion;
    }

    public void Unload()
    {
        // Mesh.Dispose and Upload can both reach this, so a second call must not free the buffers
        // again.
        if (!m_loaded) return;
        m_loaded = false;
        Raylib.UnloadMesh(m_mesh);
        m_mesh = default;
    }
}
