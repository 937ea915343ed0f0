using System.Diagnostics;
using System.Numerics;
using Platform;
using UI;

namespace Bench;

/// <summary>A pointer the bench holds and lets go of, played over whatever the backend reads.</summary>
internal sealed class BenchPointer : IPointerSource
{
    public bool Held;

    public void Read(ref bool held, ref Vector2 position)
    {
        held = Held;
        position = Platform.Screen.Size / 2f;
    }
}

/// <summary>
/// Runs the whole game for the game benches: the real scene and content on a headless or window backend, played
/// by the built-in player, or by a held pointer (a tap on the start screen, then the hole held open until the
/// level is won) on a script whose levels are all good groups.
/// </summary>
internal sealed class GameBenchDriver : IDisposable
{
    public const float DT = 1f / 60f;
    public const int LEVELS_IN_EASY_SCRIPT = 5;

    private readonly BenchPointer m_pointer = new();
    private bool m_complete;
    private bool m_finishStarted;

    /// <summary>With <paramref name="autoplay"/> the built-in player plays; otherwise the bench's own pointer does.</summary>
    public GameBenchDriver(IBackend backend, string levelScript, bool autoplay, int seed = 7)
    {
        Backend = backend;
        Engine = new Engine(backend, new EngineOptions { InMemory = true, Seed = seed });
        Engine.PointerSource = autoplay ? new AutoPlayer(Engine, 1f) : m_pointer;
        // One core: the figures are per core, and the bytes counted are this thread's.
        PhysicsWorld.Of(Engine).Threading = PhysicsThreading.Single;
        GameLog.Logged += e => { if (e.Level == LogLevel.Error) Console.Error.WriteLine(e.Message); };
        GameScene.Register(Engine, levelScript);
        Engine.Scenes.Load(GameScene.NAME);
        GameplayEvents.LevelComplete += OnComplete;
        GameplayEvents.AllCubesAteEvent += OnFinish;
        GameplayEvents.ResetGameScreenEvent += OnBomb;
    }

    /// <summary>Bombs that went off so far.</summary>
    public int Bombs { get; private set; }

    /// <summary>The real level script shipped with the game.</summary>
    public static string ShippedScript => LevelScriptFile.Load(null);

    /// <summary>Lets the built-in player play until it wins a level (false when it did not within the limit).</summary>
    public bool AutoplayUntilWon(int maxFrames = 60 * 600)
    {
        m_complete = false;
        m_finishStarted = false;
        return Until(() => m_complete, maxFrames);
    }

    public IBackend Backend { get; }
    public Engine Engine { get; }

    /// <summary>Called after every frame the driver runs (the benches time and count there).</summary>
    public Action<double>? AfterFrame { get; set; }

    public bool FinishStarted => m_finishStarted;

    /// <summary>Levels that are all good groups: held through, each is won.</summary>
    public static string EasyScript(int target = 60) =>
        string.Concat(Enumerable.Range(1, LEVELS_IN_EASY_SCRIPT).Select(i => $"LEVEL {i}\nTARGET {target}\nSPAWN GOOD 4\n"));

    public static string CurrentScreen => ScreenManager.Instance?.GetCurrentScreen()?.GetType().Name ?? "";

    /// <summary>Bytes this thread allocated in the last frame the driver ran.</summary>
    public long LastFrameBytes { get; private set; }

    public int FramesRun { get; private set; }

    public void Frame()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Engine.Frame(DT); // the same simulated frames in a window as headless, however fast they draw
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        FramesRun++;
        AfterFrame?.Invoke(ms);
    }

    /// <summary>Runs frames until the condition holds; false after the limit.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Waits for the start screen (tapping on through a level-complete card that waits) and taps it: the run begins.</summary>
    public bool StartRun()
    {
        Until(() => CurrentScreen == "StartScreen" || UI.ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen { IsSettled: true }, 60 * 20);
        if (UI.ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen)
        {
            m_pointer.Held = true;
            Frame();
            m_pointer.Held = false;
        }
        if (!Until(() => CurrentScreen == "StartScreen", 60 * 20)) return false;
        for (int i = 0; i < 90; i++) Frame(); // the screen slides in before it takes a tap
        m_pointer.Held = true;
        Frame();
        m_pointer.Held = false;
        Frame();
        m_complete = false;
        m_finishStarted = false;
        return Until(() => CurrentScreen == "GameScreen", 60 * 10);
    }

    /// <summary>Holds the hole open until the level is won (false when it was not within the limit).</summary>
    public bool HoldUntilWon(int maxFrames = 60 * 120)
    {
        m_pointer.Held = true;
        bool won = Until(() => m_complete, maxFrames);
        m_pointer.Held = false;
        return won;
    }

    public void Hold(bool held) => m_pointer.Held = held;

    /// <summary>Forgets that the current level finished, to wait for the next one.</summary>
    public void ForgetLevel()
    {
        m_complete = false;
        m_finishStarted = false;
    }

    private void OnComplete() => m_complete = true;
    private void OnFinish() => m_finishStarted = true;
    private void OnBomb() => Bombs++;

    public void Dispose()
    {
        GameplayEvents.LevelComplete -= OnComplete;
        GameplayEvents.AllCubesAteEvent -= OnFinish;
        GameplayEvents.ResetGameScreenEvent -= OnBomb;
        Engine.Dispose();
    }
}
