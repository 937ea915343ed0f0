using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Glyph atlases of the UI's font files, rasterised by raylib from the shipped TrueType data, one per file
/// and size bucket and only when a glyph of that file is first drawn at that size. Buckets step by 1.5x,
/// so a glyph is never drawn more than 1.5 times smaller than it was rasterised and bilinear filtering
/// keeps it smooth at every size.
/// An atlas of a text or display file holds the printable ASCII characters and the others drawn at its size so
/// far, not the whole file: a whole 135 px atlas was 16 MB, for a title of a few letters. A character it lacks is
/// added by building the atlas again (rare: ASCII covers English and numbers, and a screen's characters are
/// asked for together before it is drawn). The CJK files keep every glyph, as their atlases stop at 90 px.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private static readonly int[] s_buckets = { 12, 18, 27, 40, 60, 90, 135, 200 };

    // The CJK files hold few characters but large ones: past this bucket they are scaled up instead.
    private const int LARGE_FILE_MAX_BUCKET = 5;

    // Empty pixels around each glyph, so bilinear filtering never reaches a neighbour.
    private const int PADDING = 4;

    private Atlas?[][] m_atlases = Array.Empty<Atlas?[]>();
    private Pending?[][] m_pending = Array.Empty<Pending?[]>(); // being rasterised on workers
    private bool[]?[][] m_wanted = Array.Empty<bool[]?[]>(); // characters asked for, per file and bucket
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
        public bool[] Has = Array.Empty<bool>();
        public int Size;
    }

    private sealed class Pending
    {
        public required Task<Raster> Task;
        public required bool[] Has;
    }

    internal sealed class Atlas
    {
        public Texture2D Texture;
        public Rectangle[] Src = Array.Empty<Rectangle>();
        public Vector2[] Offset = Array.Empty<Vector2>();
        public bool[] Has = Array.Empty<bool>();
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
        m_pending = new Pending?[files.Length][];
        m_wanted = new bool[]?[files.Length][];
        for (int i = 0; i < files.Length; i++)
        {
            m_atlases[i] = new Atlas?[s_buckets.Length];
            m_pending[i] = new Pending?[s_buckets.Length];
            m_wanted[i] = new bool[]?[s_buckets.Length];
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
    /// Notes that a file's character (<paramref name="slot"/>) will be drawn at a pixel height. The renderer asks for
    /// everything a frame will draw before drawing it, then has <see cref="StartRequested"/> rasterise the new
    /// atlases on workers side by side, instead of one after another in the middle of the frame.
    /// </summary>
    public void Request(FontFile file, float pixelHeight, int slot)
    {
        if (m_disposed || file.Index >= m_atlases.Length) return;
        int b = Bucket(file, pixelHeight);
        if (m_atlases[file.Index][b] is { } built && built.Has[slot]) return;
        var wanted = Wanted(file, b);
        wanted[slot] = true;
    }

    /// <summary>Starts rasterising every atlas asked for that is neither built with its characters nor on its way.</summary>
    public void StartRequested()
    {
        for (int f = 0; f < m_wanted.Length; f++)
        {
            for (int b = 0; b < s_buckets.Length; b++)
            {
                var wanted = m_wanted[f][b];
                if (wanted is null) continue;
                var built = m_atlases[f][b];
                var pending = m_pending[f][b];
                if (pending is not null ? Covers(pending.Has, wanted) : built is not null && Covers(built.Has, wanted)) continue;
                var file = UiFonts.Files[f];
                var has = Union(wanted, built?.Has, pending?.Has);
                Drop(pending);
                m_pending[f][b] = StartRaster(file, s_buckets[b], has);
            }
        }
    }

    [NotFrameCode("once per font, size and new character: the worker's task allocates anyway")]
    private static Pending StartRaster(FontFile file, int size, bool[] has) =>
        new() { Task = Task.Run(() => Rasterize(file, size, has)), Has = has };

    /// <summary>
    /// The atlas that draws a file's character <paramref name="slot"/> at a pixel height, built (or built again with
    /// the character added) on first use.
    /// </summary>
    public Atlas? Get(FontFile file, float pixelHeight, int slot)
    {
        if (m_disposed || file.Index >= m_atlases.Length) return null;
        int b = Bucket(file, pixelHeight);
        if (m_atlases[file.Index][b] is { } built && built.Has[slot]) return built;
        return Take(file, b, slot);
    }

    [NotFrameCode("once per font, size and new character")]
    private Atlas? Take(FontFile file, int b, int slot)
    {
#pragma warning disable RS0030 // measuring: atlas build time, for --stats
        long t0 = Stopwatch.GetTimestamp();
        var old = m_atlases[file.Index][b];
        var pending = m_pending[file.Index][b];
        m_pending[file.Index][b] = null;
        var wanted = Wanted(file, b);
        wanted[slot] = true;
        Raster raster;
        if (pending is not null && pending.Has[slot])
        {
            raster = pending.Task.GetAwaiter().GetResult();
        }
        else
        {
            Drop(pending);
            raster = Rasterize(file, s_buckets[b], Union(wanted, old?.Has, pending?.Has));
        }
        var atlas = Upload(file, raster);
        if (old is not null)
        {
            // Quads of this frame may still wait in the batch on the old texture: they are drawn first.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(old.Texture);
        }
        m_atlases[file.Index][b] = atlas;
        AtlasCount++;
        BuildMilliseconds += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
#pragma warning restore RS0030
        return atlas;
    }

    // A rasterisation that lacks what was asked for since: its image is freed when it ends.
    private static void Drop(Pending? pending) =>
        pending?.Task.ContinueWith(static t => { if (t.IsCompletedSuccessfully) Raylib.UnloadImage(t.GetAwaiter().GetResult().Image); }, TaskScheduler.Default);

    private bool[] Wanted(FontFile file, int b) => m_wanted[file.Index][b] ??= FirstSet(file);

    // What an atlas holds from the start: every glyph of a CJK file, the printable ASCII ones of the others.
    [NotFrameCode("once per font and size")]
    private static bool[] FirstSet(FontFile file)
    {
        var cps = file.Codepoints;
        var has = new bool[cps.Length];
        for (int i = 0; i < cps.Length; i++) has[i] = file.IsWide || (cps[i] >= 0x20 && cps[i] < 0x7F);
        return has;
    }

    private static bool Covers(bool[] has, bool[] wanted)
    {
        for (int i = 0; i < wanted.Length; i++)
            if (wanted[i] && !has[i]) return false;
        return true;
    }

    [NotFrameCode("once per font, size and new character")]
    private static bool[] Union(bool[] a, bool[]? b, bool[]? c)
    {
        var u = (bool[])a.Clone();
        for (int i = 0; i < u.Length; i++) u[i] |= (b is not null && b[i]) || (c is not null && c[i]);
        return u;
    }

    /// <summary>CPU work only (raylib's TrueType rasteriser and our packing), so it may run on a worker.</summary>
    private static Raster Rasterize(FontFile file, int size, bool[] has)
    {
        var all = file.Codepoints;
        int count = 0;
        for (int i = 0; i < has.Length; i++) if (has[i]) count++;
        var cps = new int[count];
        var slotOf = new int[count];
        for (int i = 0, k = 0; i < has.Length; i++)
            if (has[i]) { cps[k] = all[i]; slotOf[k++] = i; }
        var raster = new Raster { Size = size, Src = new Rectangle[all.Length], Offset = new Vector2[all.Length], Has = has };
        if (count == 0) throw new InvalidOperationException($"no characters of {file.Name} to rasterise at {size} px");
        GlyphInfo* glyphs;
        // Accented capitals rise above the em box; raylib warns about each one, which is expected here.
        using (RaylibLog.Quiet())
        {
            fixed (byte* data = file.Data)
            fixed (int* codepoints = cps)
                glyphs = Raylib.LoadFontData(data, file.Data.Length, size, codepoints, count, FontType.Default);
        }
        if (glyphs == null) throw new InvalidOperationException($"raylib could not rasterise {file.Name} at {size} px");
        try
        {
            var widths = new int[count];
            var heights = new int[count];
            for (int i = 0; i < count; i++)
            {
                widths[i] = glyphs[i].Image.Data == null ? 0 : glyphs[i].Image.Width;
                heights[i] = glyphs[i].Image.Data == null ? 0 : glyphs[i].Image.Height;
            }
            var at = Pack(widths, heights, PADDING, out int width, out int height);
            // White everywhere, the glyphs in the alpha: filtering at a glyph's edge then never darkens it.
            int pixels = width * height;
            var dst = (uint*)Raylib.MemAlloc((uint)(pixels * 4));
            new Span<uint>(dst, pixels).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
            var bytes = (byte*)dst;
            for (int i = 0; i < count; i++)
            {
                int w = widths[i], h = heights[i];
                var src = (byte*)glyphs[i].Image.Data;
                for (int y = 0; y < h; y++)
                {
                    var row = bytes + ((at[i].Y + y) * width + at[i].X) * 4 + 3;
                    for (int x = 0; x < w; x++) row[4 * x] = src[y * w + x];
                }
                int slot = slotOf[i];
                raster.Src[slot] = new Rectangle(at[i].X, at[i].Y, w, h);
                raster.Offset[slot] = new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY);
            }
            raster.Image = new Raylib_cs.Image
            {
                Data = dst, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, count);
        }
        return raster;
    }

    /// <summary>
    /// Places rectangles in shelves, tallest first, each with <paramref name="padding"/> empty pixels all round, in
    /// the narrowest power-of-two width that keeps the atlas no taller than wide; the height is what the shelves
    /// take, rounded up to 4 pixels. Returns each rectangle's top-left corner.
    /// </summary>
    internal static (int X, int Y)[] Pack(int[] widths, int[] heights, int padding, out int width, out int height)
    {
        int n = widths.Length;
        var order = new int[n];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            area += (long)(widths[i] + 2 * padding) * (heights[i] + 2 * padding);
            widest = Math.Max(widest, widths[i] + 2 * padding);
        }
        // Tallest first, then widest, then in the file's order: the same characters always pack the same way.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : widths[a] != widths[b] ? widths[b].CompareTo(widths[a]) : a.CompareTo(b));
        width = 64;
        while (width < widest || (long)width * width < area) width *= 2;
        var at = new (int X, int Y)[n];
        while (true)
        {
            int x = 0, y = 0, shelf = 0;
            for (int k = 0; k < n; k++)
            {
                int i = order[k];
                int w = widths[i] + 2 * padding, h = heights[i] + 2 * padding;
                if (x + w > width)
                {
                    y += shelf;
                    x = 0;
                    shelf = 0;
                }
                at[i] = (x + padding, y + padding);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            height = (y + shelf + 3) & ~3;
            if (height <= width) return at;
            width *= 2;
        }
    }

    private static Atlas Upload(FontFile file, Raster raster)
    {
        var atlas = new Atlas { Size = raster.Size, Src = raster.Src, Offset = raster.Offset, Has = raster.Has };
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
            foreach (var pending in slots)
                if (pending is not null)
                {
                    try
                    {
                        Raylib.UnloadImage(pending.Task.GetAwaiter().GetResult().Image);
                    }
                    catch (InvalidOperationException)
                    {
                    }
                }
        m_pending = Array.Empty<Pending?[]>();
        foreach (var slots in m_atlases)
            foreach (var a in slots)
                if (a is not null && a.Texture.Id != 0) Raylib.UnloadTexture(a.Texture);
        m_atlases = Array.Empty<Atlas?[]>();
    }
}
