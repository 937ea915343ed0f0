/*
 * Paints the UI by walking each enabled canvas's transform tree, parents before children, handing
 * every Graphic the alpha inherited on the way down; images and labels then come back through
 * DrawImage and DrawText. The same walk serves two modes: with m_collecting set, images are
 * skipped and text only requests its glyph atlases for StartRequested, otherwise it paints.
 * DrawCanvases sets the canvas-to-pixel fields before each tree, so the drawing methods give right
 * positions only from inside that walk. Canvas y grows upwards and screen y downwards, which is
 * why heights are subtracted from the view's bottom edge.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform;

/// <summary>
/// Draws every active root canvas with raylib, inside the game view, after the 3D world. Walks the
/// trees in drawing order; text glyphs come from each label's cached layout. Allocates nothing per frame.
/// </summary>
internal sealed class UiRenderer : IDrawLayer, IDisposable
{
    public const int DRAW_ORDER = 100;
    private const int RL_TRIANGLES = 0x0004;
    private const int RL_QUADS = 0x0007;

    private readonly EventSystem m_events;
    private readonly UiFont m_font = new();
    /// <summary>
    /// Sprites whose textures were made here, kept so that Dispose can unload them.
    /// </summary>
    private readonly List<Sprite> m_uploaded = new();
    /// <summary>
    /// Scratch outline for DrawRadial: the start, at most four corners and the end make six points,
    /// within the eight slots.
    /// </summary>
    private readonly Vector2[] m_fan = new Vector2[8];
    /// <summary>
    /// Set before the attempt, so a font that fails to load is logged once and not retried each
    /// frame.
    /// </summary>
    private bool m_fontTried;
    private bool m_collectNext = true; // ask for the atlases of the next frame before drawing it
    /// <summary>
    /// True only during a collecting walk; each setter clears it in a finally, or later frames
    /// would paint no images or text.
    /// </summary>
    private bool m_collecting;

    // The canvas being drawn: canvas units to pixels.
    private float m_viewX, m_viewBottom, m_scale;
    /// <summary>
    /// The view in pixels, kept whole so DrawImage can restore the scissor after an image that
    /// leaves it.
    /// </summary>
    private PixelRect m_view;

    public UiRenderer(EventSystem events) => m_events = events;

    public int DrawOrder => DRAW_ORDER;

    public void Draw()
    {
        // The font goes first: it installs the metrics, and layouts may size themselves from
        // measured text.
        LoadFont();
        m_events.UpdateLayouts();
        var view = Screen.View;
        if (m_collectNext)
        {
            // Ask for every atlas this frame will draw first, so new sizes are rasterised side by side on
            // workers; again after any frame that still had to build one (a new screen came up).
            m_collectNext = false;
            m_collecting = true;
            try
            {
                DrawCanvases(view);
            }
            finally
            {
                m_collecting = false;
            }
            m_font.StartRequested();
        }
        // Counted after the collecting walk, so the check at the end reacts to atlases added
        // since, while painting.
        int atlasesBefore = UiFont.AtlasCount;
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        try
        {
            DrawCanvases(view);
        }
        finally
        {
            Raylib.EndScissorMode();
        }
        if (UiFont.AtlasCount != atlasesBefore) m_collectNext = true;
    }

    private void LoadFont()
    {
        if (m_fontTried) return;
        m_fontTried = true;
        try
        {
            m_font.Load();
            FontMetrics.Install(new RealFontMetrics());
        }
        catch (Exception e)
        {
            // A failed Load also skips Install, so the metrics already in place stay and the frame
            // goes on.
            GameLog.Exception("loading the UI font", e);
        }
    }

    /// <summary>
    /// Reads the font and starts rasterising the atlases the canvases show now, while the window opens.
    /// The first frame still asks for its own (it may show more after its updates).
    /// </summary>
    public void PrepareFirstFrame()
    {
        LoadFont();
        m_events.UpdateLayouts();
        m_collecting = true;
        try
        {
            DrawCanvases(Screen.View);
        }
        finally
        {
            m_collecting = false;
        }
        m_font.StartRequested();
    }

    private void DrawCanvases(PixelRect view)
    {
        var canvases = m_events.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // Set again for each canvas, since scale factors may differ between them.
            m_scale = c.ScaleFactor;
            m_view = view;
            m_viewX = view.X;
            m_viewBottom = view.Y + view.Height;
            DrawNode(c.Transform, 1f);
        }
        // Drawn after the last canvas so that no canvas covers it.
        if (!m_collecting && m_events.Focused is { } focused) DrawFocusRing(focused, view);
    }

    // The keyboard's place: a bright ring with a dark edge around the focused control, readable on any face.
    private void DrawFocusRing(Selectable focused, PixelRect view)
    {
        if (focused.GetComponent<RectTransform>() is not { } rect || rect.FindCanvas() is not { } canvas) return;
        // Taken from the control's own canvas: m_scale still holds the value of whichever canvas
        // was drawn last.
        float scale = canvas.ScaleFactor;
        var r = rect.CanvasRect;
        float pad = 10f * scale, thick = 7f * scale;
        var topLeft = new Vector2(view.X + r.X * scale, view.Y + view.Height - (r.Y + r.Height) * scale);
        var dst = new Rectangle(topLeft.X - pad, topLeft.Y - pad, r.Width * scale + 2 * pad, r.Height * scale + 2 * pad);
        float radius = (focused.TargetGraphic is Image { CornerRadius: > 0f } img ? img.CornerRadius * scale : 0f) + pad;
        // Raylib wants the corner radius as a fraction of half the shorter side. At scale 1, a 100
        // by 40 control with radius 10 gives a 120 by 60 ring, radius 20 and roundness 40 / 60 =
        // 0.67.
        float roundness = Math.Clamp(2f * radius / MathF.Min(dst.Width, dst.Height), 0f, 1f);
        if (focused.TargetGraphic is Image { Sprite: not null } && MathF.Abs(r.Width - r.Height) < 1f) roundness = 1f; // a round icon button
        // The wider dark ring must come first, so that the bright one on top leaves only its rim
        // showing.
        Raylib.DrawRectangleRoundedLinesEx(dst, roundness, 12, thick + 4f * scale, new RlColor(20, 16, 40, 230));
        Raylib.DrawRectangleRoundedLinesEx(dst, roundness, 12, thick, new RlColor(255, 216, 77, 255));
    }

    private void DrawNode(Transform t, float alpha)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        // Group alphas multiply down the tree: 0.5 inside 0.5 gives 0.25, while a group that
        // ignores its parents starts again from its own value.
        if (so.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        // A node's own graphics come before its children, so children appear on top.
        for (int i = 0; i < so.ComponentCount; i++)
        {
            if (so.GetComponentAt(i) is Graphic { Enabled: true } g && !g.IsDestroyed)
            {
                // Caught per graphic, so one that throws does not stop its siblings and children
                // from being drawn.
                try
                {
                    g.Draw(this, alpha);
                }
                catch (Exception e)
                {
                    GameLog.Exception($"drawing {g}", e);
                    g.Enabled = false; // one report, not one per frame
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), alpha);
    }

    // ---- Images ----------------------------------------------------------

    internal void DrawImage(Image img, float alpha)
    {
        // Images need no glyph atlas, and returning here keeps texture uploads out of a walk that
        // may have no GL context.
        if (m_collecting) return;
        var col = ToRl(img.DrawColor, alpha);
        if (col.A == 0) return;
        var r = img.RectTransform.CanvasRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        // The first use of a sprite uploads it. An id of 0 means no picture, and the rectangle is
        // filled with plain colour.
        var tex = img.Sprite is { } sprite ? TextureOf(sprite) : default;
        bool textured = tex.Id != 0;

        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, r, col, tex);
            return;
        }

        float u0 = 0, v0 = 0, u1 = 1, v1 = 1; // uv, v down
        if (img.Type == ImageType.Filled)
        {
            // A partial fill crops the rectangle and its uv range together, so the picture is cut
            // off and not squashed.
            float f = img.FillAmount;
            if (f <= 0f) return;
            if (img.FillMethod == FillMethod.Horizontal)
            {
                // Origin 0 keeps the left part: a fill of 0.25 on a width of 200 draws 50 units
                // with u from 0 to 0.25. The other origin keeps the right part.
                if (img.FillOrigin == 0) { r = r with { Width = r.Width * f }; u1 = f; }
                else { r = new UiRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height); u0 = 1f - f; }
            }
            else
            {
                // Origin 0 keeps the bottom. As v runs down, a fill of 0.25 shows v from 0.75 to
                // 1.
                if (img.FillOrigin == 0) { r = r with { Height = r.Height * f }; v0 = 1f - f; }
                else { r = new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f); v1 = f; }
            }
        }

        var dst = new Rectangle(m_viewX + r.X * m_scale, m_viewBottom - r.YMax * m_scale, r.Width * m_scale, r.Height * m_scale);
        if (img.ExtendToWindow && ExtendToWindow(ref dst))
        {
            // Outside the view's scissor for this one image.
            Raylib.EndScissorMode();
            try
            {
                DrawImageRect(img, dst, col, tex, textured, u0, v0, u1, v1);
            }
            finally
            {
                // Raylib does not stack scissors, so the view's clip has to be begun again. It
                // happens after an exception too, because DrawNode catches that and draws on.
                Raylib.BeginScissorMode((int)m_view.X, (int)m_view.Y, (int)m_view.Width, (int)m_view.Height);
            }
            return;
        }
        DrawImageRect(img, dst, col, tex, textured, u0, v0, u1, v1);
    }

    /// <summary>Moves the edges of a rectangle that reach the view's edges out to the window's; false when none does.</summary>
    private bool ExtendToWindow(ref Rectangle dst)
    {
        var window = Screen.Size;
        float left = dst.X, top = dst.Y, right = dst.X + dst.Width, bottom = dst.Y + dst.Height;
        bool moved = false;
        // Half a pixel of tolerance absorbs rounding in the scaled edges. With a view from x 200
        // to 800 in a window 1000 wide, an image spanning the view grows to 0 to 1000, while one
        // starting at 250 keeps its left edge.
        if (left <= m_view.X + 0.5f && left > 0f) { left = 0f; moved = true; }
        if (top <= m_view.Y + 0.5f && top > 0f) { top = 0f; moved = true; }
        if (right >= m_view.X + m_view.Width - 0.5f && right < window.X) { right = window.X; moved = true; }
        if (bottom >= m_view.Y + m_view.Height - 0.5f && bottom < window.Y) { bottom = window.Y; moved = true; }
        if (!moved) return false;
        dst = new Rectangle(left, top, right - left, bottom - top);
        return true;
    }

    private void DrawImageRect(Image img, Rectangle dst, RlColor col, Texture2D tex, bool textured, float u0, float v0, float u1, float v1)
    {
        // A picture takes precedence: the corner radius applies only to plain fills.
        if (textured)
        {
            // The uv range becomes texels: u from 0.75 to 1 on a texture 64 wide gives x 48 and
            // width 16.
            var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, col);
        }
        else if (img.CornerRadius > 0f)
        {
            // The radius is in the image's own units, so it takes the transform's scale as well as
            // the canvas's; the clamp turns an oversized radius into fully round ends.
            float radius = img.CornerRadius * m_scale * img.RectTransform.CanvasScale.Y;
            float roundness = Math.Clamp(2f * radius / MathF.Min(dst.Width, dst.Height), 0f, 1f);
            Raylib.DrawRectangleRounded(dst, roundness, 12, col);
        }
        else
        {
            Raylib.DrawRectangleRec(dst, col);
        }
    }

    /// <summary>
    /// Fills a wedge as a fan of triangles from the centre to the rectangle's edge, with uv
    /// following position so the picture stays still as the fill changes.
    /// </summary>
    private void DrawRadial(Image img, UiRect r, RlColor col, Texture2D tex)
    {
        float f = img.FillAmount;
        if (f <= 0f) return;
        // Degrees run counter-clockwise from the right with y up, so the origins are bottom,
        // right, top and left.
        float start = img.FillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f * (img.FillClockwise ? -1f : 1f);
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;

        // Boundary points: the start, every rectangle corner inside the sweep, the end. Between corners the edge is straight.
        int n = 0;
        m_fan[n++] = Boundary(start, hw, hh);
        // Angle from the centre to the top right corner; the other three mirror it. A 200 by 100
        // rectangle gives 26.6, 153.4, 206.6 and 333.4.
        float cornerA = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[4] { cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA };
        // Walk corners in sweep order.
        Span<float> rel = stackalloc float[4];
        // Each corner becomes its distance from the start in the direction of the sweep, from 0 up
        // to 360. For a square filled clockwise from the top, the corner at 45 lies 45 away and
        // the one at 315 lies 135 away.
        for (int k = 0; k < 4; k++)
        {
            float d = corners[k] - start;
            d = sweep < 0 ? -d : d;
            d %= 360f;
            if (d < 0) d += 360f;
            rel[k] = d;
        }
        rel.Sort();
        float total = MathF.Abs(sweep);
        for (int k = 0; k < 4; k++)
        {
            // A corner exactly at the start or end is already in the outline; adding it again
            // would give an empty triangle.
            if (rel[k] <= 0f || rel[k] >= total) continue;
            float ang = start + (sweep < 0 ? -rel[k] : rel[k]);
            m_fan[n++] = Boundary(ang, hw, hh);
        }
        m_fan[n++] = Boundary(start + sweep, hw, hh);

        // Without a sprite, raylib's white default texture leaves the vertex colour unchanged.
        uint texId = tex.Id != 0 ? tex.Id : Rlgl.GetTextureIdDefault();
        var centerPx = ToScreen(c);
        for (int k = 0; k + 1 < n; k++)
        {
            // Has to precede Begin, as it may flush the batch, which must not happen halfway
            // through a triangle.
            Rlgl.CheckRenderBatchLimit(3);
            // Texture after Begin: a change of draw mode starts a new draw call on the default texture.
            Rlgl.Begin(RL_TRIANGLES);
            Rlgl.SetTexture(texId);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            var a = m_fan[k];
            var b = m_fan[k + 1];
            var pa = ToScreen(c + a);
            var pb = ToScreen(c + b);
            // Raylib keeps triangles wound counter-clockwise on screen.
            float cross = (pa.X - centerPx.X) * (pb.Y - centerPx.Y) - (pa.Y - centerPx.Y) * (pb.X - centerPx.X);
            // With y down, a positive cross product means clockwise, which culling would drop. The
            // offsets swap along with the pixels so each corner keeps its uv.
            if (cross > 0) (a, b, pa, pb) = (b, a, pb, pa);
            Vertex(centerPx, new Vector2(0.5f, 0.5f));
            Vertex(pa, Uv(a, hw, hh));
            Vertex(pb, Uv(b, hw, hh));
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Maps an offset from the centre to uv with v flipped: the top right corner (hw, hh) gives (1,
    /// 0).
    /// </summary>
    private static Vector2 Uv(Vector2 local, float hw, float hh) => new(0.5f + local.X / (2f * hw), 0.5f - local.Y / (2f * hh));

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        // Rlgl attaches the current texture coordinate to the next vertex, so it must be set
        // first.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Finds where a ray from the centre leaves the rectangle: the nearer of its crossings with the
    /// vertical and horizontal sides. With half sizes 100 and 50, 90 degrees gives about (0, 50);
    /// the threshold avoids dividing by a cosine that is almost zero.
    /// </summary>
    private static Vector2 Boundary(float degrees, float hw, float hh)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    /// <summary>
    /// With the view's left at 0, its bottom at 960 and scale 2, canvas point (10, 100) lands on
    /// pixel (20, 760).
    /// </summary>
    private Vector2 ToScreen(Vector2 canvas) => new(m_viewX + canvas.X * m_scale, m_viewBottom - canvas.Y * m_scale);

    // ---- Text ------------------------------------------------------------

    internal void DrawText(Text text, float alpha)
    {
        var baseColor = text.DrawColor;
        if (baseColor.A * alpha <= 0f || text.IsEmpty) return;
        var layout = text.Layout;
        var runs = text.RunList;
        var rt = text.RectTransform;
        var r = rt.CanvasRect;
        var cs = rt.CanvasScale;
        float left = m_viewX + r.X * m_scale;
        float top = m_viewBottom - r.YMax * m_scale;
        float sx = cs.X * m_scale, sy = cs.Y * m_scale;
        // Compared in the label's own units, before scaling, like the line positions.
        float limit = text.TruncateVertically ? rt.Rect.Height : float.MaxValue;
        bool labelBold = text.IsBold, labelItalic = text.IsItalic;
        int face = text.FaceIndex;

        var lines = layout.Lines;
        var glyphs = layout.Glyphs;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.Top + line.Height > limit + 0.01f) break;
            for (int gi = line.First; gi < line.First + line.Count; gi++)
            {
                var g = glyphs[gi];
                if (g.Char == ' ') continue;
                var file = UiFonts.Resolve(g.Char, face, out int slot);
                if (slot < 0) continue;
                if (m_collecting)
                {
                    // File, pixel size and slot must match the Get call below, or the atlases
                    // prepared would not be those the painting walk asks for.
                    m_font.Request(file, g.Size * sy, slot);
                    continue;
                }
                var atlas = m_font.Get(file, g.Size * sy, slot);
                if (atlas is null) return;
                var run = runs[g.Run];
                // A run's colour replaces the label's but keeps its alpha as a factor, so coloured
                // runs fade with the label.
                var c = run.Color is { } rc ? new Color(rc.R, rc.G, rc.B, rc.A * baseColor.A) : baseColor;
                var col = ToRl(c, alpha);
                if (col.A == 0) continue;
                var src = atlas.Src[slot];
                var off = atlas.Offset[slot];
                // Atlas pixels to label units: a glyph of size 32 from an atlas of size 64 gives
                // 0.5.
                float k = g.Size / atlas.Size;
                float x = left + (g.X + off.X * k) * sx;
                float y = top + (g.Y + off.Y * k) * sy;
                float w = src.Width * k * sx, h = src.Height * k * sy;
                // Italic is a shear: the top edge moves right by a fifth of the height.
                float skew = labelItalic || run.Italic ? h * 0.2f : 0f;
                Quad(x, y, w, h, skew, src, atlas.Texture, col);
                // Bold is a second copy shifted right by 6% of the glyph size, at least one pixel:
                // 2.4 pixels for size 40 at scale 1.
                if (labelBold || run.Bold) Quad(x + MathF.Max(1f, g.Size * 0.06f * sx), y, w, h, skew, src, atlas.Texture, col);
            }
        }
        if (!m_collecting) Rlgl.SetTexture(0); // the collecting pass may run with no GL context
    }

    private static void Quad(float x, float y, float w, float h, float skew, Rectangle src, Texture2D tex, RlColor col)
    {
        float u0 = src.X / tex.Width, v0 = src.Y / tex.Height;
        float u1 = (src.X + src.Width) / tex.Width, v1 = (src.Y + src.Height) / tex.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RL_QUADS);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Top left, bottom left, bottom right, top right: counter-clockwise on screen, as culling
        // expects. Only the top pair takes the skew.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x + skew, y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + w + skew, y);
        Rlgl.End();
    }

    // ---- Resources -------------------------------------------------------

    private unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.m_uploaded) return sprite.m_texture;
        // Marked before the work, so an upload that throws is not attempted again on later calls.
        sprite.m_uploaded = true;
        var image = Raylib.GenImageColor(sprite.Width, sprite.Height, new RlColor(0, 0, 0, 0));
        // The image holds four bytes a pixel; CopyTo throws if the sprite's data is longer than
        // that.
        sprite.Pixels.CopyTo(new Span<byte>(image.Data, sprite.Width * sprite.Height * 4));
        // The mip chain is made on the CPU and uploaded with the picture: the driver's own mipmap generation
        // cost about 70 ms the first time under software GL, in the middle of the first frame.
        if (sprite.Smooth) Raylib.ImageMipmaps(&image);
        var tex = Raylib.LoadTextureFromImage(image);
        // The texture has its own copy by now, so the CPU image can go.
        Raylib.UnloadImage(image);
        if (sprite.Smooth) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        sprite.m_texture = tex;
        m_uploaded.Add(sprite);
        return tex;
    }

    private static RlColor ToRl(Color c, float alpha) => new(B(c.R), B(c.G), B(c.B), B(c.A * alpha));

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, and 1.2 gives 255 instead of wrapping
    /// round.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Needs the GL context still open, since it unloads textures.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in m_uploaded)
        {
            if (s.m_texture.Id != 0) Raylib.UnloadTexture(s.m_texture);
            s.m_texture = default;
            // Sprites can outlive the renderer; clearing the mark lets a later one upload them
            // again.
            s.m_uploaded = false;
        }
        m_uploaded.Clear();
        m_font.Dispose();
        FontMetrics.Reset();
    }
}
