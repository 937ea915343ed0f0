using Platform;

/// <summary>Entry point: reads the command line, opens a window or a headless host, and runs the game.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;
    public const int EXIT_USAGE = 2;
    public const string CRASH_LOG = "crash_log.txt";
    public const long CRASH_LOG_CAP = 1 << 20;

    public static int Main(string[] args) => Run(args, GameRunner.Run);

    /// <summary>Main with the runner passed in, so the last-resort handler can be exercised.</summary>
    public static int Run(string[] args, Func<GameOptions, int> runner)
    {
        GameOptions? options = null;
        GameRunner.Recording = null; // a crash keeps this run's replay, never an earlier one's
        // The checks before play say each problem in one line of their own; the log echoes once play is built.
        GameLog.EchoToStandardError = false;
        try
        {
            options = GameOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(GameOptions.USAGE);
                return EXIT_OK;
            }
            if (options.Batch) return RunBatch.Serve(Console.In, Console.Out, a => Run(a, runner));
            return runner(options);
        }
        catch (UsageException e)
        {
            Say(e.Message);
            return EXIT_USAGE;
        }
        catch (NoDisplayException e)
        {
            Say($"cannot open a window ({e.Message}); use --headless, or run under a virtual display such as xvfb-run");
            return EXIT_USAGE;
        }
        catch (Exception e)
        {
            // Whatever escaped: the trace goes to a file, the player gets one line.
            GameLog.EchoToStandardError = false; // the one line below says it
            GameLog.Exception("the game", e);
            string? file = WriteCrashLog(options, e);
            string? replay = KeepReplay(options, file);
            Say($"the game stopped on an unexpected error: {e.GetType().Name}: {e.Message}" +
                (file is null ? "" : $" (details in {file}") + (replay is null ? "" : $"{(file is null ? " (" : "; ")}its replay in {replay}") +
                (file is null && replay is null ? "" : ")"));
            return EXIT_FAILURE;
        }
    }

    private static void Say(string message) => Console.Error.WriteLine("gulp-lane: " + LogText.Printable(message));

    // The run's replay beside the crash log, so what led to the error can be played again; also at --record's name.
    private static string? KeepReplay(GameOptions? options, string? crashLog)
    {
        if (GameRunner.Recording is not { Frames: > 0 } recording) return null;
        if (options?.Record is { } record)
        {
            try
            {
                recording.Save(record);
            }
            catch (Exception)
            {
                // the copy beside the crash log is the one the line names
            }
        }
        var folders = new List<string>();
        if (crashLog is not null && Path.GetDirectoryName(crashLog) is { } beside) folders.Add(beside);
        folders.AddRange(GameRunner.KeepFolders(options?.DataDir));
        return recording.SaveIn(folders, GameRunner.CRASH_REPLAY);
    }

    private static string? WriteCrashLog(GameOptions? options, Exception e)
    {
        var folders = new List<string>();
        if (options?.DataDir is { } dir) folders.Add(dir);
        else
        {
            try
            {
                folders.Add(EngineOptions.DefaultDataDir(GameIdentity.DATA_FOLDER));
            }
            catch (Exception)
            {
            }
        }
        folders.Add(Path.GetTempPath());
        foreach (var folder in folders)
        {
            try
            {
                string file = Path.GetFullPath(Path.Combine(folder, CRASH_LOG));
                if (Directory.Exists(file)) continue;
                KeepCrashLogSmall(file);
                // Appended by writing the whole (capped) log anew beside it: only a plain file of our own is read, a
                // link at the name is replaced rather than followed, and a FIFO or device there sends it to the next place.
                bool ours = new FileInfo(file) is { Exists: true, LinkTarget: null } && RegularFile.NotRegular(file) is null;
                byte[] old = ours ? RegularFile.ReadAllBytes(file, (int)CRASH_LOG_CAP, out _) : Array.Empty<byte>();
#pragma warning disable RS0030 // the crash log's stamp is the machine's date by intent: the engine may be what crashed
                byte[] entry = System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {string.Join(' ', Environment.GetCommandLineArgs())}\n{e}\n\n");
#pragma warning restore RS0030
                OutputFile.WriteAllBytes(file, [.. old, .. entry]);
                return file;
            }
            catch (Exception)
            {
                // try the next place; the one line is printed either way
            }
        }
        return null;
    }

    /// <summary>At the size cap the log moves to <c>crash_log.txt.old</c> (replacing the older one), so the newest traces are kept and the two stay bounded.</summary>
    internal static void KeepCrashLogSmall(string file)
    {
        var info = new FileInfo(file);
        if (info.Exists && info.Length >= CRASH_LOG_CAP) File.Move(file, file + ".old", overwrite: true);
    }
}
