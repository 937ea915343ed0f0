/*
 * Tests an engine that is built on a worker thread while its window opens, and is then run by the
 * thread that called LateWindowBackend.Start. Start takes a window factory, the engine options, a
 * build callback and, optionally, a preparation that runs before the build. The fakes note thread
 * ids, settings and disposals, and the tests read these once Start has returned or thrown. GameLog
 * and the current engine are static and outlive a test, so a started engine is disposed in a
 * finally block.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

public class LateWindowBackendTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        /// <summary>
        /// Shows that the engine was shut down even when Start throws and leaves the caller no
        /// engine to ask.
        /// </summary>
        public bool Quit;
        protected internal override void Update() => Updates++;
        protected internal override void OnApplicationQuit() => Quit = true;
    }

    // A window that counts its disposal (the headless backend stands in for it).
    private sealed class Window : IBackend
    {
        private readonly HeadlessBackend m_inner = new(screenSize: new Vector2(1080, 1920));
        public int Disposed;
        public SettingsStore? Settings;
        /// <summary>
        /// No managed thread has the id -1, so a callback that never ran can't pass for one on the
        /// right thread.
        /// </summary>
        public int SettingsOnThread = -1;
        public void OnSettingsOpened(SettingsStore settings) => (Settings, SettingsOnThread) = (settings, Environment.CurrentManagedThreadId);
        public bool IsHeadless => false;
        public Vector2 ScreenSize => m_inner.ScreenSize;
        public bool CloseRequested => false;
        public float NextDeltaTime() => m_inner.NextDeltaTime();
        public void PollInput(out bool pointerHeld, out Vector2 pointerPosition) => m_inner.PollInput(out pointerHeld, out pointerPosition);
        public void Present(Engine engine) { }
        /// <summary>
        /// Counted and not just flagged, so a second disposal would show as 2.
        /// </summary>
        public void Dispose() => Disposed++;
    }

    // A layer that notes where its first frame was prepared.
    private sealed class Layer : IDrawLayer
    {
        public int PreparedOn = -1, Prepared;
        public int DrawOrder => 0;
        public void Draw() { }
        public void PrepareFirstFrame()
        {
            PreparedOn = Environment.CurrentManagedThreadId;
            Prepared++;
        }
    }

    [Fact]
    public void What_the_window_logs_while_it_opens_reaches_whoever_listens_to_the_engines_log()
    {
        GameLog.Clear();
        // Fixes the order of the two threads: the build callback waits for this before it
        // subscribes, so the warning is certain to be logged while nobody listens yet.
        var windowLogged = new ManualResetEventSlim();
        var heard = new List<string>();
        void Listen(LogEntry e)
        {
            // The list isn't thread-safe and a line may be logged from another thread; the
            // assertion below takes the same lock.
            lock (heard) heard.Add(e.Message);
        }
        // Declared outside the try so that the finally can dispose it when an assertion fails; it
        // stays null if Start throws.
        Engine? engine = null;
        try
        {
            engine = LateWindowBackend.Start(() =>
            {
                GameLog.Warning("no sound device here");
                windowLogged.Set();
                return new Window();
            }, new EngineOptions { InMemory = true }, e =>
            {
                // The log file starts listening while the engine is built: here, after the window spoke.
                Assert.True(windowLogged.Wait(10_000));
                GameLog.Logged += Listen;
            });
            lock (heard) Assert.Contains("no sound device here", heard);
            // Exactly one: passing the early line on to the late listener must not enter it in the
            // log again.
            Assert.Equal(1, GameLog.Count(LogLevel.Warning, "no sound device here"));
        }
        finally
        {
            // The event is static, so a handler left on it would go on hearing other tests.
            // Removing one that was never added does nothing.
            GameLog.Logged -= Listen;
            engine?.Dispose();
        }
    }

    [Fact]
    public void The_engine_is_built_on_another_thread_and_runs_on_this_one()
    {
        GameLog.Clear();
        GameLog.Warning("before the engine");
        int buildThread = -1;
        // Both start as the opposite of what is asserted, so the test fails if the build callback
        // never sets them.
        bool sawWindowDuringBuild = true, headlessDuringBuild = true;
        Counter? counter = null;
        var layer = new Layer();
        var window = new Window();
        var engine = LateWindowBackend.Start(() => window, new EngineOptions { InMemory = true }, e =>
        {
            buildThread = Environment.CurrentManagedThreadId;
            headlessDuringBuild = Application.IsHeadless;
            sawWindowDuringBuild = ((LateWindowBackend)e.Backend).Window is not null;
            counter = new SceneObject("counted").AddComponent<Counter>();
            e.AddDrawLayer(layer);
            GameLog.Warning("in the build");
        });
        try
        {
            Assert.NotEqual(Environment.CurrentManagedThreadId, buildThread);
            Assert.False(headlessDuringBuild);
            Assert.False(sawWindowDuringBuild);
            Assert.Same(engine, Engine.Current);
            Assert.Equal((buildThread, 1), (layer.PreparedOn, layer.Prepared)); // once, while the window opened
            Assert.Same(window, ((LateWindowBackend)engine.Backend).Window);
            // The window takes up the engine's settings on this thread (raylib's window calls stay on it).
            Assert.Same(engine.Settings, window.Settings);
            Assert.Equal(Environment.CurrentManagedThreadId, window.SettingsOnThread);
            Assert.Equal(new Vector2(1080, 1920), Screen.Size); // the window's real size, not the one built for
            // Frames are driven by hand from the calling thread; two of them must give the counter
            // made on the worker exactly two updates.
            engine.Frame(1f / 60f);
            engine.Frame(1f / 60f);
            Assert.Equal(2, counter!.Updates);
            // One log from start to end: this thread's lines before, the build's lines after.
            Assert.Equal(1, GameLog.Count(LogLevel.Warning, "before the engine"));
            Assert.Equal(1, GameLog.Count(LogLevel.Warning, "in the build"));
        }
        finally
        {
            engine.Dispose();
        }
        Assert.Null(Engine.CurrentOrNull);
        Assert.Equal(1, window.Disposed);
        // The log outlasts the engine: disposing it neither drops the line nor adds it a second
        // time.
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "in the build"));
    }

    /// <summary>
    /// A failing preparation together with a failing build isn't listed, because the build callback
    /// isn't reached once the preparation has failed.
    /// </summary>
    public static TheoryData<bool, bool, bool> Failures => new()
    {
        // preparation fails, build fails, window fails
        { false, true, false },
        { false, false, true },
        { false, true, true },
        { true, false, false },
        { true, false, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_on_any_side_is_thrown_here_and_nothing_is_left_open(bool prepareFails, bool buildFails, bool windowFails)
    {
        var window = new Window();
        Counter? built = null;
        var thrown = Assert.ThrowsAny<Exception>(() => LateWindowBackend.Start(
            () => windowFails ? throw new NoDisplayException("no display") : window,
            new EngineOptions { InMemory = true },
            _ =>
            {
                // Made before the throw, so that a failed build leaves a live component whose quit
                // hook can prove the shutdown.
                built = new SceneObject("built").AddComponent<Counter>();
                if (buildFails) throw new FormatException("bad content");
            },
            () =>
            {
                if (prepareFails) throw new InvalidDataException("bad input");
            }));
        // A failed preparation would have stopped the run before any window; then the window's failure, which the
        // player can do something about.
        Assert.IsType(prepareFails ? typeof(InvalidDataException) : windowFails ? typeof(NoDisplayException) : typeof(FormatException), thrown);
        Assert.Null(Engine.CurrentOrNull);
        if (prepareFails) Assert.Null(built); // nothing is built on a failed preparation
        else Assert.True(built!.Quit); // the engine was shut down
        // A failed factory hands over no window, so there is nothing to dispose. In the row true,
        // false, false the window did open although the preparation failed, and it must be closed
        // once.
        Assert.Equal(windowFails ? 0 : 1, window.Disposed);
    }

    [Fact]
    public void The_preparation_runs_on_the_worker_before_the_engine_and_its_log_lines_reach_the_engine()
    {
        var window = new Window();
        int mainThread = Environment.CurrentManagedThreadId;
        int preparedOn = 0;
        bool engineBefore = true;
        var engine = LateWindowBackend.Start(() => window, new EngineOptions { InMemory = true }, _ => { }, () =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            // Asks through CurrentOrNull because having no engine is the expected answer at this
            // point.
            engineBefore = Engine.CurrentOrNull is not null;
            GameLog.Warning("said while preparing");
        });
        try
        {
            Assert.NotEqual(mainThread, preparedOn);
            Assert.False(engineBefore);
            Assert.Equal(1, GameLog.Count(LogLevel.Warning, "said while preparing"));
        }
        finally
        {
            engine.Dispose();
        }
    }
}
