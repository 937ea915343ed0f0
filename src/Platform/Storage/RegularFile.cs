namespace Platform;

/// <summary>
/// Reads files the game is handed (scripts, content, settings) safely: a FIFO would block the open for ever
/// and a device reports a size of 0 yet never ends, so only regular files are opened, and reads stop at a cap.
/// </summary>
public static class RegularFile
{
    /// <summary>Null when <paramref name="path"/> (links followed) is a regular file, is missing, or its kind cannot be told; else what it is instead.</summary>
    public static string? NotRegular(string path)
    {
        string? kind = Kind(path);
        return kind is null ? null : $"it is {kind}, not a regular file";
    }

    /// <summary>
    /// The file's bytes, refusing what is not a regular file and anything past <paramref name="maxBytes"/>;
    /// the size the file system reports is not trusted, the read itself stops.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes, out bool tooLarge)
    {
        if (NotRegular(path) is { } why) throw new IOException(why);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int n = fs.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        tooLarge = filled > maxBytes;
        if (filled != buffer.Length || tooLarge) Array.Resize(ref buffer, Math.Min(filled, maxBytes));
        return buffer;
    }

    private static string? Kind(string path)
    {
        if (FileStatus.Of(path) is not { } status) return null;
        return (status.Mode & S_IFMT) switch
        {
            S_IFREG => null,
            S_IFDIR => "a folder",
            S_IFIFO => "a FIFO",
            S_IFCHR => "a character device",
            S_IFBLK => "a block device",
            S_IFSOCK => "a socket",
            _ => "an unknown kind",
        };
    }

    private const uint S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
}
