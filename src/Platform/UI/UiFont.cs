using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Glyph atlases of the UI's font files, rasterised by raylib from the shipped TrueType data, one per file
/// and size bucket and only when a glyph of that file is first drawn at that size. Buckets step by 1.5x,
/// so a glyph is never drawn more than 1.5 times smaller than it was rasterised and bilinear filtering
/// keeps it smooth at every size.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private static readonly int[] s_buckets = { 12, 18, 27, 40, 60, 90, 135, 200 };

    // The CJK files hold few characters but large ones: past this bucket they are scaled up instead.
    private const int LARGE_FILE_MAX_BUCKET = 5;

    private Atlas?[][] m_atlases = Array.Empty<Atlas?[]>();
    private Task<Raster>?[][] m_pending = Array.Empty<Task<Raster>?[]>(); // being rasterised on workers
    private bool m_disposed;

    /// <summary>Atlases built in this process and the drawing thread's milliseconds spent on them (waiting for a rasterisation
    /// still on a worker, or rasterising in place, and the upload); start-up cost is measured from these.</summary>
    public static int AtlasCount { get; private set; }
    public static double BuildMilliseconds { get; private set; }

    /// <summary>Milliseconds spent reading the font files' tables (once per process).</summary>
    public static double ReadMilliseconds { get; private set; }

    /// <summary>An atlas rasterised on the CPU (any thread), waiting for its upload on the drawing thread.</summary>
    private sealed class Raster
    {
        public Raylib_cs.Image Image;
        public Rectangle[] Src = Array.Empty<Rectangle>();
        public Vector2[] Offset = Array.Empty<Vector2>();
        public int Size;
    }

    internal sealed class Atlas
    {
        public Texture2D Texture;
        public Rectangle[] Src = Array.Empty<Rectangle>();
        public Vector2[] Offset = Array.Empty<Vector2>();
        public float Size;
    }

    /// <summary>Reads the font files' tables (no rasterising) and installs their metrics for layout.</summary>
    public void Load()
    {
#pragma warning disable RS0030 // measuring: font load time, for --stats
        long t0 = Stopwatch.GetTimestamp();
        var files = UiFonts.Files;
        ReadMilliseconds += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
#pragma warning restore RS0030
        m_atlases = new Atlas?[files.Length][];
        m_pending = new Task<Raster>?[files.Length][];
        for (int i = 0; i < files.Length; i++)
        {
            m_atlases[i] = new Atlas?[s_buckets.Length];
            m_pending[i] = new Task<Raster>?[s_buckets.Length];
        }
    }

    private static int Bucket(FontFile file, float pixelHeight)
    {
        int max = file.IsWide ? LARGE_FILE_MAX_BUCKET : s_buckets.Length - 1;
        int b = 0;
        while (b < max && s_buckets[b] < pixelHeight) b++;
        return b;
    }

    /// <summary>
    /// Starts rasterising a file's atlas for a pixel height on a worker, if it is neither built nor on its way:
    /// the renderer asks for everything a frame will draw before drawing it, so a new screen's sizes are
    /// rasterised side by side instead of one after another in the middle of the frame.
    /// </summary>
    public void Request(FontFile file, float pixelHeight)
    {
        if (m_disposed || file.Index >= m_atlases.Length) return;
        int b = Bucket(file, pixelHeight);
        if (m_atlases[file.Index][b] is not null || m_pending[file.Index][b] is not null) return;
        m_pending[file.Index][b] = StartRaster(file, s_buckets[b]);
    }

    [NotFrameCode("once per font and size: the worker's task allocates anyway")]
    private Task<Raster> StartRaster(FontFile file, int size) => Task.Run(() => Rasterize(file, size));

    /// <summary>The atlas that draws a file's glyphs at a pixel height, built on first use.</summary>
    public Atlas? Get(FontFile file, float pixelHeight)
    {
        if (m_disposed || file.Index >= m_atlases.Length) return null;
        int b = Bucket(file, pixelHeight);
        var slots = m_atlases[file.Index];
        if (slots[b] is { } built) return built;
#pragma warning disable RS0030 // measuring: atlas build time, for --stats
        long t0 = Stopwatch.GetTimestamp();
        var pending = m_pending[file.Index][b];
        m_pending[file.Index][b] = null;
        var raster = pending is not null ? pending.GetAwaiter().GetResult() : Rasterize(file, s_buckets[b]);
        var atlas = Upload(file, raster);
        slots[b] = atlas;
        AtlasCount++;
        BuildMilliseconds += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
#pragma warning restore RS0030
        return atlas;
    }

    /// <summary>CPU work only (raylib's TrueType rasteriser and atlas packer), so it may run on a worker.</summary>
    private static Raster Rasterize(FontFile file, int size)
    {
        var cps = file.Codepoints;
        GlyphInfo* glyphs;
        // Accented capitals rise above the em box; raylib warns about each one, which is expected here.
        using (RaylibLog.Quiet())
        {
            fixed (byte* data = file.Data)
            fixed (int* codepoints = cps)
                glyphs = Raylib.LoadFontData(data, file.Data.Length, size, codepoints, cps.Length, FontType.Default);
        }
        if (glyphs == null) throw new InvalidOperationException($"raylib could not rasterise {file.Name} at {size} px");
        Rectangle* recs = null;
        var raster = new Raster { Size = size, Src = new Rectangle[cps.Length], Offset = new Vector2[cps.Length] };
        try
        {
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, 4, 0);
            // Grey-and-alpha atlases sample slowly in software GL; plain RGBA is the fast path everywhere.
            raster.Image = ToRgba(image);
            for (int i = 0; i < cps.Length; i++)
            {
                raster.Src[i] = recs[i];
                raster.Offset[i] = new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            if (recs != null) Raylib.MemFree(recs);
        }
        return raster;
    }

    /// <summary>
    /// Grey-and-alpha to RGBA, byte for byte. raylib's own conversion goes through 16 bytes of floats a pixel, and
    /// with several sizes rasterised at once that was most of the window's peak memory.
    /// </summary>
    internal static Raylib_cs.Image ToRgba(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            return image;
        }
        int n = image.Width * image.Height;
        var src = (byte*)image.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)(n * 4));
        GreyAlphaToRgba(new ReadOnlySpan<byte>(src, n * 2), new Span<byte>(dst, n * 4));
        Raylib.MemFree(src);
        image.Data = dst;
        image.Format = PixelFormat.UncompressedR8G8B8A8;
        image.Mipmaps = 1;
        return image;
    }

    internal static void GreyAlphaToRgba(ReadOnlySpan<byte> greyAlpha, Span<byte> rgba)
    {
        for (int i = 0, n = greyAlpha.Length / 2; i < n; i++)
        {
            byte grey = greyAlpha[2 * i];
            rgba[4 * i] = grey;
            rgba[4 * i + 1] = grey;
            rgba[4 * i + 2] = grey;
            rgba[4 * i + 3] = greyAlpha[2 * i + 1];
        }
    }

    private static Atlas Upload(FontFile file, Raster raster)
    {
        var atlas = new Atlas { Size = raster.Size, Src = raster.Src, Offset = raster.Offset };
        atlas.Texture = Raylib.LoadTextureFromImage(raster.Image);
        Raylib.UnloadImage(raster.Image);
        if (atlas.Texture.Id == 0) throw new InvalidOperationException($"the {file.Name} atlas at {raster.Size} px could not be uploaded");
        // A glyph is drawn at most 1.5 times smaller than rasterised, so bilinear filtering is enough:
        // no mip chain to build (that was most of an atlas's cost under software GL).
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        return atlas;
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        // Rasterisations still on their way: their images are ours to free.
        foreach (var slots in m_pending)
            foreach (var task in slots)
                if (task is not null)
                {
                    try
                    {
                        Raylib.UnloadImage(task.GetAwaiter().GetResult().Image);
                    }
                    catch (InvalidOperationException)
                    {
                    }
                }
        m_pending = Array.Empty<Task<Raster>?[]>();
        foreach (var slots in m_atlases)
            foreach (var a in slots)
                if (a is not null && a.Texture.Id != 0) Raylib.UnloadTexture(a.Texture);
        m_atlases = Array.Empty<Atlas?[]>();
    }
}
