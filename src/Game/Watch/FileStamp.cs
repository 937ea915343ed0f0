/// <summary>
/// What a poll sees of a content file or folder without reading it: sizes and write times folded into one
/// number. Two polls that agree mean the editor has stopped writing.
/// </summary>
public static class FileStamp
{
    /// <summary>The stamp of one file; a missing or unreadable one has a stamp of its own, so its return is a change too.</summary>
    public static long OfFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return 1;
            return Fold(Fold(17, info.Length), info.LastWriteTimeUtc.Ticks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 2;
        }
    }

    /// <summary>The stamp of every model file (*.txt) of a folder: names, sizes and write times, so an added or removed model counts.</summary>
    public static long OfFolder(string folder)
    {
        try
        {
            var files = Directory.GetFiles(folder, "*.txt");
            Array.Sort(files, StringComparer.Ordinal);
            long stamp = 31;
            foreach (var file in files)
            {
                foreach (char c in Path.GetFileName(file)) stamp = Fold(stamp, c);
                stamp = Fold(stamp, OfFile(file));
            }
            return stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 3;
        }
    }

    // FNV-style mixing: stable within and across runs, unlike HashCode.
    private static long Fold(long stamp, long value) => unchecked((stamp ^ value) * 1099511628211L);
}
