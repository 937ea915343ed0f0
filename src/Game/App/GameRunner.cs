using Platform;

/// <summary>Builds the host the options ask for and runs frames until the run is over.</summary>
public static class GameRunner
{
    public const float HEADLESS_FRAME = 1f / 60f;

    public static int Run(GameOptions options)
    {
        RefuseUnbuilt(options);
        string levelScript = LevelScriptFile.Load(options.LevelScript);
        GameLog.EchoToStandardError = true;
        int errorsBefore = GameLog.ErrorCount;
        IBackend backend = options.Headless
            ? new HeadlessBackend(HEADLESS_FRAME)
            : new DesktopBackend(vsync: !options.NoVsync);
        using var engine = new Engine(backend, new EngineOptions { DataDir = options.DataDir, Seed = options.Seed });
        GameScene.Register(engine, levelScript);
        engine.Scenes.Load(GameScene.NAME);

        int frames = options.Frames ?? (options.Headless ? 600 : int.MaxValue);
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
        {
            if (i == frames - 1 && options.Screenshot is not null && backend is DesktopBackend d) d.RequestScreenshot(options.Screenshot);
            engine.Frame(backend.NextDeltaTime());
        }
        return GameLog.ErrorCount == errorsBefore ? Program.EXIT_OK : Program.EXIT_FAILURE;
    }

    // Features that are still being built say so rather than pretending to work.
    private static void RefuseUnbuilt(GameOptions o)
    {
        string? missing =
            o.Simulate ? "the simulate command" :
            o.Autoplay ? "--autoplay" :
            o.SkillGiven ? "--skill" :
            o.Levels is not null ? "--levels" :
            o.Report is not null ? "--report" :
            o.Stats ? "--stats" :
            null;
        if (missing is not null) throw new UsageException($"{missing} is not built yet");
    }
}
