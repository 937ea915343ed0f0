namespace Platform;

/// <summary>
/// A picture made in code: RGBA pixels, top row first. The desktop renderer uploads it on first use;
/// headless hosts never do. Pixels are copied, so changing the source array later changes nothing.
/// </summary>
[ShareOnClone]
public sealed class Sprite
{
    private byte[]? m_pixels;
    private readonly Task<byte[]>? m_drawing; // pixels still being drawn on a worker thread
    internal Raylib_cs.Texture2D m_texture; // owned by the renderer once uploaded
    internal bool m_uploaded;

    private Sprite(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        m_pixels = pixels;
    }

    private Sprite(string name, int width, int height, Task<byte[]> drawing)
    {
        Name = name;
        Width = width;
        Height = height;
        m_drawing = drawing;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Smooth scaling when drawn larger or smaller than its pixels (off for pixel art).</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>The pixels; a generated sprite's are waited for here (at its upload), if still being drawn.</summary>
    internal ReadOnlySpan<byte> Pixels => m_pixels ??= m_drawing!.GetAwaiter().GetResult();

    /// <summary>A sprite from RGBA bytes (4 per pixel, top row first).</summary>
    public static Sprite FromPixels(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size, not {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        return new Sprite(name, width, height, rgba.ToArray());
    }

    /// <summary>
    /// A sprite whose pixel colours come from a function of (x, y), y counted from the top. The function runs on a
    /// worker thread, so it must be plain arithmetic that touches no scene or engine state.
    /// </summary>
    public static Sprite Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size, not {width}x{height}");
        ArgumentNullException.ThrowIfNull(pixel);
        // Drawn on a worker thread, off the way to the first frame (a soft star is a quarter of a million
        // samples); only an upload waits for it, and a headless host never uploads.
        return new Sprite(name, width, height, Task.Run(() => Draw(width, height, pixel)));
    }

    private static byte[] Draw(int width, int height, Func<int, int, Color> pixel)
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int i = (y * width + x) * 4;
                data[i] = ToByte(c.R);
                data[i + 1] = ToByte(c.G);
                data[i + 2] = ToByte(c.B);
                data[i + 3] = ToByte(c.A);
            }
        }
        return data;
    }

    /// <summary>A white disc with a soft one-pixel edge.</summary>
    public static Sprite Circle(int diameter) => Ring(diameter, diameter / 2f);

    /// <summary>A white ring of the given thickness in pixels, edges antialiased.</summary>
    public static Sprite Ring(int diameter, float thickness)
    {
        float r = diameter / 2f;
        float inner = r - thickness;
        return Generate($"ring{diameter}x{thickness}", diameter, diameter, (x, y) =>
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f);
            return new Color(1f, 1f, 1f, a);
        });
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
