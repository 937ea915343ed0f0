using System.Diagnostics;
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

        string levelScript = LevelScriptFile.Load(options.LevelScript);
        int levelCount = ComandParser.Parse(levelScript).Count;
        if (options.StartLevel is { } start && start > levelCount)
            throw new UsageException($"--start-level {start} is past the level script's {levelCount} levels");
        // Opened before anything plays: a report that cannot be written stops the run at once.
        using var report = options.Report is null ? null : ReportWriter.Open(options.Report);

        GameLog.EchoToStandardError = true;
        int errorsBefore = GameLog.ErrorCount;
        IBackend backend = options.Headless
            ? new HeadlessBackend(HEADLESS_FRAME)
            : new DesktopBackend(vsync: !options.NoVsync);
        using var engine = new Engine(backend, new EngineOptions { DataDir = options.DataDir, Seed = options.Seed });
        if (options.StartLevel is { } level) PresetLevel(engine.Settings, level);
        GameScene.Register(engine, levelScript);
        engine.Scenes.Load(GameScene.NAME);
        if (options.Stats) StatsOverlay.Attach(engine);
        if (options.Autoplay) engine.PointerSource = new AutoPlayer(engine, options.Skill);

        bool measuring = options.Headless && options.Levels is not null;
        using var session = new PlaySession(engine, options.Levels, report, checkStartScreens: measuring);
        int frames = options.Frames ?? (options.Headless && options.Levels is null ? HEADLESS_DEFAULT_FRAMES : int.MaxValue);
        var wall = Stopwatch.StartNew();
        long frameStart = Stopwatch.GetTimestamp();
        bool shot = false;
        for (int i = 0; i < frames && !engine.QuitRequested && !session.Over; i++)
        {
            if (i == frames - 1 && options.Screenshot is not null && backend is DesktopBackend d)
            {
                d.RequestScreenshot(options.Screenshot);
                shot = true;
            }
            engine.Frame(backend.NextDeltaTime());
            long now = Stopwatch.GetTimestamp();
            session.AfterFrame(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
            frameStart = now;
        }
        // A run that ended on its levels still owes the picture of its last frame.
        if (!shot && options.Screenshot is not null && backend is DesktopBackend desktop && !engine.QuitRequested)
        {
            desktop.RequestScreenshot(options.Screenshot);
            engine.Frame(backend.NextDeltaTime());
        }
        if (measuring) Console.Out.Write(RunSummary.Format(session, wall.Elapsed.TotalSeconds, engine.Clock.Seconds));
        if (session.GaveUp is { } why)
        {
            Console.Error.WriteLine($"gulp-lane: {why}");
            return Program.EXIT_FAILURE;
        }
        return GameLog.ErrorCount == errorsBefore ? Program.EXIT_OK : Program.EXIT_FAILURE;
    }

    /// <summary>Stores the counters a player has on reaching script level <paramref name="level"/> (1-based) for the first time.</summary>
    public static void PresetLevel(SettingsStore settings, int level)
    {
        settings.SetInt(GameProgressManager.LEVEL_KEY, level - 1);
        settings.SetInt(GameManager.LOOPED_LEVEL_KEY, level - 1);
        settings.SetInt(GameManager.DISPLAY_LEVEL_KEY, level);
    }
}
