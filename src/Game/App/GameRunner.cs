using System.Diagnostics;
using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>Builds the host the options ask for and runs frames until the run is over.</summary>
public static class GameRunner
{
    public const float HEADLESS_FRAME = 1f / 60f;
    private const int HEADLESS_DEFAULT_FRAMES = 600;
    /// <summary>The replay a crashed run keeps beside <see cref="Program.CRASH_LOG"/>.</summary>
    public const string CRASH_REPLAY = "crash_replay.txt";
    /// <summary>The replay an autoplayed run keeps of the level it could not win.</summary>
    public const string GAVE_UP_REPLAY = "autoplay_replay.txt";

    /// <summary>The recording of the run this process is playing (or played last): what a crash keeps.</summary>
    public static ReplayRecorder? Recording { get; internal set; }

    public static int Run(GameOptions options)
    {
        // From the first moment: a stop asked for during start-up still ends through the quit save point.
        using var stop = StopSignals.Listen();
        // Made on workers while the checks and the scene build run: the physics world every run plays with, and
        // the copiers of the first clones (the finish, then the groups of the first layout). Even setting them off
        // (loading those types, starting the thread pool) is done off this thread.
        new Thread(static () =>
        {
            PhysicsWorld.PrepareAhead();
            // The built-in animation bindings, which the first frame's first clip would otherwise register (and compile) on the main thread.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AnimationProperties).TypeHandle);
            CloneRules.PrepareAhead(typeof(EndGoal), typeof(RigidBody), typeof(BoxCollider), typeof(MeshRenderer), typeof(EndSpawner),
                typeof(ConfettiCannon), typeof(ParticleSystem), typeof(VoxelPrefab), typeof(WorldObject));
        }) { IsBackground = true, Name = "prepare ahead" }.Start();

        // The content files are read and checked on a worker meanwhile (beside the window as it opens); play waits for them.
        var contentCheck = StartupChecks.ContentOnWorker();
        var engineOptions = GameIdentity.EngineOptions();
        engineOptions.DataDir = options.DataDir;
        string dataDir = engineOptions.ResolveDataDir();
        // The files the command line names for writing are checked with it, before any window: only their names and places
        // are looked at (nothing is read), and a run that writes one is a capture or a measurement rather than a player's.
        if (options.Report is not null) StartupChecks.OutputPath("--report", options.Report, options.LevelScript, dataDir);
        if (options.Screenshot is not null) StartupChecks.OutputPath("--screenshot", options.Screenshot, options.LevelScript, dataDir, ".png");
        if (options.AudioOut is not null) StartupChecks.OutputPath("--audio-out", options.AudioOut, options.LevelScript, dataDir, ".wav");
        if (options.Record is not null) StartupChecks.OutputPath("--record", options.Record, options.LevelScript, dataDir);
        StartupChecks.DistinctOutputs(("--replay", options.Replay), ("--report", options.Report), ("--screenshot", options.Screenshot),
            ("--audio-out", options.AudioOut), ("--record", options.Record));
        // What the checks below find, for the build and the run.
        Replay? replay = null;
        WatchedContent? watched = null;
        long[]? watchedAtStart = null;
        string levelScript = "";
        float? autoplay = null;
        string? dataProblem = null;
        int errorsBefore = 0;
        ReplayPlayer? player = null;
        ReplayRecorder? recorder = null;
        // Taken by the checks, let go when the run is over (after the engine, which saves into the folder).
        using var held = new HeldForRun();
        // Everything else that can be known before play is checked next, each problem one line and exit code 2. A window
        // run does this on the engine's building thread while the window opens: a problem then closes the window.
        void Check()
        {
            replay = options.Replay is null ? null : Replay.Load(options.Replay);
            // Looked at before the checks read them, so a save made while the game is built is still taken up.
            watched = options.Watch ? WatchedContent.Shipped(options.LevelScript) : null;
            watchedAtStart = watched?.Look();
            levelScript = LevelScriptFile.Load(options.LevelScript, out string? scriptWarning);
            int levelCount = ComandParser.Parse(levelScript).Count;
            if (options.StartLevel is { } start && start > levelCount)
                throw new UsageException($"--start-level {start} is past the level script's {levelCount} levels");
            // Headless there is no window to open beside it: its problems come in their old place, before the data folder's.
            if (options.Headless) contentCheck.Join();
            // The fingerprints read every content file again: taken on a worker unless a replay must be checked against them now.
            string script = levelScript;
            var content = Task.Run(() => ContentHash.Of(script));
            if (replay is not null) CheckReplay(options.Replay!, replay, content.GetAwaiter().GetResult(), options.LevelScript);
            // Every run is seeded, so its recording can repeat it. An unseeded run's seed needs no cryptographic source
            // (whose first use loads the system's crypto library, milliseconds of start-up).
            int seed = replay?.Seed ?? options.Seed ?? Random.Shared.Next(int.MaxValue);
            autoplay = replay is not null ? replay.AutoplaySkill : options.Autoplay ? options.Skill : null;
            engineOptions.Seed = seed;
            engineOptions.InMemory = replay is not null;
            dataProblem = StartupChecks.DataFolderProblem(dataDir);
            if (dataProblem is not null && options.DataDir is not null)
                throw new UsageException($"--data-dir '{options.DataDir}' cannot be used: {dataProblem}");
            if (dataProblem is null) held.FolderLock = LockDataFolder(dataDir);
            // Checked, not yet made: the file appears with the first finished attempt.
            if (options.Report is not null) held.Report = ReportWriter.Open(options.Report);

            GameLog.EchoToStandardError = true;
            if (scriptWarning is not null) GameLog.Warning(scriptWarning);
            if (dataProblem is not null)
            {
                // The default folder is only where saving would go: play on without it.
                GameLog.Warning($"Data folder {dataDir} cannot be used ({dataProblem}); playing without saving.");
                engineOptions.InMemory = true;
            }
            errorsBefore = GameLog.ErrorCount;
            player = replay is null ? null : new ReplayPlayer(replay);
            // A watched run changes its content as it plays: no replay of it could be played back, so none is kept.
            recorder = replay is null && !options.Watch ? new ReplayRecorder(content, Path.GetFileName(options.LevelScript ?? LevelScriptFile.DefaultPath), seed, autoplay) : null;
            Recording = recorder;
        }
        void Build(Engine engine)
        {
            contentCheck.Join();
            if (options.StartLevel is { } level) PresetLevel(engine.Settings, level);
            // A replay starts from the saved values its run started from, in memory: the player's own are not touched.
            if (replay is not null) Restore(engine.Settings, replay.Settings);
            recorder?.Begin(engine.Settings);
            engine.InputRelay = (IInputRelay?)player ?? recorder;
            // Before the screens are built: their labels are made in the language the run speaks.
            Language.Start(engine, options.LanguageCode, DeviceLanguage.Tag);
            if (options.AudioOut is { } audioOut) StartRecording(engine, audioOut, options.AudioRate, options.AudioMono ? 1 : 2);
            GameScene.Register(engine, levelScript, options.LevelScript ?? LevelScriptFile.DefaultPath);
            engine.Scenes.Load(GameScene.NAME);
            if (options.Daily is { } day) GameManager.Instance.OrNull()?.PlayDaily(day);
            if (options.Open is { } word) OpenAtStart.OpenScreen(word);
            if (options.Stats) StatsOverlay.Attach(engine);
            if (watched is not null) LiveLoop.Attach(engine, watched, watchedAtStart);
            if (options.Open == OpenAtStart.SETTINGS) SettingsMenu.Find().OrNull()?.OpenOnStart();
            // Replayed, the built-in player still plays (it draws from the seeded generator as it did); the replay's input wins.
            if (autoplay is { } skill) engine.PointerSource = new AutoPlayer(engine, skill);
            if (replay is not null && !options.Headless) ReplayMark.Attach(engine);
        }
        IBackend backend;
        Engine built;
        if (options.Headless)
        {
            Check();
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
            // The window opens on this thread as soon as the command line is read, while the game is checked and built on another.
            DesktopBackend? window = null;
            // The window's anti-aliasing is fixed as it opens, before the store does: the player's choice is peeked at
            // (a folder that cannot be used has none to read).
            var antialias = options.MsaaGiven ? options.Msaa : GameSettings.StoredAntiAliasing(dataDir);
            built = LateWindowBackend.Start(() =>
            {
                window = new DesktopBackend(vsync: !options.NoVsync, antialias: antialias, options: engineOptions);
                window.SetIcon(GameIcon.SIZE, GameIcon.SIZE, GameIcon.Pixels());
                return window;
            }, engineOptions, Build, Check);
            backend = window!;
        }
        using var engine = built;

        bool measuring = options.Headless && options.Levels is not null;
        using var session = new PlaySession(engine, options.Levels, held.Report, checkStartScreens: measuring);
        if (player is not null) session.Recorder.Finished += player.Attempt;
        if (recorder is not null) session.Recorder.Finished += recorder.Attempt;
        int frames = replay?.FrameCount ?? options.Frames ?? (options.Headless && options.Levels is null ? HEADLESS_DEFAULT_FRAMES : int.MaxValue);
        // A seeded autoplayed window steps game time as headless does, so its frames (and screenshots) repeat.
        bool fixedStep = !options.Headless && options.Autoplay && options.Seed is not null;
        // With --stats the run ends with the window's frame figures (the first frame, which waits on start-up, left out).
        var frameTimes = options.Stats ? new List<double>() : null;
#pragma warning disable RS0030 // measuring: the run's wall time and each frame's real length, for the summary and the recorder
        var wall = Stopwatch.StartNew();
        long frameStart = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        bool shot = false;
        for (int i = 0; i < frames && !engine.QuitRequested && !session.Over && !stop.Requested && player?.Divergence is null; i++)
        {
            if (i == frames - 1 && options.Screenshot is not null && backend is DesktopBackend d)
            {
                d.RequestScreenshot(options.Screenshot);
                shot = true;
            }
            engine.Frame(NextDelta(backend, player, fixedStep));
#pragma warning disable RS0030 // measuring
            long now = Stopwatch.GetTimestamp();
            double frameMs = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
#pragma warning restore RS0030
            session.AfterFrame(frameMs);
            frameTimes?.Add(frameMs);
            frameStart = now;
        }
        bool stopped = stop.Requested;
        if (player is not null && player.Finished) player.End();
        // A run that ended on its levels still owes the picture of its last frame.
        if (!shot && !stopped && options.Screenshot is not null && backend is DesktopBackend desktop && !engine.QuitRequested)
        {
            desktop.RequestScreenshot(options.Screenshot);
            engine.Frame(player is null ? NextDelta(backend, null, fixedStep) : 0f);
        }
        // The run is over: the application goes to the background and quits, so the save points run.
        engine.Stop();
#pragma warning disable RS0030 // measuring
        if (measuring) Console.Out.Write(RunSummary.Format(session, wall.Elapsed.TotalSeconds, engine.Clock.Seconds));
#pragma warning restore RS0030
        if (options.AudioOut is not null) FinishRecording(engine);
        if (options.Stats && backend is DesktopBackend shown)
        {
            Console.Out.WriteLine($"window: {LogText.Printable(shown.Renderer ?? "an unnamed GL renderer")}, 4x MSAA {(shown.Multisampled ? "on" : "off")}");
            if (frameTimes is { Count: > 1 }) Console.Out.WriteLine(FrameFigures(frameTimes.Skip(1).ToArray()));
        }
        if (options.Stats && engine.GetModule<AudioModule>() is { HasDevice: true } sound)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"audio: sound device fed {sound.DeviceBufferTarget * 1000.0 / 44100:F0} ms ahead, {sound.DeviceUnderruns} underruns"));
        bool saved = options.Record is null || SaveRecord(recorder!, options.Record);
        if (stopped)
        {
            Console.Error.WriteLine($"gulp-lane: stopped by {stop.Name}");
            return stop.ExitCode;
        }
        if (session.GaveUp is { } why)
        {
            string? kept = recorder?.SaveIn(KeepFolders(dataProblem is null ? dataDir : null), GAVE_UP_REPLAY);
            Console.Error.WriteLine($"gulp-lane: {why}" + (kept is null ? "" : $" (its replay: {LogText.Printable(kept)})"));
            return Program.EXIT_FAILURE;
        }
        if (player?.Divergence is { } other)
        {
            Console.Error.WriteLine($"gulp-lane: the replay went another way than its recorded run: {other}");
            return Program.EXIT_FAILURE;
        }
        if (!saved) return Program.EXIT_FAILURE;
        return GameLog.ErrorCount == errorsBefore ? Program.EXIT_OK : Program.EXIT_FAILURE;
    }

    // Game time of the next frame: the replay's own, a fixed step, or the host's clock.
    private static float NextDelta(IBackend backend, ReplayPlayer? player, bool fixedStep)
    {
        if (player is not null) return player.NextFrame();
        float dt = backend.NextDeltaTime();
        return fixedStep && dt > 0f ? HEADLESS_FRAME : dt;
    }

    /// <summary>Refuses a replay this build cannot play as recorded: another version, or other content.</summary>
    private static void CheckReplay(string path, Replay replay, ContentHash content, string? levelScript)
    {
        if (replay.Version != Replay.GameVersion)
            throw new UsageException($"--replay '{path}' was recorded by version {replay.Version} of the game; this is version {Replay.GameVersion}, which plays it another way");
        string? other = replay.Content.Levels != content.Levels ? $"another level script ({LogText.Printable(replay.LevelScript)})"
            : replay.Content.Palettes != content.Palettes ? "other palettes"
            : replay.Content.Models != content.Models ? "other voxel models"
            : null;
        string hint = replay.Content.Levels != content.Levels && levelScript is null ? "; give its script with --level-script" : "";
        if (other is not null) throw new UsageException($"--replay '{path}' was recorded with {other} than this run plays, so it would go another way{hint}");
    }

    private static void Restore(SettingsStore settings, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: settings.SetInt(key, i); break;
                case float f: settings.SetFloat(key, f); break;
                default: settings.SetString(key, (string)value); break;
            }
        }
    }

    private static bool SaveRecord(ReplayRecorder recorder, string path)
    {
        try
        {
            recorder.Save(path);
            Console.Out.WriteLine($"replay: {recorder.Frames} frames written to {LogText.Printable(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"The replay could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Where a run keeps what it leaves behind for a report: the data folder, else the temporary folder.</summary>
    internal static IEnumerable<string> KeepFolders(string? dataDir)
    {
        if (dataDir is not null) yield return dataDir;
        yield return Path.GetTempPath();
    }

    /// <summary>"frames: 600, 60.0 fps, 16.7 ms median, 17.9 ms 99th percentile, 21.3 ms worst".</summary>
    internal static string FrameFigures(double[] frameMs)
    {
        var sorted = frameMs.Order().ToArray();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"frames: {sorted.Length}, {1000.0 * sorted.Length / frameMs.Sum():F1} fps, {sorted[sorted.Length / 2]:F1} ms median, {p99:F1} ms 99th percentile, {sorted[^1]:F1} ms worst");
    }

    // What the checks take for the run: the data folder's lock and the report, let go in the reverse order.
    private sealed class HeldForRun : IDisposable
    {
        public DataFolderLock? FolderLock;
        public ReportWriter? Report;

        public void Dispose()
        {
            try
            {
                Report?.Dispose();
            }
            finally
            {
                FolderLock?.Dispose();
            }
        }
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
