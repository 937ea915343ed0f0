using System.Collections;
using System.Globalization;
using System.Text;
using Platform;
using ZQCore.Utils;

namespace ZQCore.Debugging;

/// <summary>
/// The framework's logger: messages tagged with a severity and a numbered channel. Enabled messages
/// go to the log file in the data folder; warnings and errors always reach the engine's log; every
/// message is kept in memory on its channel. The one log file of the process also takes the engine's
/// and the game's own warnings and errors, so there is one place to look.
/// </summary>
public static class Debugger
{
    [Flags]
    public enum Severity
    {
        MESSAGE = 1,
        WARNING = 16,
        ERROR = 256,
    }

    public enum Colour
    {
        WHITE = 0,
        RED = 1,
        BLUE = 2,
        GREEN = 3,
        YELLOW = 4,
        BLACK = 5,
    }

    /// <summary>One log channel.</summary>
    public sealed class System
    {
        public string name = "DEFAULT";
        public List<string> logs = new();
        public bool enableLogging;
    }

    public const string SAVE_FILE = "quoddle_log.txt";
    public const string PREVIOUS_SAVE_FILE = "previous_quoddle_log.txt";

    /// <summary>The channel name the game's and the engine's own lines carry in the log file.</summary>
    public const string ENGINE_CHANNEL = "GAME";

    private static readonly object s_lock = new();
    private static int s_loggingLevel = 0x111;
    private static System s_defaultSystem = new();
    private static System[]? s_systems;
    private static bool s_popupsEnabled = true;
    private static readonly HashSet<string> s_ignoreDebug = new(StringComparer.Ordinal);
    private static StreamWriter? s_logStream;
    private static string? s_logPath;
    private static AssertManager? s_assertManager;
    private static bool s_listening;
    [ThreadStatic] private static bool t_forwarding;

    static Debugger()
    {
        SingletonState.Register(typeof(Debugger), ResetForTesting);
    }

    /// <summary>The open log file's path, or null when there is none (no data folder, or it could not be opened).</summary>
    public static string? LogFilePath => s_logPath;

    public static bool PopupsEnabled => s_popupsEnabled;

    /// <summary>Channels, rotates the log file and opens a new one in the running engine's data folder.</summary>
    public static void Init(Type gameSystems)
    {
        // No settings file means nothing of this run is kept: no log file either.
        string? folder = Engine.CurrentOrNull?.Settings.FilePath is { } settings ? Path.GetDirectoryName(settings) : null;
        Init(gameSystems, folder);
    }

    /// <summary>As <see cref="Init(Type)"/> with the log file in <paramref name="folder"/> (null for no file).</summary>
    public static void Init(Type gameSystems, string? folder)
    {
        var framework = NamesInValueOrder(typeof(SharedSystems.Systems));
        var game = gameSystems.IsEnum ? NamesInValueOrder(gameSystems) : Array.Empty<string>();

        CloseFileStream();
        if (folder is not null) OpenLogFile(folder);

        int count = Math.Max(framework.Length - 1, game.Length + 40);
        var systems = new System[count];
        for (int i = 0; i < count; i++)
        {
            string name = i < framework.Length - 1 ? framework[i] : (i - 41 >= 0 && i - 41 < game.Length - 1 ? game[i - 41] : "DEFAULT");
            systems[i] = new System { name = name };
        }
        lock (s_lock) s_systems = systems;
        s_assertManager = new AssertManager();

        if (!s_listening)
        {
            s_listening = true;
            GameLog.Logged += OnEngineLog;
        }
    }

    private static string[] NamesInValueOrder(Type enumType)
    {
        var values = Enum.GetValuesAsUnderlyingType(enumType);
        var pairs = new List<(long value, string name)>();
        foreach (var v in values)
        {
            long n = Convert.ToInt64(v, CultureInfo.InvariantCulture);
            pairs.Add((n, Enum.GetName(enumType, Enum.ToObject(enumType, v)) ?? n.ToString(CultureInfo.InvariantCulture)));
        }
        pairs.Sort((a, b) => a.value.CompareTo(b.value));
        var names = new string[pairs.Count];
        for (int i = 0; i < names.Length; i++) names[i] = pairs[i].name;
        return names;
    }

