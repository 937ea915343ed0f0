using System.Text;

namespace Platform;

/// <summary>Reads a text file that must be UTF-8: a UTF-8 byte-order mark is dropped, any other is no reason to guess another encoding.</summary>
public static class Utf8File
{
    private static readonly UTF8Encoding s_strict = new(false, true);

    /// <summary>The file's text; throws <see cref="DecoderFallbackException"/> when it is not UTF-8, or the usual IO exceptions.</summary>
    public static string ReadAllText(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return s_strict.GetString(bytes, skip, bytes.Length - skip);
    }
}
