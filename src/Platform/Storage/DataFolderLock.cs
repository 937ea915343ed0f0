namespace Platform;

/// <summary>
/// One running copy of the game per data folder: an advisory lock on a file in the folder, held for the run.
/// Two copies on one folder would each write the settings over the other's. The system drops the lock when
/// the process ends, however it ends, so a game that was killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "gulp-lane.lock";

    private readonly FileStream m_file;

    private DataFolderLock(FileStream file) => m_file = file;

    /// <summary>The lock file's path.</summary>
    public string FilePath => m_file.Name;

    /// <summary>Takes the folder's lock; null with <paramref name="inUse"/> or <paramref name="problem"/> saying why not.</summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        string path = Path.Combine(folder, FILE_NAME);
        try
        {
            // Only a plain file of our own: a link would have us create or lock some other file.
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                problem = $"{path} is a link, not the game's lock file; remove it";
                return null;
            }
            if (RegularFile.NotRegular(path) is { } notRegular)
            {
                problem = $"{path} cannot be the game's lock file ({notRegular}); remove it";
                return null;
            }
            // Sharing none takes the system's exclusive advisory lock on the open file (flock where there is one).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path} cannot be locked ({e.Message})";
            return null;
        }
    }

    private static bool IsSharingViolation(IOException e)
    {
        // The lock held elsewhere: EWOULDBLOCK (11 on Linux, 35 on macOS), or a Windows sharing or lock violation.
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose() => m_file.Dispose();
}
