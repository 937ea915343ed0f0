using System.Text;
using Platform;

/// <summary>
/// The --report file, one flushed JSON line per attempt. Nothing is made until the first attempt ends; that
/// line goes into a new file beside the name, which is then renamed into place, and the lines after it are
/// appended to that same new file. So a crash loses no line already written, and whatever sat at the name
/// before (a link, another name of some file) is replaced, never written through.
/// </summary>
public sealed class ReportWriter : IDisposable
{
    private OutputFile.Writer? m_file;
    private StreamWriter? m_writer;
    private bool m_failed;

    private ReportWriter(string path) => Path = path;

    public string Path { get; }

    /// <summary>The report for a path the start-up checks have passed; nothing is written yet.</summary>
    public static ReportWriter Open(string path) => new(System.IO.Path.GetFullPath(path));

    /// <summary>Appends one attempt; a failing disk is logged once and play goes on.</summary>
    public void Write(AttemptReport report)
    {
        if (m_failed) return;
        try
        {
            if (m_writer is null)
            {
                m_file = OutputFile.Begin(Path);
                m_writer = new StreamWriter(m_file.Stream, new UTF8Encoding(false)) { AutoFlush = true };
                m_writer.WriteLine(report.ToJsonLine());
                m_file.Commit();
            }
            else
            {
                m_writer.WriteLine(report.ToJsonLine());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
        }
    }

    public void Dispose()
    {
        m_file?.Dispose(); // the lines are flushed as written; this puts them on disk and closes the file
    }

    private void Failed(Exception e)
    {
        if (m_failed) return;
        m_failed = true;
        Platform.GameLog.Error($"Could not write to the report '{Path}': {e.Message}; the rest of the run is not reported.");
    }
}
