namespace Platform;

/// <summary>
/// Every file the game writes for the player (a report, a recording, a picture, a table) is made here: as a
/// new file beside its name, then renamed into place. Whatever sat at the name (a link, a second name of
/// another file) is replaced, never written through, and nothing is made before there is something to write.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Null when <paramref name="path"/> can take an output; else why not: what sits there is a folder, a FIFO,
    /// a device or a socket (links followed), or the nearest folder that exists cannot be written.
    /// </summary>
    public static string? Problem(string path)
    {
        string full = Path.GetFullPath(path);
        if (RegularFile.NotRegular(full) is { } why) return why;
        string? folder = Path.GetDirectoryName(full);
        // Missing folders are made when the file is written; the nearest one there must take new files.
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"{folder} is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder is null) return "no folder on its path exists";
        try
        {
            string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"files cannot be made in {folder}: {e.Message}";
        }
    }

    /// <summary>Writes the whole file at once.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = Begin(path);
        file.Stream.Write(bytes);
        file.Commit();
    }

    /// <summary>
    /// A new, empty file beside <paramref name="path"/>, made exclusively (so a link planted at its name fails the
    /// open rather than being followed). Nothing appears at the path until <see cref="Writer.Commit"/>. Throws
    /// <see cref="IOException"/> when what is at the path (links followed) is not a regular file.
    /// </summary>
    public static Writer Begin(string path)
    {
        string full = Path.GetFullPath(path);
        // Renaming over a device or FIFO would take it off the system for every program: refuse, as the check does.
        if (RegularFile.NotRegular(full) is { } why) throw new IOException($"{full}: {why}");
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{full} has no folder");
        Directory.CreateDirectory(folder);
        string temp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp";
        // Unbuffered (the writers buffer themselves), and delete sharing lets the rename happen while it is open on Windows too.
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete, bufferSize: 0);
        return new Writer(full, temp, stream);
    }

    /// <summary>An output being written; dropped (its file deleted) unless committed.</summary>
    public sealed class Writer : IDisposable
    {
        private readonly string m_temp;
        private bool m_disposed;

        internal Writer(string path, string temp, FileStream stream)
        {
            Path = path;
            m_temp = temp;
            Stream = stream;
        }

        /// <summary>The name the file ends up at.</summary>
        public string Path { get; }

        public FileStream Stream { get; }

        public bool Committed { get; private set; }

        /// <summary>
        /// Puts what is written so far on disk and renames the file into place. The stream stays open: what is
        /// written after goes into the file now at <see cref="Path"/>, which is this run's own new file.
        /// </summary>
        public void Commit()
        {
            if (Committed) return;
            Stream.Flush(flushToDisk: true);
            if (RegularFile.NotRegular(Path) is { } why) throw new IOException($"{Path}: {why}");
            File.Move(m_temp, Path, overwrite: true);
            Committed = true;
        }

        public void Dispose()
        {
            if (m_disposed) return;
            m_disposed = true;
            try
            {
                if (Committed) Stream.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                // What reached the file stays; the writer's owner reports a failing disk where it met it.
            }
            Stream.Dispose(); // unbuffered, so closing has nothing left to write
            if (!Committed) TryDelete(m_temp);
        }

        private static void TryDelete(string file)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
