/// <summary>The --report file: opened before play so a bad path fails at once, one flushed JSON line per attempt.</summary>
public sealed class ReportWriter : IDisposable
{
    private readonly StreamWriter m_writer;
    private bool m_failed;

    private ReportWriter(StreamWriter writer) => m_writer = writer;

    public string Path { get; private init; } = "";

    /// <summary>Creates (or empties) the file; throws <see cref="UsageException"/> with the reason when it cannot.</summary>
    public static ReportWriter Open(string path)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new ReportWriter(new StreamWriter(stream) { AutoFlush = true }) { Path = full };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            throw new UsageException($"cannot write the report '{path}': {e.Message}");
        }
    }

    /// <summary>Appends one attempt; a failing disk is logged once and play goes on.</summary>
    public void Write(AttemptReport report)
    {
        if (m_failed) return;
        try
        {
            m_writer.WriteLine(report.ToJsonLine());
        }
        catch (IOException e)
        {
            Failed(e);
        }
    }

    public void Dispose()
    {
        try
        {
            m_writer.Dispose();
        }
        catch (IOException e)
        {
            // The last buffered line could not go out; the stream is closed regardless.
            Failed(e);
        }
    }

    private void Failed(IOException e)
    {
        if (m_failed) return;
        m_failed = true;
        Platform.GameLog.Error($"Could not write to the report '{Path}': {e.Message}; the rest of the run is not reported.");
    }
}
