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
    private const int MAX_LINES = 65536;
    private static Line[] s_lines = new Line[256];
    private static int s_count;

    /// <summary>Draw the queued lines (off by default: they belong to development views).</summary>
    public static bool Visible { get; set; }

    internal static int Count => s_count;
    internal static ref Line At(int i) => ref s_lines[i];

    /// <summary>A line for this frame, or for a number of unscaled seconds.</summary>
    public static void Line3D(Vector3 a, Vector3 b, Color color, float duration = 0f)
    {
        if (s_count == MAX_LINES) return; // a runaway caller must not eat memory
        if (s_count == s_lines.Length) Array.Resize(ref s_lines, s_lines.Length * 2);
        var e = Engine.CurrentOrNull;
        if (e is not null) WorldRenderer.Of(e); // it prunes the lines each frame
        float now = e is null ? 0f : (float)e.Clock.UnscaledSeconds;
        // Added between frames, it belongs to the next one.
        int frame = e is null ? 0 : e.InFrame ? e.Clock.FrameCount : e.Clock.FrameCount + 1;
        s_lines[s_count++] = new Line { A = a, B = b, Color = color, Until = now + MathF.Max(0f, duration), Frame = frame };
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

    /// <summary>Drops lines from earlier frames whose time is over; runs before each frame is drawn.</summary>
    internal static void Prune(float now, int frame)
    {
        int w = 0;
        for (int i = 0; i < s_count; i++)
            if (s_lines[i].Frame >= frame || s_lines[i].Until >= now) s_lines[w++] = s_lines[i];
        s_count = w;
    }

    public static void Clear() => s_count = 0;
}
