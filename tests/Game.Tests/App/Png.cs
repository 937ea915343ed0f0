/*
 * Turns a PNG file into packed RGB bytes, three per pixel, top row first. Read joins the IDAT
 * chunks, inflates them as one zlib stream, undoes each row's filter (with Paeth for type 4) and
 * drops any alpha.
 */
using System.IO.Compression;

namespace Game.Tests.App;

/// <summary>Just enough of PNG for the window's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class Png
{
    public static (int Width, int Height, byte[] Rgb) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        int Be(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        // The signature takes 8 bytes and the IHDR chunk's length and type 8 more, so its fields
        // start at 16.
        int w = Be(16), h = Be(20), channels = b[25] == 6 ? 4 : 3;
        Assert.True(b[24] == 8 && (b[25] == 2 || b[25] == 6) && b[28] == 0, "an unexpected PNG layout");
        using var idat = new MemoryStream();
        for (int at = 8; at < b.Length;)
        {
            int len = Be(at);
            if (b[at + 4] == 'I' && b[at + 5] == 'D' && b[at + 6] == 'A' && b[at + 7] == 'T') idat.Write(b, at + 8, len);
            // The 12 bytes are the chunk's length, type and CRC; the CRC is skipped unchecked.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * channels;
        var pixels = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            // Inflated rows are stride + 1 bytes long, the filter type first.
            int filter = data[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = data[y * (stride + 1) + 1 + x];
                // The cast keeps the sum modulo 256, as PNG filters need: 200 + 100 gives 44.
                pixels[y * stride + x] = (byte)(filter switch
                {
                    1 => v + a,
                    2 => v + up,
                    3 => v + (a + up) / 2,
                    4 => v + Paeth(a, up, c),
                    _ => v,
                });
            }
        }
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++)
            for (int k = 0; k < 3; k++) rgb[i * 3 + k] = pixels[i * channels + k];
        return (w, h, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. For 10, 20, 15 the estimate is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
