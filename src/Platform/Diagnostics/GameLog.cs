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
/// and tools can read them, echoes warnings and errors to standard error unless the program turns that off,
/// and raises an event per line. An exception that repeats (the same one from the same place, such as a hook
/// throwing every frame) is written the first time and then as a count at 10, 100, 1000 ... times, and once
/// more with its total when its engine is disposed.
/// The lines and counts kept are the running engine's (<see cref="LogBook"/>), or the thread's while it runs
/// none: an engine starts with what its thread logged before it and hands its lines back to that thread when
/// disposed, so a program sees one log from start to end, and engines side by side (tests in parallel) do not
/// see each other's lines. Echoing and <see cref="Logged"/> are the process's.
/// </summary>
public static class GameLog
{
    [ThreadStatic] private static LogBook? s_threadBook;
    [ThreadStatic] private static List<(LogLevel Level, string Message, string? Trace)>? t_held;
    [ThreadStatic] private static int t_unechoed;

    private static LogBook ThreadBook => s_threadBook ??= new LogBook();

    private static LogBook Book => Engine.CurrentOrNull?.Log ?? ThreadBook;

    /// <summary>Write warnings and errors to standard error; on unless the program chooses otherwise.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Also echo plain lines.</summary>
    public static bool EchoInfo { get; set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static int ErrorCount => Book.ErrorCount;
    public static int WarningCount => Book.WarningCount;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs an exception: one line on standard error, the trace kept with the line in the log. The same exception
    /// from the same place again is only counted, and the count written at each power of ten.
    /// </summary>
    public static void Exception(string where, Exception e)
    {
        string line = $"Exception in {where}: {e.GetType().Name}: {e.Message}";
        long times = Book.Repeat(line + "\0" + e.StackTrace);
        if (times == 1) Write(LogLevel.Error, line, e.StackTrace);
        else if (LogBook.IsCountLine(times)) Write(LogLevel.Error, $"{line} ({times} times so far)");
    }

    /// <summary>The totals of exceptions that repeated since their last count line, written as one line each.</summary>
    internal static void WriteRepeatTotals(LogBook book)
    {
        foreach (var (line, times) in book.TakeUnreportedRepeats())
        {
            string message = LogText.Printable($"{line} ({times} times in all)");
            var entry = new LogEntry(LogLevel.Error, message, Engine.CurrentOrNull?.Clock?.UnscaledSeconds ?? 0);
            book.Add(entry);
            Echo(LogLevel.Error, message);
            Logged?.Invoke(entry);
        }
    }

    public static void Write(LogLevel level, string message) => Write(level, message, trace: null);

    private static void Write(LogLevel level, string message, string? trace)
    {
        if (t_held is { } held)
        {
            held.Add((level, message, trace));
            return;
        }
        // A message may carry a file name or a token from outside; it never reaches a terminal raw.
        message = LogText.Printable(message);
        double t = Engine.CurrentOrNull?.Clock?.UnscaledSeconds ?? 0;
        var entry = new LogEntry(level, trace is null ? message : message + "\n" + trace, t);
        Book.Add(entry);
        Echo(level, message);
        Logged?.Invoke(entry);
    }

    /// <summary>
    /// Lines this thread logs until the scope is disposed are kept but never echoed: a check on a worker thread
    /// that says its problem in one line of its own, while the main thread's lines echo.
    /// </summary>
    public static IDisposable UnechoedOnThisThread()
    {
        t_unechoed++;
        return new Unechoed();
    }

    private sealed class Unechoed : IDisposable
    {
        public void Dispose() => t_unechoed--;
    }

    private static void Echo(LogLevel level, string message)
    {
        if (EchoToStandardError && t_unechoed == 0 && (level != LogLevel.Info || EchoInfo))
        {
            Console.Error.WriteLine(level switch
            {
                LogLevel.Error => "error: " + message,
                LogLevel.Warning => "warning: " + message,
                _ => message,
            });
        }
    }

    /// <summary>
    /// Holds what this thread logs until the scope is disposed, then logs it in order. The window opens on the
    /// main thread while the engine (and the log file that listens to it) is built on another: its lines wait
    /// for the engine, so they reach its log and the file rather than racing them.
    /// </summary>
    internal static IDisposable HoldThisThread()
    {
        t_held ??= new List<(LogLevel, string, string?)>();
        return new Release();
    }

    private sealed class Release : IDisposable
    {
        public void Dispose()
        {
            var held = t_held;
            t_held = null;
            if (held is null) return;
            foreach (var (level, message, trace) in held) Write(level, message, trace);
        }
    }

    /// <summary>The lines kept in memory, oldest first.</summary>
    public static LogEntry[] Recent() => Book.Recent();

    /// <summary>Lines of one level containing a text (all lines of the level for an empty text).</summary>
    public static int Count(LogLevel level, string contains = "") => Book.Count(level, contains);

    public static void Clear() => Book.Clear();

    /// <summary>A new engine's book: it starts with what its thread has logged so far.</summary>
    internal static LogBook ForkThreadBook() => ThreadBook.Fork();

    /// <summary>The calling thread's own lines (not its engine's).</summary>
    internal static LogBook ThisThreadBook => ThreadBook;

    /// <summary>This thread keeps its lines in another thread's book (a worker building that thread's engine).</summary>
    internal static void UseThreadBook(LogBook book) => s_threadBook = book;

    /// <summary>A disposed engine's lines go back to the thread that disposes it.</summary>
    internal static void Return(LogBook book) => ThreadBook.Absorb(book);
}

/// <summary>Recent log lines and counts, kept for one engine or for a thread that runs none.</summary>
internal sealed class LogBook
{
    private const int KEEP = 2000;
    private const int MAX_REPEATS = 4096; // distinct exceptions counted before the counts start over
    private readonly object m_lock = new();
    // Exceptions seen, by their line and trace: how often, and whether the latest count has been written.
    private readonly Dictionary<string, (long Times, bool Reported)> m_repeats = new(StringComparer.Ordinal);
    private readonly Queue<LogEntry> m_recent = new();
    private readonly Queue<LogEntry> m_own = new(); // written here since the fork
    private int m_errors, m_warnings, m_ownErrors, m_ownWarnings;

