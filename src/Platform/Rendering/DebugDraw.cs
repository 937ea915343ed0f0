using System.Numerics;

namespace Platform;

/// <summary>Lines and wire spheres for looking at the world while developing; drawn only while <see cref="Visible"/>.</summary>
public static class DebugDraw
{
    internal struct Line
    {
        public Vector3 A, B;
        public Color Color;
        public float Until; // unscaled seconds
        public int Frame;   // first frame it is drawn in; drawn at least that frame
    }

    private const int SPHERE_SEGMENTS = 24;

    /// <summary>Draw the running engine's queued lines (off by default: they belong to development views).</summary>
    public static bool Visible
    {
        get => Engine.CurrentOrNull?.Render.DebugVisible ?? false;
        set => Engine.Current.Render.DebugVisible = value;
    }

    /// <summary>Lines queued in the running engine.</summary>
    internal static int Count => Engine.CurrentOrNull?.Render.DebugLines.Count ?? 0;

    /// <summary>A line for this frame, or for a number of unscaled seconds (nothing without a running engine).</summary>
    public static void Line3D(Vector3 a, Vector3 b, Color color, float duration = 0f)
    {
        var e = Engine.CurrentOrNull;
        if (e is null) return;
        WorldRenderer.Of(e); // it prunes the lines each frame
        float now = (float)e.Clock.UnscaledSeconds;
        // Added between frames, it belongs to the next one.
        int frame = e.InFrame ? e.Clock.FrameCount : e.Clock.FrameCount + 1;
        e.Render.DebugLines.Add(new Line { A = a, B = b, Color = color, Until = now + MathF.Max(0f, duration), Frame = frame });
    }

    /// <summary>Three circles around a centre.</summary>
    public static void WireSphere(Vector3 center, float radius, Color color, float duration = 0f)
    {
        for (int i = 0; i < SPHERE_SEGMENTS; i++)
        {
            float a0 = i * MathF.Tau / SPHERE_SEGMENTS, a1 = (i + 1) * MathF.Tau / SPHERE_SEGMENTS;
            float c0 = MathF.Cos(a0) * radius, s0 = MathF.Sin(a0) * radius, c1 = MathF.Cos(a1) * radius, s1 = MathF.Sin(a1) * radius;
            Line3D(center + new Vector3(c0, s0, 0), center + new Vector3(c1, s1, 0), color, duration);
            Line3D(center + new Vector3(c0, 0, s0), center + new Vector3(c1, 0, s1), color, duration);
            Line3D(center + new Vector3(0, c0, s0), center + new Vector3(0, c1, s1), color, duration);
        }
    }

    public static void Clear() => Engine.CurrentOrNull?.Render.DebugLines.Clear();
}

/// <summary>One engine's queued debug lines.</summary>
internal sealed class DebugLines
{
    private const int MAX_LINES = 65536;
    private DebugDraw.Line[] m_lines = new DebugDraw.Line[256];
    private int m_count;

    public int Count => m_count;
    public ref DebugDraw.Line At(int i) => ref m_lines[i];

    public void Add(in DebugDraw.Line line)
    {
        if (m_count == MAX_LINES) return; // a runaway caller must not eat memory
        if (m_count == m_lines.Length) Array.Resize(ref m_lines, m_lines.Length * 2);
        m_lines[m_count++] = line;
    }

    /// <summary>Drops lines from earlier frames whose time is over; runs before each frame is drawn.</summary>
    public void Prune(float now, int frame)
    {
        int w = 0;
        for (int i = 0; i < m_count; i++)
            if (m_lines[i].Frame >= frame || m_lines[i].Until >= now) m_lines[w++] = m_lines[i];
        m_count = w;
    }

    public void Clear() => m_count = 0;
}
