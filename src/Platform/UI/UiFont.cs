using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// The UI's font: raylib's built-in pixel font, redrawn eight times larger with smoothed edges and
/// mip-mapped, so it reads cleanly both small (minified with trilinear filtering) and large (no blocks).
/// </summary>
internal sealed unsafe class UiFont : FontMetrics, IDisposable
{
    private const int UPSCALE = 8;
    private const int ATLAS_WIDTH = 1024;
    private const int TABLE = 256;

    private readonly Rectangle[] m_src = new Rectangle[TABLE];
    private readonly Vector2[] m_offset = new Vector2[TABLE];
    private readonly float[] m_advance = new float[TABLE];
    private readonly bool[] m_has = new bool[TABLE];
    private int m_fallback = '?';
    private Texture2D m_texture;
    private bool m_loaded;

    /// <summary>Glyph box height in atlas pixels (the font's base size, upscaled).</summary>
    public float BaseSize { get; private set; } = 10f * UPSCALE;

    public Texture2D Texture => m_texture;

    public void Load()
    {
        if (m_loaded) return;
        var def = Raylib.GetFontDefault();
        var srcImage = Raylib.LoadImageFromTexture(def.Texture);
        var colors = Raylib.LoadImageColors(srcImage);
        int sw = srcImage.Width, sh = srcImage.Height;
        try
        {
            BaseSize = def.BaseSize * UPSCALE;
            int pad = UPSCALE;
            // Shelf-pack the upscaled glyphs.
            var placed = new (int glyph, int x, int y, int w, int h)[def.GlyphCount];
            int cx = 0, cy = 0, rowH = 0;
            for (int i = 0; i < def.GlyphCount; i++)
            {
                var r = def.Recs[i];
                int w = (int)r.Width * UPSCALE + pad * 2, h = (int)r.Height * UPSCALE + pad * 2;
                if (cx + w > ATLAS_WIDTH)
                {
                    cx = 0;
                    cy += rowH;
                    rowH = 0;
                }
                placed[i] = (i, cx, cy, w, h);
                cx += w;
                rowH = Math.Max(rowH, h);
            }
            int atlasH = 1;
            while (atlasH < cy + rowH) atlasH <<= 1;

            var atlas = Raylib.GenImageColor(ATLAS_WIDTH, atlasH, new Raylib_cs.Color(255, 255, 255, 0));
            var dst = (byte*)atlas.Data;
            foreach (var (g, ax, ay, w, h) in placed)
            {
                var r = def.Recs[g];
                int rx = (int)r.X, ry = (int)r.Y, rw = (int)r.Width, rh = (int)r.Height;
                for (int v = 0; v < h; v++)
                {
                    for (int u = 0; u < w; u++)
                    {
                        // Bilinear sample of the 1-bit glyph, then a soft threshold: rounds the pixel steps.
                        float fx = (u - pad + 0.5f) / UPSCALE - 0.5f, fy = (v - pad + 0.5f) / UPSCALE - 0.5f;
                        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
                        float tx = fx - x0, ty = fy - y0;
                        float a = Lerp(Lerp(At(x0, y0), At(x0 + 1, y0), tx), Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx), ty);
                        float s = Math.Clamp((a - 0.3f) / 0.4f, 0f, 1f);
                        s = s * s * (3f - 2f * s);
                        dst[((ay + v) * ATLAS_WIDTH + ax + u) * 4 + 3] = (byte)(s * 255f + 0.5f);
                    }
                }

                float At(int x, int y)
                {
                    if (x < 0 || y < 0 || x >= rw || y >= rh) return 0f;
                    int sx = rx + x, sy = ry + y;
                    if (sx >= sw || sy >= sh) return 0f;
                    return colors[sy * sw + sx].A > 127 ? 1f : 0f;
                }

                var info = def.Glyphs[g];
                int cp = info.Value;
                if (cp < 0 || cp >= TABLE) continue;
                m_has[cp] = true;
                m_src[cp] = new Rectangle(ax, ay, w, h);
                m_offset[cp] = new Vector2(info.OffsetX * UPSCALE - pad, info.OffsetY * UPSCALE - pad);
                float adv = info.AdvanceX > 0 ? info.AdvanceX : rw + 1; // raylib spaces glyphs by a tenth of the size
                m_advance[cp] = adv / def.BaseSize;
            }
            m_texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            Raylib.GenTextureMipmaps(ref m_texture);
            Raylib.SetTextureFilter(m_texture, TextureFilter.Trilinear);
            if (!m_has['?']) m_fallback = ' ';
            m_loaded = true;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(srcImage);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Atlas rectangle and top-left offset (atlas pixels at <see cref="BaseSize"/>) of a character.</summary>
    public bool TryGlyph(char c, out Rectangle src, out Vector2 offset)
    {
        int cp = c < TABLE && m_has[c] ? c : m_fallback;
        src = m_src[cp];
        offset = m_offset[cp];
        return m_has[cp];
    }

    public override float Advance(char c, float size)
    {
        int cp = c < TABLE && m_has[c] ? c : m_fallback;
        return m_advance[cp] * size;
    }

    public void Dispose()
    {
        if (!m_loaded) return;
        m_loaded = false;
        Raylib.UnloadTexture(m_texture);
    }
}
