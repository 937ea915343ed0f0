/*
 * Draws particles as quads that face the camera, line renderers as ribbons turned towards the eye,
 * and the engine's debug lines. BeginEffects and EndEffects bracket the see-through drawing, so
 * the depth and culling state they change covers what is queued between them. Points and camera
 * axes pass through RenderSpace.Point before any vector arithmetic, so corners are computed in one
 * space and then sent out by Vertex.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform;

public sealed partial class WorldRenderer
{
    /// <summary>
    /// Limits how many vertices are reserved at a time: 2500 particles go out as chunks of 1024,
    /// 1024 and 452 quads, four vertices each.
    /// </summary>
    private const int QUADS_PER_CHUNK = 1024;

    private static void BeginEffects()
    {
        // Effects are see-through ribbons and quads: no depth writes, both sides visible.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndEffects()
    {
        // Queued vertices are drawn with the state in force at the flush, so restoring culling and
        // depth writes first would apply them to the effects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Camera cam)
    {
        var right = RenderSpace.Point(cam.Transform.Right);
        var up = RenderSpace.Point(cam.Transform.Up);
        for (int s = 0; s < m_particles.Count; s++)
        {
            var ps = m_particles[s];
            var particles = ps.Particles;
            if (particles.Length == 0) continue;
            bool local = ps.Main.SimulationSpace == SimulationSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            // Local particles take their positions from the full matrix but their size from the X
            // scale alone; Abs keeps a mirrored system's quads from turning inside out.
            float scale = local ? MathF.Abs(ps.Transform.LossyScale.X) : 1f;
            var over = ps.OverLifetime;
            int inChunk = 0;
            Rlgl.CheckRenderBatchLimit(4 * Math.Min(QUADS_PER_CHUNK, particles.Length));
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                if (inChunk == QUADS_PER_CHUNK)
                {
                    Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(4 * Math.Min(QUADS_PER_CHUNK, particles.Length - i));
                    Rlgl.Begin((int)DrawMode.Quads);
                    inChunk = 0;
                }
                ref readonly var p = ref particles[i];
                float t = p.Age / p.Lifetime;
                var c = p.Color * over.ColorAt(t);
                float half = p.Size * over.SizeAt(t) * scale * 0.5f;
                var pos = RenderSpace.Point(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
                float a = p.Rotation * MathUtil.DEG2RAD;
                // Both factors already hold the half size, so r and u are the rotated half axes.
                // With half = 1 and 90 degrees, r becomes up and u becomes -right.
                float cos = MathF.Cos(a) * half, sin = MathF.Sin(a) * half;
                var r = right * cos + up * sin;
                var u = up * cos - right * sin;
                Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
                Vertex(pos - r - u);
                Vertex(pos + r - u);
                Vertex(pos + r + u);
                Vertex(pos - r + u);
                inChunk++;
            }
            Rlgl.End();
        }
    }

    private void DrawLines(Camera cam)
    {
        var eye = RenderSpace.Point(cam.Transform.Position);
        for (int l = 0; l < m_lines.Count; l++)
        {
            var line = m_lines[l];
            int n = line.PositionCount;
            // One point makes no segment, and the width fraction below would divide by n - 1 = 0.
            if (n < 2) continue;
            var c = line.Material?.Color ?? Color.White;
            Rlgl.CheckRenderBatchLimit(4 * (n - 1));
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
            var a = RenderSpace.Point(line.WorldPoint(0));
            float wa = line.WidthAt(0f) * 0.5f;
            for (int i = 1; i < n; i++)
            {
                var b = RenderSpace.Point(line.WorldPoint(i));
                float wb = line.WidthAt(i / (float)(n - 1)) * 0.5f;
                // The cross product is perpendicular to both the segment and the view direction,
                // which turns the ribbon's flat side to the eye.
                var side = Vector3.Cross(b - a, eye - a);
                // The product vanishes when the segment has no length or points straight at the
                // eye, and normalizing it would give NaN corners. Only the quad is skipped; a and
                // wa still advance.
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side);
                    Vertex(a - side * wa);
                    Vertex(b - side * wb);
                    Vertex(b + side * wb);
                    Vertex(a + side * wa);
                }
                a = b;
                wa = wb;
            }
            Rlgl.End();
        }
    }

    private void DrawDebug()
    {
        var render = m_engine.Render;
        var lines = render.DebugLines;
        if (!render.DebugVisible || lines.Count == 0) return;
        for (int i = 0; i < lines.Count; i++)
        {
            ref var line = ref lines.At(i);
            Raylib.DrawLine3D(RenderSpace.Point(line.A), RenderSpace.Point(line.B), RaylibColor.Of(line.Color));
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
