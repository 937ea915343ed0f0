/*
 * Loads a screenshot into memory and lets a test read single pixels or the mean colour of a band
 * of columns. Load is the way in, as the constructor is private: it walks the chunks, inflates the
 * image data row by row and keeps RGB only. The indexer and Mean then read that array, which is
 * not changed after loading.
 */
using System.IO.Compression;

namespace Game.Tests.App;

/// <summary>The pixels of an 8-bit RGB or RGBA PNG, as the game's screenshots are written; enough to read what a window showed.</summary>
public sealed class PngPixels
{
    private readonly byte[] m_rgb;

    private PngPixels(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        m_rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another without padding. Only the array's bounds are checked, so
            // an x equal to Width reads the first pixel of the next row.
            int at = (y * Width + x) * 3;
            return (m_rgb[at], m_rgb[at + 1], m_rgb[at + 2]);
        }
    }

    /// <summary>The mean colour over columns x0 (inclusive) to x1 (exclusive), all rows.</summary>
    public (double R, double G, double B) Mean(int x0 = 0, int x1 = -1)
    {
        // Any negative x1 stands for the right edge, which lets the default cover the whole width.
        if (x1 < 0) x1 = Width;
        double r = 0, g = 0, b = 0;
        for (int y = 0; y < Height; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = this[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        // An empty range (x0 equal to x1) makes n zero, and the means come out as NaN.
        double n = (double)Height * (x1 - x0);
        return (r / n, g / n, b / n);
    }

    public static PngPixels Load(string path)
    {
        var b = File.ReadAllBytes(path);
        int Be(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= b.Length;)
        {
            int length = Be(at);
            string type = System.Text.Encoding.ASCII.GetString(b, at + 4, 4);
            if (type == "IHDR")
            {
                width = Be(at + 8);
                height = Be(at + 12);
                if (b[at + 16] != 8 || b[at + 20] != 0) throw new NotSupportedException("only 8-bit, non-interlaced pictures");
                channels = b[at + 17] switch { 2 => 3, 6 => 4, var c => throw new NotSupportedException($"colour type {c}") };
            }
            else if (type == "IDAT") idat.Write(b, at + 8, length);
            at += 12 + length;
        }
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Starts as zeros, which is what PNG prescribes for the row above the first. The two
        // buffers swap after each row, so only two rows are held unfiltered at a time.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int filter = inflate.ReadByte();
            inflate.ReadExactly(line);
            for (int x = 0; x < stride; x++)
            {
                // Both neighbours are already restored bytes: line is rewritten from left to
                // right, and a lies one whole pixel back, not one byte.
                int a = x >= channels ? line[x - channels] : 0, up = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int predictor = filter switch
                {
                    1 => a,
                    2 => up,
                    3 => (a + up) / 2,
                    4 => Paeth(a, up, c),
                    _ => 0,
                };
                // The cast wraps modulo 256: a stored 250 with a predictor of 10 gives 4.
                line[x] = (byte)(line[x] + predictor);
            }
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = line[x * channels + k];
            (prev, line) = (line, prev);
        }
        return new PngPixels(width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
