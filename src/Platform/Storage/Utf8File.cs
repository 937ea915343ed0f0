using System.Text;

namespace Platform;

/// <summary>Reads a text file that must be UTF-8: a UTF-8 byte-order mark is dropped, any other is no reason to guess another encoding.</summary>
public static class Utf8File
{
    private static readonly UTF8Encoding s_strict = new(false, true);

    /// <summary>What a content file may weigh; the shipped ones are a few kilobytes.</summary>
    public const int DEFAULT_MAX_BYTES = 4 * 1024 * 1024;

    /// <summary>
    /// The file's text; throws <see cref="DecoderFallbackException"/> when it is not UTF-8, an <see cref="IOException"/>
    /// when it is not a regular file or holds more than <paramref name="maxBytes"/>, or the usual IO exceptions.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes = DEFAULT_MAX_BYTES)
    {
        var bytes = RegularFile.ReadAllBytes(path, maxBytes, out bool tooLarge);
        if (tooLarge) throw new IOException($"it is more than {maxBytes} bytes");
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return s_strict.GetString(bytes, skip, bytes.Length - skip);
    }
}
