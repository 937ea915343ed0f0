namespace Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the game's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double UnscaledSeconds);

/// <summary>
/// The error log the game writes its own messages to. Keeps the recent lines in memory so tests
/// and tools can read them, echoes to standard error when asked, and raises an event per line.
/// </summary>
public static class GameLog
{
    private const int KEEP = 2000;
    private static readonly object s_lock = new();
    private static readonly Queue<LogEntry> s_recent = new();
    private static int s_errors;
    private static int s_warnings;

    /// <summary>Write warnings and errors to standard error (the game turns this on; tests leave it off).</summary>
    public static bool EchoToStandardError { get; set; }

    /// <summary>Also echo plain lines.</summary>
    public static bool EchoInfo { get; set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static int ErrorCount { get { lock (s_lock) return s_errors; } }
    public static int WarningCount { get { lock (s_lock) return s_warnings; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception: one line on standard error, the trace kept with the line in the log.</summary>
    public static void Exception(string where, Exception e) =>
        Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}", e.StackTrace);

    public static void Write(LogLevel level, string message) => Write(level, message, trace: null);

    private static void Write(LogLevel level, string message, string? trace)
    {
        // A message may carry a file name or a token from outside; it never reaches a terminal raw.
        message = LogText.Printable(message);
        double t = Engine.CurrentOrNull?.Clock?.UnscaledSeconds ?? 0;
        var entry = new LogEntry(level, trace is null ? message : message + "\n" + trace, t);
        lock (s_lock)
        {
            s_recent.Enqueue(entry);
            if (s_recent.Count > KEEP) s_recent.Dequeue();
            if (level == LogLevel.Error) s_errors++;
            else if (level == LogLevel.Warning) s_warnings++;
        }
        if (EchoToStandardError && (level != LogLevel.Info || EchoInfo))
        {
            Console.Error.WriteLine(level switch
            {
                LogLevel.Error => "error: " + message,
                LogLevel.Warning => "warning: " + message,
                _ => message,
            });
        }
        Logged?.Invoke(entry);
    }

    /// <summary>The lines kept in memory, oldest first.</summary>
    public static LogEntry[] Recent()
    {
        lock (s_lock) return s_recent.ToArray();
    }

    /// <summary>Lines of one level containing a text (all lines of the level for an empty text).</summary>
    public static int Count(LogLevel level, string contains = "")
    {
        int n = 0;
        lock (s_lock)
        {
            foreach (var e in s_recent)
                if (e.Level == level && e.Message.Contains(contains, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_recent.Clear();
            s_errors = 0;
            s_warnings = 0;
        }
    }
}