    private static void OpenLogFile(string folder)
    {
        string path = Path.Combine(folder, SAVE_FILE);
        string previous = Path.Combine(folder, PREVIOUS_SAVE_FILE);
        try
        {
            Directory.CreateDirectory(folder);
            // Whatever sits at the name is looked at, not read: a FIFO would block the start, a link to a
            // device never ends, and an old log of any size moves by rename in no time.
            if (RegularFile.NotRegular(path) is { } notRegular)
            {
                GameLog.Warning($"The log file {path} is left as it is ({notRegular}); this run keeps no log file.");
                return;
            }
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) File.Move(path, previous, overwrite: true);
            // A new file of this run's own: made exclusively, so nothing that appeared at the name is written through.
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
            s_logStream = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            s_logPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_logStream = null;
            s_logPath = null;
            GameLog.Warning($"The log file {path} cannot be opened ({e.Message}); this run keeps no log file.");
            return;
        }
        // What the engine said before the logger existed (a damaged settings file, say) belongs in this run's file.
        foreach (var entry in GameLog.Recent())
            if (entry.Level != LogLevel.Info) WriteLine(entry.Level == LogLevel.Error ? Severity.ERROR : Severity.WARNING, ENGINE_CHANNEL, entry.Message);
    }

    private static void OnEngineLog(LogEntry entry)
    {
        if (t_forwarding || entry.Level == LogLevel.Info) return;
        WriteLine(entry.Level == LogLevel.Error ? Severity.ERROR : Severity.WARNING, ENGINE_CHANNEL, entry.Message);
    }

    private static void WriteLine(Severity severity, string channel, string message)
    {
        // One entry, one line, as in the engine's log: a line break (or a trace) in a message is escaped, not split.
        message = LogText.Printable(message);
        lock (s_lock)
        {
            if (s_logStream is null) return;
            try
            {
                s_logStream.Write(TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture));
                s_logStream.Write(" :: ");
                s_logStream.Write(SeverityName(severity));
                s_logStream.Write(" :: ");
                s_logStream.Write(channel);
                s_logStream.Write(" :: ");
                s_logStream.WriteLine(message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not stop the game: stop writing the file.
                s_logStream = null;
            }
        }
    }

    private static string SeverityName(Severity s) => s switch
    {
        Severity.MESSAGE => "MESSAGE",
        Severity.WARNING => "WARNING",
        Severity.ERROR => "ERROR",
        _ => ((int)s).ToString(CultureInfo.InvariantCulture),
    };

    private static System ChannelFor(int system)
    {
        var systems = s_systems;
        if (system < 0 || systems is null) return s_defaultSystem;
        // A channel number past the table is a caller's slip: log it on the default channel rather than throw.
        return system < systems.Length ? systems[system] : s_defaultSystem;
    }

    public static void Log(string log, Severity severity, int system = -1, Colour colour = Colour.WHITE)
    {
        log ??= "";
        var channel = ChannelFor(system);
        if (((int)severity & s_loggingLevel) == (int)severity && channel.enableLogging) WriteLine(severity, channel.name, log);
        lock (s_lock) channel.logs.Add(log);

        string text = channel.name + " :: " + log;
        t_forwarding = true;
        try
        {
            if (severity == Severity.ERROR)
            {
                bool ignored;
                lock (s_lock) ignored = s_ignoreDebug.Count > 0 && s_ignoreDebug.Contains(Environment.StackTrace);
                if (!ignored) GameLog.Error(text);
            }
            else if (severity == Severity.WARNING)
            {
                GameLog.Warning(text);
            }
            else if (channel.enableLogging)
            {
                GameLog.Info(text);
            }
        }
        finally
        {
            t_forwarding = false;
        }
    }

    public static void Log(string log, int system = -1, Colour colour = Colour.WHITE) => Log(log, Severity.MESSAGE, system, colour);

    public static void Warning(string log, int system = -1) => Log(log, Severity.WARNING, system);

    public static void Error(string log, int system = -1) => Log(log, Severity.ERROR, system);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Error(message);
    }

    public static void LogHashtableAsJson(string message, IDictionary table, int system = -1) =>
        Log(message + " :: " + (JsonSerializer.JsonEncode(table) ?? "(no JSON form)"), system);

    public static void SetLoggingLevel(int level) => s_loggingLevel = level;

    public static int LoggingLevel => s_loggingLevel;

    public static void SetLoggingEnabled(bool enabled, int system)
    {
        ChannelFor(system).enableLogging = enabled;
    }

    public static void EnableAllSystems(bool enable)
    {
        var systems = s_systems;
        if (systems is null) return;
        foreach (var s in systems) s.enableLogging = enable;
    }

    public static void EnableDebugPopups(bool enable) => s_popupsEnabled = enable;

    public static List<string> GetSystemLogs(int system) => ChannelFor(system).logs;

    public static void IgnoreStackTrace(string stackTrace)
    {
        lock (s_lock) s_ignoreDebug.Add(stackTrace);
    }

    /// <summary>The assertion dialog's manager (null before <see cref="Init(Type)"/>).</summary>
    public static AssertManager? GetAssertManager() => s_assertManager;

    public static void CloseFileStream()
    {
        lock (s_lock)
        {
            try
            {
                s_logStream?.Dispose();
            }
            catch (IOException)
            {
            }
            s_logStream = null;
            s_logPath = null;
        }
    }

    public static string GetColour(Colour colour) => colour switch
    {
        Colour.RED => "FF0000FF",
        Colour.BLUE => "00FFFFFF",
        Colour.GREEN => "00FF00FF",
        Colour.YELLOW => "FFFF00FF",
        Colour.BLACK => "000000FF",
        _ => "C0C0C0FF",
    };

    /// <summary>Lists a table's keys, one a line.</summary>
    public static string ListKeys(IDictionary table)
    {
        var sb = new StringBuilder();
        foreach (var key in table.Keys) sb.Append(key).Append('\n');
        return sb.ToString();
    }

    private static void ResetForTesting()
    {
        CloseFileStream();
        lock (s_lock)
        {
            s_systems = null;
            s_defaultSystem = new System();
            s_ignoreDebug.Clear();
        }
        s_loggingLevel = 0x111;
        s_popupsEnabled = true;
        s_assertManager = null;
    }
}