    public int ErrorCount { get { lock (m_lock) return m_errors; } }
    public int WarningCount { get { lock (m_lock) return m_warnings; } }

    public void Add(LogEntry entry)
    {
        lock (m_lock)
        {
            Keep(m_recent, entry);
            Keep(m_own, entry);
            if (entry.Level == LogLevel.Error) { m_errors++; m_ownErrors++; }
            else if (entry.Level == LogLevel.Warning) { m_warnings++; m_ownWarnings++; }
        }
    }

    private static void Keep(Queue<LogEntry> q, LogEntry entry)
    {
        q.Enqueue(entry);
        if (q.Count > KEEP) q.Dequeue();
    }

    /// <summary>Counts one more of this exception; returns how many times it has been seen.</summary>
    public long Repeat(string key)
    {
        lock (m_lock)
        {
            if (m_repeats.Count >= MAX_REPEATS && !m_repeats.ContainsKey(key)) m_repeats.Clear();
            m_repeats.TryGetValue(key, out var seen);
            long times = seen.Times + 1;
            m_repeats[key] = (times, times == 1 || IsCountLine(times));
            return times;
        }
    }

    /// <summary>A repeat whose count is written: 10, 100, 1000 ...</summary>
    public static bool IsCountLine(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Exceptions seen more often than their last line says, as (line, total); they count as written afterwards.</summary>
    public List<(string Line, long Times)> TakeUnreportedRepeats()
    {
        var list = new List<(string, long)>();
        lock (m_lock)
        {
            foreach (var (key, seen) in m_repeats)
                if (!seen.Reported) list.Add((key[..key.IndexOf('\0', StringComparison.Ordinal)], seen.Times));
            m_repeats.Clear();
        }
        return list;
    }

    public LogEntry[] Recent()
    {
        lock (m_lock) return m_recent.ToArray();
    }

    public int Count(LogLevel level, string contains)
    {
        int n = 0;
        lock (m_lock)
        {
            foreach (var e in m_recent)
                if (e.Level == level && e.Message.Contains(contains, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Clear()
    {
        lock (m_lock)
        {
            m_recent.Clear();
            m_own.Clear();
            m_errors = m_warnings = m_ownErrors = m_ownWarnings = 0;
        }
    }

    public LogBook Fork()
    {
        var fork = new LogBook();
        lock (m_lock)
        {
            foreach (var e in m_recent) fork.m_recent.Enqueue(e);
            fork.m_errors = m_errors;
            fork.m_warnings = m_warnings;
        }
        return fork;
    }

    public void Absorb(LogBook other)
    {
        LogEntry[] lines;
        int errors, warnings;
        lock (other.m_lock)
        {
            lines = other.m_own.ToArray();
            errors = other.m_ownErrors;
            warnings = other.m_ownWarnings;
        }
        lock (m_lock)
        {
            foreach (var e in lines) Keep(m_recent, e);
            foreach (var e in lines) Keep(m_own, e);
            // Counted whole, though the kept lines are capped.
            m_errors += errors;
            m_warnings += warnings;
            m_ownErrors += errors;
            m_ownWarnings += warnings;
        }
    }
}
