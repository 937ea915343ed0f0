/*
 * Draws the world for one frame. Draw creates the shaders on first use, then Collect sorts the
 * renderers into batches and lists, SortCameras orders the enabled cameras, and DrawCamera runs
 * the passes for each of them. The lists are filled once per frame and read by every camera, so
 * Collect must run before any pass. The mesh passes get their GPU copies through GpuMesh.Upload,
 * which is handed m_uploaded and the frame number; UnloadUnusedMeshes later frees by that number.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform;

public sealed unsafe partial class WorldRenderer
{
    /// <summary>Instances of one mesh with one material, refilled every frame.</summary>
    private sealed class Batch
    {
        private Matrix4x4[] m_matrices = new Matrix4x4[16];

        public Mesh Mesh { get; set; } = null!;
        public Material Material { get; set; } = null!;
        public Matrix4x4[] Matrices => m_matrices;
        /// <summary>
        /// Entries of Matrices at or past this index are stale. Setting it to 0 empties the batch
        /// but keeps the array for refilling.
        /// </summary>
        public int Count { get; set; }

        public void Add(in Matrix4x4 m)
        {
            // Doubling keeps growth rare: the 17th instance takes the array from 16 to 32.
            if (Count == m_matrices.Length) Array.Resize(ref m_matrices, Count * 2);
            m_matrices[Count++] = m;
        }
    }

    private struct Sorted
    {
        public MeshRenderer Renderer;
        public float Distance;
    }

    private sealed class FarFirst : IComparer<Sorted>
    {
        /// <summary>
        /// The operands are swapped to sort descending: of distances 4 and 9, the 9 comes first.
        /// </summary>
        public int Compare(Sorted a, Sorted b) => b.Distance.CompareTo(a.Distance);
    }

    private static readonly FarFirst s_farFirst = new();

    private readonly Dictionary<(Mesh, Material), Batch> m_batchByKey = new();
    /// <summary>
    /// Holds the same batches as m_batchByKey, for walking by index; add to and remove from both
    /// together.
    /// </summary>
    private readonly List<Batch> m_batches = new();
    private readonly List<MeshRenderer> m_cut = new();
    private readonly List<MeshRenderer> m_transparent = new();
    private readonly List<MeshRenderer> m_overlay = new();
    private Sorted[] m_sorted = new Sorted[16];
    private readonly List<Camera> m_cameraOrder = new();
    private readonly List<GpuMesh> m_uploaded = new();
    private LitShader? m_shader;
    private LitShader? m_cutShader;
    private bool m_gpuFailed;
    private int m_drawCalls;
    private int m_frame;

    public void Draw()
    {
        // Tested before m_shader because a failure in creating the cut shader leaves m_shader
        // already set, and the null test alone would let drawing go on.
        if (m_gpuFailed) return;
        if (m_shader is null && !InitGpu()) return;
#pragma warning disable RS0030 // measuring: collect and draw times, for --stats
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        m_drawCalls = 0;
        m_frame = m_engine.Clock.FrameCount;
        Collect();
        long collected = System.Diagnostics.Stopwatch.GetTimestamp();
        SortCameras();
        for (int i = 0; i < m_cameraOrder.Count; i++) DrawCamera(m_cameraOrder[i]);
        LastDrawCalls = m_drawCalls;
        LastCollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start, collected).TotalMilliseconds;
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(collected).TotalMilliseconds;
#pragma warning restore RS0030
    }

    private bool InitGpu()
    {
        try
        {
            m_shader = LitShader.Create(cut: false);
            m_cutShader = LitShader.Create(cut: true);
            return true;
        }
        catch (Exception e)
        {
            m_gpuFailed = true;
            GameLog.Error($"The world cannot be drawn: {e.Message}.");
            return false;
        }
    }

    /// <summary>Frees the GPU copies of meshes not drawn in the last frame; they upload again if drawn later.</summary>
    internal int UnloadUnusedMeshes()
    {
        int freed = 0;
        // Walking backwards makes the swap removal work: the entry moved into slot i comes from
        // the end and has already been checked.
        for (int i = m_uploaded.Count - 1; i >= 0; i--)
        {
            var g = m_uploaded[i];
            // A copy stays only if it was used in the last drawn frame and is still its mesh's
            // current one; a replaced copy goes even if it was just used.
            if (g.LastUsedFrame >= m_frame && g.Source.m_gpu == g) continue;
            // The mesh may already point at a newer copy, which must not be forgotten here.
            if (ReferenceEquals(g.Source.m_gpu, g)) g.Source.m_gpu = null;
            g.Unload();
            m_uploaded[i] = m_uploaded[^1];
            m_uploaded.RemoveAt(m_uploaded.Count - 1);
            freed++;
        }
        return freed;
    }

    private void ReleaseGpu()
    {
        // Meshes outlive the window (primitives are shared statics): forget their GPU copies with it.
        foreach (var g in m_uploaded)
        {
            g.Unload();
            if (ReferenceEquals(g.Source.m_gpu, g)) g.Source.m_gpu = null;
        }
        m_uploaded.Clear();
        m_shader?.Unload();
        m_cutShader?.Unload();
        // With the shaders null, a later Draw runs InitGpu again.
        m_shader = m_cutShader = null;
    }

    private void Collect()
    {
        for (int i = 0; i < m_batches.Count; i++) m_batches[i].Count = 0;
        m_cut.Clear();
        m_transparent.Clear();
        m_overlay.Clear();
        var list = m_renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            var mat = r.SharedMaterial;
            if (mesh is null || mat is null || mesh.TriangleCount == 0) continue;
            // The order of these tests decides the pass: a renderer with a cutter goes to the cut
            // pass even if its material is an overlay or transparent, and an overlay material wins
            // over a transparent one.
            if (r.m_cutter is not null) { m_cut.Add(r); continue; }
            if (mat.Overlay) { m_overlay.Add(r); continue; }
            if (mat.IsTransparent) { m_transparent.Add(r); continue; }
            BatchOf(mesh, mat).Add(r.RenderMatrix());
        }
        // Copies without renderers of their own join the same batches (opaque only).
        var sets = m_instances;
        for (int i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            for (int k = 0; k < set.Count; k++)
            {
                var mesh = set.DrawnMesh(k, out var mat);
                if (mat is null || mesh.TriangleCount == 0) continue;
                BatchOf(mesh, mat).Add(set.RenderMatrix(k));
            }
        }
        // Forget batches nobody used this frame, so dropped materials and meshes can be collected.
        for (int i = m_batches.Count - 1; i >= 0; i--)
        {
            var b = m_batches[i];
            // Dropping empty batches also means DrawOpaque never meets a count of 0.
            if (b.Count > 0) continue;
            m_batchByKey.Remove((b.Mesh, b.Material));
            m_batches[i] = m_batches[^1];
            m_batches.RemoveAt(m_batches.Count - 1);
        }
    }

    private Batch BatchOf(Mesh mesh, Material mat)
    {
        if (!m_batchByKey.TryGetValue((mesh, mat), out var batch))
        {
            batch = new Batch { Mesh = mesh, Material = mat };
            m_batchByKey.Add((mesh, mat), batch);
            m_batches.Add(batch);
        }
        return batch;
    }

    private void SortCameras()
    {
        m_cameraOrder.Clear();
        var all = m_engine.Render.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion sort by ascending depth, so higher depths paint over lower ones where
            // views overlap. The strict comparison keeps enable order among equals: adding depth 0
            // to 0, 1 gives 0, new 0, 1.
            int at = m_cameraOrder.Count;
            while (at > 0 && m_cameraOrder[at - 1].Depth > c.Depth) at--;
            m_cameraOrder.Insert(at, c);
        }
    }

    private void DrawCamera(Camera cam)
    {
        var rect = cam.PixelRect;
        // After this test the truncated w and h are at least 1, and Begin3D can divide by h.
        if (rect.Width < 1f || rect.Height < 1f) return;
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        // One full fill only: filling pixels is what costs most under software GL.
        if (BackgroundGradient.Active is { } g) Raylib.DrawRectangleGradientV(x, y, w, h, RaylibColor.Of(g.Top), RaylibColor.Of(g.Bottom));
        else Raylib.DrawRectangle(x, y, w, h, RaylibColor.Of(cam.BackgroundColor));

        Begin3D(cam, x, y, w, h);
        try
        {
            SetLight();
            // Opaque meshes go first so that their depth hides transparent surfaces behind them.
            DrawOpaque();
            DrawCutGround();
            DrawTransparent(cam);
            DrawOverlay();
            BeginEffects();
            DrawParticles(cam);
            DrawLines(cam);
            DrawDebug();
            EndEffects();
        }
        finally
        {
            End3D();
        }
    }

    private static void Begin3D(Camera cam, int x, int y, int w, int h)
    {
        // Flushes the queued background fill while the 2D matrices and full viewport still apply.
        Rlgl.DrawRenderBatchActive();
        int fbHeight = Raylib.GetRenderHeight();
        // GL counts y from the bottom: a view at y 0 with height 300 in a 720 pixel buffer starts
        // at 420.
        Rlgl.Viewport(x, fbHeight - (y + h), w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Only the projection is pushed; End3D pops it and resets the model view to identity.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Math.Max(1e-3, cam.NearClipPlane);
        // Keeps far beyond near, as equal planes would divide by zero in the projection.
        double far = Math.Max(near * 1.001, cam.FarClipPlane);
        // Half the height of the near plane; the width follows the view's aspect. Near 0.1 and
        // tangent 0.5 give top 0.05, and a 1600 by 900 view gives right 0.089.
        double top = near * cam.TanHalfHeight;
        double right = top * w / h;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = cam.Transform;
        var eye = RenderSpace.Point(t.Position);
        var view = Raymath.MatrixLookAt(eye, eye + RenderSpace.Point(t.Forward), RenderSpace.Point(t.Up));
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void SetLight()
    {
        var ambient = m_engine.Render.AmbientColor;
        var amb = new Vector3(ambient.R, ambient.G, ambient.B);
        // With no active light the colour stays zero, and this direction merely keeps the vector
        // at unit length.
        var dir = new Vector3(0f, -1f, 0f);
        var col = Vector3.Zero;
        if (DirectionalLight.Active is { } light)
        {
            var d = RenderSpace.Point(light.Direction);
            // Normalizing a zero vector would give NaN, so a degenerate direction falls back to
            // straight down.
            if (d.LengthSquared() > 1e-8f) dir = Vector3.Normalize(d);
            col = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        m_shader!.SetLight(dir, col, amb);
        m_cutShader!.SetLight(dir, col, amb);
    }

    private void DrawOpaque()
    {
        for (int i = 0; i < m_batches.Count; i++)
        {
            var b = m_batches[i];
            var gpu = GpuMesh.Upload(b.Mesh, m_uploaded, m_frame);
            // The array is pinned because the shader takes a raw pointer; one call draws the whole
            // batch.
            fixed (Matrix4x4* m = b.Matrices) m_shader!.Draw(gpu, b.Material.Color, b.Material.Lit, m, b.Count);
            m_drawCalls++;
        }
    }

    private void DrawCutGround()
    {
        for (int i = 0; i < m_cut.Count; i++)
        {
            var r = m_cut[i];
            var cutter = r.m_cutter!;
            var c = RenderSpace.Point(cutter.OpeningCenter);
            var radii = cutter.OpeningRadii;
            // The cut belongs to the shader, so it is set anew before each draw. The centre's z is
            // already flipped into raylib's space; the radii need no flip.
            m_cutShader!.SetCut(new Vector4(c.X, c.Z, radii.X, radii.Y));
            var mat = r.SharedMaterial!;
            var m = r.RenderMatrix();
            m_cutShader.Draw(GpuMesh.Upload(r.Mesh!, m_uploaded, m_frame), mat.Color, mat.Lit, &m, 1);
            m_drawCalls++;
        }
    }

    private void DrawOverlay()
    {
        if (m_overlay.Count == 0) return;
        // Flushes what is queued before the depth state changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // With neither depth test nor depth writes, overlays cover the scene and each other in
        // list order.
        Rlgl.DisableDepthMask();
        try
        {
            for (int i = 0; i < m_overlay.Count; i++)
            {
                var r = m_overlay[i];
                var mat = r.SharedMaterial!;
                var m = r.RenderMatrix();
                m_shader!.Draw(GpuMesh.Upload(r.Mesh!, m_uploaded, m_frame), mat.Color, mat.Lit, &m, 1);
                m_drawCalls++;
            }
        }
        finally
        {
            // Restored even after an exception, since the effects and the next camera rely on
            // depth.
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
    }

    private void DrawTransparent(Camera cam)
    {
        int n = m_transparent.Count;
        if (n == 0) return;
        // Grows to at least double: 20 renderers take 16 slots to 32, while 40 take them to 40.
        if (m_sorted.Length < n) m_sorted = new Sorted[Math.Max(n, m_sorted.Length * 2)];
        // Distances run from the eye to each object's origin, not its nearest face, and stay
        // squared because only their order matters.
        var eye = cam.Transform.Position;
        for (int i = 0; i < n; i++)
            m_sorted[i] = new Sorted { Renderer = m_transparent[i], Distance = Vector3.DistanceSquared(eye, m_transparent[i].Transform.Position) };
        // Sorts the first n slots only; those beyond are left over from fuller frames.
        Array.Sort(m_sorted, 0, n, s_farFirst);
        Rlgl.DrawRenderBatchActive();
        // Depth writes are off so that transparent surfaces do not hide one another, while the
        // depth test still hides them behind opaque ones.
        Rlgl.DisableDepthMask();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = m_sorted[i].Renderer;
                var mat = r.SharedMaterial!;
                var m = r.RenderMatrix();
                m_shader!.Draw(GpuMesh.Upload(r.Mesh!, m_uploaded, m_frame), mat.Color, mat.Lit, &m, 1);
                m_drawCalls++;
                // Clears the reference so that the reused array does not keep a removed renderer
                // alive.
                m_sorted[i].Renderer = null!;
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
        }
    }
}
