/*
 * Times the progression scene in two ways: under BenchmarkDotNet through ProgressionBenchmarks,
 * and as a quick command-line run in which ProgressionQuick drives the same class by hand. Setup
 * has to come first, because it creates the headless host and then lets ProgressionScenes fill it
 * with ranked players and widgets that later calls reach through static Instance properties.
 * UiFontsBench stands apart: it opens a real window and compares the first frame with the 120 that
 * follow.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Platform;
using ZQCore.Utils;
using ZQGameplay;
using UI;

namespace Bench;

/// <summary>The progression framework's per-frame costs: the ranking's re-sort and the counting widgets.</summary>
[MemoryDiagnoser]
public class ProgressionBenchmarks
{
    private HeadlessHost? m_host;
    private readonly List<RankedPlayer> m_players = new();
    /// <summary>
    /// Shared by both benchmarks and never reset here, so in a quick run the widget loop goes on
    /// from the count the ranking loop left.
    /// </summary>
    private int m_tick;

    [GlobalSetup]
    public void Setup()
    {
        // Singletons and the ranking are static and outlive a host, so both are emptied before the
        // new host and its objects exist.
        SingletonState.ResetAllForTesting();
        Ranking.Clear();
        m_host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 3 });
        ProgressionScenes.Rivals(100, m_players);
        ProgressionScenes.CountingWidgets(8);
        // One step before measuring, so the first frame of the new scene is not part of the
        // timings.
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        Ranking.Clear();
    }

    /// <summary>Five of 100 players score, then the end-of-frame sort runs once.</summary>
    [Benchmark]
    public void RankingResort100()
    {
        // The steps of 13 pick five different players out of 100: tick 0 gives 0, 13, 26, 39 and
        // 52 with 1 to 5 points, and tick 1 starts at player 7. Each gain is between 1 and 9, so
        // the scores keep changing.
        for (int i = 0; i < 5; i++) m_players[(m_tick * 7 + i * 13) % m_players.Count].AddPoints(1 + (m_tick + i) % 9);
        m_tick++;
        Ranking.Instance!.SortIfChanged();
    }

    /// <summary>One engine frame with eight coin widgets, a resource widget and an experience bar counting.</summary>
    [Benchmark]
    public void CountingWidgetsFrame()
    {
        // The old value is tested, so tick 0 already sets targets and every 30th call does so
        // again. The cost of NewValues is therefore part of this benchmark's average; SteadyFrames
        // leaves it out.
        if (m_tick++ % 30 == 0) NewValues();
        m_host!.Step();
    }

    /// <summary>New targets for every counter (stores the values, so it allocates their text).</summary>
    public void NewValues()
    {
        SimpleBank.Instance!.AddMoney(12_345);
        ResourcesManager.Instance!.Add(ProgressionScenes.GEMS, 250);
        ExperienceManager.Instance!.GiveXP(7);
    }

    /// <summary>
    /// Not marked as a benchmark: it gives SteadyFrames the bare step, without the tick or new
    /// values.
    /// </summary>
    public void Frame() => m_host!.Step();
}

internal static class ProgressionScenes
{
    /// <summary>
    /// The widget's resource and the amount added in NewValues must use this same key, or the gem
    /// counter would have nothing to count.
    /// </summary>
    public const string GEMS = "gems";

    public static void Rivals(int count, List<RankedPlayer> into)
    {
        var names = RandomAINameManager.Instance!;
        for (int i = 0; i < count; i++)
        {
            var p = new SceneObject("Player").AddComponent<RankedPlayer>();
            p.Init(i == 0 ? "You" : names.GetRandomName(), i == 0);
            // Scatters the starting scores instead of handing them over sorted: 0, 3, 6 up to 96
            // at index 32, then 2 at index 33. With 100 players the last three repeat 0, 3 and 6,
            // so ties occur too.
            p.SetPoints(i * 3 % 97);
            into.Add(p);
        }
    }

    public static void CountingWidgets(int coins)
    {
        var managers = new SceneObject("Managers");
        // Each object here stays inactive while its components are added and their fields set, and
        // is activated only once complete. The managers come before the widgets that display their
        // values.
        managers.SetActive(false);
        managers.AddComponent<Experience>().m_xpData = ExpData.Accumulative(1000);
        managers.AddComponent<ExperienceManager>();
        managers.SetActive(true);
        for (int i = 0; i < coins; i++)
        {
            var so = new SceneObject("Coins");
            so.SetActive(false);
            var w = so.AddComponent<CoinWidget>();
            w.m_currentMoney = so.AddComponent<Text>();
            w.m_currencySuffix = " coins";
            so.SetActive(true);
        }
        var gem = new SceneObject("Gems");
        gem.SetActive(false);
        var g = gem.AddComponent<ResourcesWidget>();
        g.m_resource = GEMS;
        g.m_currentValue = gem.AddComponent<Text>();
        gem.SetActive(true);
        var xp = new SceneObject("Xp");
        xp.SetActive(false);
        var e = xp.AddComponent<ExperienceWidget>();
        e.m_progressImage = xp.AddComponent<Image>();
        e.m_levelText = new SceneObject("Level", xp.Transform).AddComponent<Text>();
        xp.SetActive(true);
        var timer = new SceneObject("Timer");
        timer.SetActive(false);
        var t = timer.AddComponent<TimerWidget>();
        t.m_display = timer.AddComponent<Text>();
        timer.SetActive(true);
        // Started only after activation, with a duration long enough to keep the timer running
        // through the measurement.
        t.StartCountDown(1e6f, null);
    }
}

/// <summary>"progression [FRAMES]": the same two loops with a stopwatch and the allocation counter, steady state after a warm-up.</summary>
public sealed class ProgressionQuick : ICustomBench
{
    public string Name => "progression";

    public int Run(string[] args)
    {
        // A missing, unreadable or non-positive count falls back to 20000 without an error.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 20000;
        var b = new ProgressionBenchmarks();
        b.Setup();
        try
        {
            Measure("ranking re-sort, 100 players, 5 changes", frames, b.RankingResort100);
            // The ten are eight coin widgets, the gem widget and the experience bar.
            Measure("frame with 10 counting widgets and a timer, new values every 30 frames", frames, b.CountingWidgetsFrame);
            SteadyFrames(b, frames);
        }
        finally
        {
            b.Cleanup();
        }
        return 0;
    }

    // The frames alone, new values set between them outside the count: what a counting frame costs.
    private static void SteadyFrames(ProgressionBenchmarks b, int n)
    {
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            // Sits before the allocation reading and the watch start, so storing the new values
            // costs neither time nor bytes in the result. The watch is started and stopped without
            // a reset and so adds up the frames alone.
            if (i % 30 == 0) b.NewValues();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            b.Frame();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"counting frames alone: {sw.Elapsed.TotalMicroseconds / n:F2} us, {(double)bytes / n:F2} B per frame ({bytes} B over {n})");
    }

    private static void Measure(string what, int n, Action op)
    {
        // 2000 unmeasured calls first, so that JIT compilation and first-use allocations mostly
        // fall outside the count.
        for (int i = 0; i < 2000; i++) op();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) op();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what}: {sw.Elapsed.TotalMicroseconds / n:F2} us, {(double)bytes / n:F2} B per op ({bytes} B over {n})");
    }
}

/// <summary>
/// "ui-fonts [game]": the first frame of the UI showcase, or of the game's start screen, with the font
/// atlases it builds on demand, against the steady frames after it (needs a display).
/// </summary>
public sealed class UiFontsBench : ICustomBench
{
    public string Name => "ui-fonts";

    public int Run(string[] args)
    {
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false, targetFps: 0);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"ui-fonts: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        using var engine = new Engine(backend, new EngineOptions { InMemory = true, TargetFrameRate = 0 });
        if (args.Length > 0 && args[0] == "game")
        {
            GameScene.Register(engine, LevelScriptFile.Load(null));
            engine.Scenes.Load(GameScene.NAME);
        }
        else
        {
            var canvas = UiBuild.MakeCanvas();
            UiScenes.BuildShowcase(canvas);
            // Adds Han, kana and Hangul characters, so the first frame needs glyphs beyond the
            // Latin ones.
            UiBuild.Label(canvas.Transform, "Names", "王秀兰 はると 민준", 24, new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0, 20),
                new System.Numerics.Vector2(400, 30));
        }
        // Starts after the scene is set up, so the first-frame figure leaves out window creation
        // and scene building.
        var sw = Stopwatch.StartNew();
        engine.Frame(1f / 60f);
        double first = sw.Elapsed.TotalMilliseconds;
        // Read before the steady frames, so atlases built later do not count towards the first
        // frame.
        int atlases = UiFont.AtlasCount;
        double build = UiFont.BuildMilliseconds;
        var times = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            sw.Restart();
            engine.Frame(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"first frame {first:F1} ms (font files read in {UiFont.ReadMilliseconds:F1} ms, {atlases} atlases built in {build:F1} ms); " +
            $"steady frames median {times[times.Count / 2]:F2} ms");
        return 0;
    }
}
