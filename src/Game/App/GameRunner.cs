using System.Diagnostics;
using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>Builds the host the options ask for and runs frames until the run is over.</summary>
public static class GameRunner
{
    public const float HEADLESS_FRAME = 1f / 60f;
    private const int HEADLESS_DEFAULT_FRAMES = 600;

    public static int Run(GameOptions options)
    {
        if (options.Simulate) return Simulator.Run(options, ChildCommand.ForThisProcess(), Console.Out, Console.Error);
        // From the first moment: a stop asked for during start-up still ends through the quit save point.
        using var stop = StopSignals.Listen();
        // Made on workers while the checks and the scene build run: the physics world every run plays with, and
        // the copiers of the first clones (the finish, then the groups of the first layout).
        PhysicsWorld.PrepareAhead();
        CloneRules.PrepareAhead(typeof(EndGoal), typeof(RigidBody), typeof(BoxCollider), typeof(MeshRenderer), typeof(EndSpawner),
            typeof(ConfettiCannon), typeof(ParticleSystem), typeof(VoxelPrefab), typeof(WorldObject));

        // Everything that can be known before play is checked first, each problem one line and exit code 2.
        string levelScript = LevelScriptFile.Load(options.LevelScript, out string? scriptWarning);
        int levelCount = ComandParser.Parse(levelScript).Count;
        if (options.StartLevel is { } start && start > levelCount)
            throw new UsageException($"--start-level {start} is past the level script's {levelCount} levels");
        StartupChecks.Content();
        var engineOptions = GameIdentity.EngineOptions();
        engineOptions.DataDir = options.DataDir;
        engineOptions.Seed = options.Seed;
        string dataDir = engineOptions.ResolveDataDir();
        string? dataProblem = StartupChecks.DataFolderProblem(dataDir);
        if (dataProblem is not null && options.DataDir is not null)
            throw new UsageException($"--data-dir '{options.DataDir}' cannot be used: {dataProblem}");
        if (options.Report is not null) StartupChecks.OutputPath("--report", options.Report, options.LevelScript, dataDir);
        if (options.Screenshot is not null) StartupChecks.OutputPath("--screenshot", options.Screenshot, options.LevelScript, dataDir, ".png");
        if (options.AudioOut is not null) StartupChecks.OutputPath("--audio-out", options.AudioOut, options.LevelScript, dataDir, ".wav");
        StartupChecks.DistinctOutputs(("--report", options.Report), ("--screenshot", options.Screenshot), ("--audio-out", options.AudioOut));
        using var folderLock = dataProblem is null ? LockDataFolder(dataDir) : null;
        // Checked, not yet made: the file appears with the first finished attempt.
        using var report = options.Report is null ? null : ReportWriter.Open(options.Report);

        GameLog.EchoToStandardError = true;
        if (scriptWarning is not null) GameLog.Warning(scriptWarning);
        if (dataProblem is not null)
        {
            // The default folder is only where saving would go: play on without it.
            GameLog.Warning($"Data folder {dataDir} cannot be used ({dataProblem}); playing without saving.");
            engineOptions.InMemory = true;
        }
        int errorsBefore = GameLog.ErrorCount;
        void Build(Engine engine)
        {
            if (options.StartLevel is { } level) PresetLevel(engine.Settings, level);
            if (options.AudioOut is { } audioOut) StartRecording(engine, audioOut, options.AudioRate, options.AudioMono ? 1 : 2);
            GameScene.Register(engine, levelScript, options.LevelScript ?? LevelScriptFile.DefaultPath);
            engine.Scenes.Load(GameScene.NAME);
            if (options.Stats) StatsOverlay.Attach(engine);
            if (options.Autoplay) engine.PointerSource = new AutoPlayer(engine, options.Skill);
        }
        IBackend backend;
        Engine built;
        if (options.Headless)
        {
            backend = new HeadlessBackend(HEADLESS_FRAME);
            built = new Engine(backend, engineOptions);
            try
            {
                Build(built);
            }
            catch
            {
                built.Dispose();
                throw;
            }
        }
        else
        {
            // The window opens on this thread while the game is built on another.
            DesktopBackend? window = null;
            built = LateWindowBackend.Start(() =>
            {
                window = new DesktopBackend(vsync: !options.NoVsync, options: engineOptions);
                window.SetIcon(GameIcon.SIZE, GameIcon.SIZE, GameIcon.Pixels());
                return window;
            }, engineOptions, Build);
            backend = window!;
        }
        using var engine = built;

        bool measuring = options.Headless && options.Levels is not null;
        using var session = new PlaySession(engine, options.Levels, report, checkStartScreens: measuring);
        int frames = options.Frames ?? (options.Headless && options.Levels is null ? HEADLESS_DEFAULT_FRAMES : int.MaxValue);
#pragma warning disable RS0030 // measuring: the run's wall time and each frame's real length, for the summary and the recorder
        var wall = Stopwatch.StartNew();
        long frameStart = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        bool shot = false;
        for (int i = 0; i < frames && !engine.QuitRequested && !session.Over && !stop.Requested; i++)
        {
            if (i == frames - 1 && options.Screenshot is not null && backend is DesktopBackend d)
            {
                d.RequestScreenshot(options.Screenshot);
                shot = true;
            }
            engine.Frame(backend.NextDeltaTime());
#pragma warning disable RS0030 // measuring
            long now = Stopwatch.GetTimestamp();
            session.AfterFrame(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
#pragma warning restore RS0030
            frameStart = now;
        }
        bool stopped = stop.Requested;
        // A run that ended on its levels still owes the picture of its last frame.
        if (!shot && !stopped && options.Screenshot is not null && backend is DesktopBackend desktop && !engine.QuitRequested)
        {
            desktop.RequestScreenshot(options.Screenshot);
            engine.Frame(backend.NextDeltaTime());
        }
        // The run is over: the application goes to the background and quits, so the save points run.
        engine.Stop();
#pragma warning disable RS0030 // measuring
        if (measuring) Console.Out.Write(RunSummary.Format(session, wall.Elapsed.TotalSeconds, engine.Clock.Seconds));
#pragma warning restore RS0030
        if (options.AudioOut is not null) FinishRecording(engine);
        if (options.Stats && engine.GetModule<AudioModule>() is { HasDevice: true } sound)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"audio: sound device fed {sound.DeviceBufferTarget * 1000.0 / 44100:F0} ms ahead, {sound.DeviceUnderruns} underruns"));
        if (stopped)
        {
            Console.Error.WriteLine($"gulp-lane: stopped by {stop.Name}");
            return stop.ExitCode;
        }
        if (session.GaveUp is { } why)
        {
            Console.Error.WriteLine($"gulp-lane: {why}");
            return Program.EXIT_FAILURE;
        }
        return GameLog.ErrorCount == errorsBefore ? Program.EXIT_OK : Program.EXIT_FAILURE;
    }

    /// <summary>Holds the data folder for this run: a second copy on it would write over this one's saves.</summary>
    private static DataFolderLock LockDataFolder(string dataDir)
    {
        var taken = DataFolderLock.TryTake(dataDir, out bool inUse, out string? problem);
        if (taken is not null) return taken;
        throw new UsageException(inUse
            ? $"the data folder {dataDir} is in use by another copy of the game; close that one, or give this one another --data-dir"
            : $"the data folder {dataDir} cannot be locked for this run: {problem}");
    }

    /// <summary>Opens the sound recording before anything plays: a file that cannot be written stops the run at once.</summary>
    private static void StartRecording(Engine engine, string path, int rate, int channels)
    {
        try
        {
            AudioModule.Of(engine).StartRecording(path, rate, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new UsageException($"cannot write the --audio-out file '{path}': {e.Message}");
        }
    }

    private static void FinishRecording(Engine engine)
    {
        var audio = AudioModule.Of(engine);
        string? path = audio.RecordingPath;
        double seconds = audio.RecordedSeconds;
        audio.StopRecording();
        if (path is not null) Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio: {seconds:F1} s written to {LogText.Printable(path)}"));
    }

    /// <summary>Stores the counters a player has on reaching script level <paramref name="level"/> (1-based) for the first time.</summary>
    public static void PresetLevel(SettingsStore settings, int level)
    {
        settings.SetInt(GameProgressManager.LEVEL_KEY, level - 1);
        settings.SetInt(GameManager.LOOPED_LEVEL_KEY, level - 1);
        settings.SetInt(GameManager.DISPLAY_LEVEL_KEY, level);
    }
}
