/*
 * Times the frames around the end of each shipped level while the built-in player plays. For each
 * level the loop runs uncounted frames until the driver reports the finish, then sets measuring
 * until 120 frames after the level-complete event. While it is set, the AfterFrame callback adds
 * each frame's time, bytes, drawing time and physics time to the shared statistics. The same path
 * serves the headless and the window backend, and the summary covers all levels together.
 */
using System.Globalization;
using Platform;

namespace Bench;

/// <summary>
/// "game-finish [--window] [--no-msaa] [--levels N] [--stats] [--screenshot FILE]": the busiest moment of a level, per frame.
/// The built-in player plays the shipped levels; from the moment the target is reached (tracks stop, the finish
/// rolls in and places its crowd, the hole rolls into the circle and throws what it catches, confetti fires)
/// until two seconds after the level-complete event, every frame is timed: median and 99th percentile
/// milliseconds, bytes allocated per frame. Headless by default; --window draws at 540 x 960 with the frame
/// cap off (run under xvfb-run -a). --stats shows the frame statistics overlay; --screenshot saves the
/// first finish at the confetti.
/// </summary>
public sealed class GameFinishBench : ICustomBench
{
    /// <summary>
    /// At the driver's fixed step of 1/60 s, 120 frames are 2 simulated seconds, even when a window
    /// draws them faster.
    /// </summary>
    private const int AFTER_COMPLETE_FRAMES = 120;

    public string Name => "game-finish";

    public int Run(string[] args)
    {
        bool window = false, stats = false, antialias = true;
        int levels = 3;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--window") window = true;
            else if (args[i] == "--stats") stats = true;
            else if (args[i] == "--no-msaa") antialias = false;
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) { levels = n; i++; }
            else
            {
                Console.Error.WriteLine("usage: game-finish [--window] [--no-msaa] [--levels N] [--stats] [--screenshot FILE]");
                return 1;
            }
        }
        // Checked before a backend is made, so a wrong combination ends without opening a window.
        if ((stats || shot is not null) && !window)
        {
            Console.Error.WriteLine("game-finish: --stats and --screenshot need --window");
            return 1;
        }
        IBackend backend;
        try
        {
            backend = window ? new DesktopBackend(540, 960, vsync: false, audio: false, antialias: antialias ? AntiAliasing.On : AntiAliasing.Off) : new HeadlessBackend(GameBenchDriver.DT);
        }
        catch (NoDisplayException e)
        {
            // Exit code 2 sets a missing display apart from bad arguments and failed runs, which
            // give 1.
            Console.Error.WriteLine($"game-finish: {e.Message}; run under xvfb-run -a");
            return 2;
        }
        using var driver = new GameBenchDriver(backend, GameBenchDriver.ShippedScript, autoplay: true);
        if (stats) StatsOverlay.Attach(driver.Engine);
        var frames = new FrameStats(1 << 14);
        var world = WorldRenderer.Of(driver.Engine);
        var physics = PhysicsWorld.Of(driver.Engine);
        var drawing = new FrameStats(1 << 14);
        var stepping = new FrameStats(1 << 14);
        long bytes = 0;
        int quiet = 0;
        bool measuring = false;
        driver.AfterFrame = ms =>
        {
            if (!measuring) return;
            frames.Add(ms);
            bytes += driver.LastFrameBytes;
            if (driver.LastFrameBytes == 0) quiet++;
            drawing.Add(world.LastCollectMilliseconds + world.LastDrawMilliseconds);
            // This reads the time of the latest step, so a frame that runs no step of its own adds
            // the earlier value again.
            stepping.Add(physics.LastStepMilliseconds);
        };
        int maxObjects = 0, maxActive = 0, maxCalls = 0;
        bool complete = false;
        Action onComplete = () => complete = true;
        // The driver keeps its own completion flag private, so the bench listens for itself.
        GameplayEvents.LevelComplete += onComplete.Invoke;
        try
        {
            for (int level = 0; level < levels; level++)
            {
                complete = false;
                // The limit is 36,000 frames, ten simulated minutes. The frame that reaches the
                // target has already run when this returns, so measuring begins with the next one.
                if (!driver.Until(() => driver.FinishStarted, 60 * 600)) return Fail($"level {level + 1} did not reach its finish");
                measuring = true;
                if (!driver.Until(() => complete, 60 * 60)) return Fail($"level {level + 1} did not complete after its finish");
                // measuring is still on, so these frames are timed as well. The three maxima are
                // taken only here: objects on every tenth frame, awake bodies and draw calls on
                // each one.
                for (int i = 0; i < AFTER_COMPLETE_FRAMES; i++)
                {
                    // Asked for before the frame is run, 50 frames or about 0.8 s after the first
                    // level completes.
                    if (i == 50 && level == 0 && shot is not null && backend is DesktopBackend desk) desk.RequestScreenshot(shot);
                    driver.Frame();
                    if (i % 10 == 0) maxObjects = Math.Max(maxObjects, driver.Engine.Scenes.CountObjects());
                    maxActive = Math.Max(maxActive, physics.ActiveBodyCount);
                    maxCalls = Math.Max(maxCalls, world.LastDrawCalls);
                }
                measuring = false;
                // Without this FinishStarted would stay true, and the next level's wait would end
                // at once and measure ordinary play.
                driver.ForgetLevel();
            }
        }
        finally
        {
            // Runs on the early returns too, as the event is static and outlives this run. Each
            // use of onComplete.Invoke makes a new delegate, but with equal target and method, so
            // the removal finds the one added.
            GameplayEvents.LevelComplete -= onComplete.Invoke;
        }
        var s = frames.Summarize();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(window ? $"window 540 x 960, frame cap off, {(antialias ? "4x MSAA" : "no MSAA")}" : "headless")}, shipped levels 1-{levels} by the built-in player, from the target reached to 2 s after the level completes"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {s.Frames}: median {s.MedianMs:0.00} ms, p99 {s.P99Ms:0.00} ms, worst {s.WorstMs:0.00} ms; {bytes / (double)Math.Max(1, s.Frames):0} B/frame, {quiet} frames allocate nothing"));
        var d = drawing.Summarize();
        var p = stepping.Summarize();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"of which the world's gather and issue: median {d.MedianMs:0.00} ms, p99 {d.P99Ms:0.00} ms; the last physics step at each frame: median {p.MedianMs:0.00} ms, p99 {p.P99Ms:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"at the confetti: up to {maxObjects} live objects, {maxActive} awake bodies, {maxCalls} world draw calls; errors logged: {GameLog.ErrorCount}"));
        if (shot is not null) Console.WriteLine($"wrote {Path.GetFullPath(shot)}");
        // A logged error fails the run even though the figures have been printed.
        return GameLog.ErrorCount == 0 ? 0 : 1;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"game-finish: {why}");
        return 1;
    }
}
