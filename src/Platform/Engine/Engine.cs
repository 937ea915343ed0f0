using System.Diagnostics;

namespace Platform;

/// <summary>
/// The running engine: scenes, templates, clock, input, settings and modules, and the frame loop.
/// One frame runs: input, fixed steps (fixed updates, then each module's step), frame updates,
/// routines waiting for a frame or a time, modules' after-update, late updates, drawing,
/// routines waiting for the end of the frame, then the deferred destructions.
/// </summary>
public sealed class Engine : IDisposable
{
    private const int MAX_FIXED_STEPS = 17; // enough for the largest clamped delta
    private const double AUTOSAVE_SECONDS = 2.0;

    // The engine of this thread: engines on different threads run side by side (tests run in parallel).
    [ThreadStatic] private static Engine? s_current;

    private readonly List<IEngineModule> m_modules = new();
    private readonly List<IDrawLayer> m_drawLayers = new();
    private readonly List<EngineObject> m_destroyQueue = new();
    private readonly List<EngineObject> m_destroySwap = new();
#pragma warning disable RS0030 // measuring: the frame's own cost, for --stats and the benches
    private readonly Stopwatch m_frameWatch = new();
#pragma warning restore RS0030
    private bool m_resumeSent;
    private bool m_quitSent;
    private bool m_disposed;
    private double m_lastSave;

    /// <summary>An engine on a backend (a <see cref="DesktopBackend"/> window or a <see cref="HeadlessBackend"/>), made the calling thread's <see cref="Current"/>. Refused when it would keep files but knows neither a data folder name, a title nor a data folder.</summary>
    public Engine(IBackend backend, EngineOptions? options = null)
    {
        if (s_current is not null && !s_current.m_disposed)
            throw new InvalidOperationException("An engine is already running on this thread; dispose it first.");
        Backend = backend;
        Options = options ?? new EngineOptions();
        ScreenState = new ScreenState(Options.ViewSize);
        ScreenState.SetSize(backend.ScreenSize);
        if (Options.Seed is { } seed) GameRandom.InitState(seed);
        // Everything the log and the hooks read exists before the engine is published:
        // opening the settings may already log a line.
        Clock = new Clock();
        Input = new InputState();
        Scenes = new SceneManager();
        Templates = new TemplateLibrary();
        Components = new ComponentRegistry();
        Routines = new RoutineScheduler(this);
        // An engine that keeps nothing needs no folder until something asks for one.
        m_dataDir = Options.InMemory && Options.DataDir is null && Options.ResolveDataFolderName() is null ? null : Options.ResolveDataDir();
        s_current = this;
        try
        {
            Settings = Options.InMemory ? new SettingsStore() : OpenSettings(DataDir);
        }
        catch
        {
            s_current = null;
            throw;
        }
        Backend.OnSettingsOpened(Settings);
    }

    /// <summary>
    /// The engine running on this thread. Throws when there is none. The engine and everything it owns are used
    /// from its own thread only (physics worker threads run no code of ours that asks for it).
    /// </summary>
    public static Engine Current => s_current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The calling thread's engine, or null when none runs on it.</summary>
    public static Engine? CurrentOrNull => s_current;

    /// <summary>Where frames are drawn and input comes from.</summary>
    public IBackend Backend { get; }
    /// <summary>The options the game named itself with.</summary>
    public EngineOptions Options { get; }
    private readonly string? m_dataDir;

    /// <summary>The folder for the game's files; an engine that keeps its data in memory and was given no name has none, and says so.</summary>
    public string DataDir => m_dataDir ?? throw new InvalidOperationException(
        "This engine keeps its data in memory and has no data folder: give EngineOptions a DataFolderName, Title or DataDir.");
    /// <summary>The engine's clock; components read it through <see cref="Time"/>.</summary>
    public Clock Clock { get; }
    /// <summary>This frame's pointer state; components read it through <see cref="Platform.Input"/>.</summary>
    public InputState Input { get; }
    /// <summary>The registered scenes, the loaded ones and the searches over them.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Templates registered under resource paths, for cloning.</summary>
    public TemplateLibrary Templates { get; }
    /// <summary>The game's settings file; components read it through <see cref="Platform.Settings"/>.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The culture this engine's texts are formatted and compared in (<see cref="Locale"/>); null: the thread's own.</summary>
    public System.Globalization.CultureInfo? Culture { get; set; }
    internal ComponentRegistry Components { get; }
    internal RoutineScheduler Routines { get; }
    internal Cloner Cloner { get; } = new();
    internal LogBook Log { get; } = GameLog.ForkThreadBook();
    internal LayerMatrix CollisionLayers { get; } = new();
    internal LifecycleScratch LifecycleScratch { get; } = new();
    internal RenderState Render { get; } = new();
    internal ScreenState ScreenState { get; }

    /// <summary>What headless hosts remember of <see cref="Application.TargetFrameRate"/>.</summary>
    internal int TargetFrameRate
    {
        get;
        set
        {
            field = value;
            TargetFrameRateSet = true;
        }
    } = 60;

    /// <summary>True once the game has asked for a frame rate (a window opened later takes it up).</summary>
    internal bool TargetFrameRateSet { get; private set; }

    /// <summary>The thread that built the engine lets go of it, for another to run it (<see cref="EnterThread"/>).</summary>
    internal void LeaveThread()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    /// <summary>Makes this the calling thread's engine; the thread that built it has let go (<see cref="LeaveThread"/>).</summary>
    internal void EnterThread()
    {
        if (s_current is not null && !ReferenceEquals(s_current, this) && !s_current.m_disposed)
            throw new InvalidOperationException("An engine is already running on this thread; dispose it first.");
        s_current = this;
    }

    /// <summary>Raised when an object's layer changes (its physics world refreshes the body's filtering).</summary>
    internal event Action<SceneObject>? LayerChanged;

    internal void OnLayerChanged(SceneObject obj) => LayerChanged?.Invoke(obj);

    /// <summary>Plays the pointer each frame after the backend has read it (the built-in player); null for none.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>Records or replays what the input stage hands the game, after the pointer source; null for none.</summary>
    public IInputRelay? InputRelay { get; set; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }
    /// <summary>True while the application is paused (minimised, out of focus, or stopping).</summary>
    public bool IsPaused { get; private set; }
    /// <summary>True once the run is to end: <see cref="Run"/> returns.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Routines running now (for leak checks).</summary>
    public int RunningRoutines => Routines.RunningCount;

    /// <summary>Components taking frame updates now.</summary>
    public int UpdatingComponents => Components.UpdateCount;

    /// <summary>Wall milliseconds of the last frame's work, for statistics.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Adds a module that hears the frame's phases (input, fixed step, after update, render).</summary>
    public void AddModule(IEngineModule module)
    {
        if (!m_modules.Contains(module)) m_modules.Add(module);
    }

    /// <summary>Adds something to draw every frame, kept sorted by draw order.</summary>
    public void AddDrawLayer(IDrawLayer layer)
    {
        if (m_drawLayers.Contains(layer)) return;
        int i = 0;
        while (i < m_drawLayers.Count && m_drawLayers[i].DrawOrder <= layer.DrawOrder) i++;
        m_drawLayers.Insert(i, layer);
    }

    /// <summary>Removes a draw layer added with <see cref="AddDrawLayer"/>.</summary>
    public void RemoveDrawLayer(IDrawLayer layer) => m_drawLayers.Remove(layer);

    /// <summary>The layers a drawing backend draws, lowest order first.</summary>
    public IReadOnlyList<IDrawLayer> DrawLayers => m_drawLayers;

    /// <summary>The module of a type, or null.</summary>
    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in m_modules)
            if (m is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of the given real delta time.</summary>
    [FrameCode]
    public void Frame(float rawDelta)
    {
        if (m_disposed) throw new ObjectDisposedException(nameof(Engine));
#pragma warning disable RS0030 // measuring: the frame's own cost
        m_frameWatch.Restart();
#pragma warning restore RS0030
        InFrame = true;
        try
        {
            Clock.BeginFrame(rawDelta);

            Backend.PollInput(out bool held, out var position);
            Backend.PollPointerEdges(out bool pressed, out bool released);
            bool rawHeld = held;
            PointerSource?.Read(ref held, ref position);
            // A source that plays the pointer itself owns its edges too.
            if (held != rawHeld) pressed = released = false;
            Backend.PollHoldKey(out bool keyHeld, out bool keyPressed);
            bool back = Backend.PollBackPressed();
            // Any face button of a pad is the hold key; Start is the back key; its D-pad and stick are the arrows.
            var pad = Backend.PollGamepad();
            keyHeld |= pad.FaceHeld;
            keyPressed |= pad.FacePressed;
            back |= pad.StartPressed;
            var navigation = Backend.PollNavigation() | pad.Navigation;
            int keyCode = Backend.PollKeyPressed();
            if (InputRelay is { } relay)
            {
                var seen = new InputFrame
                {
                    Delta = rawDelta, Held = held, Position = position, Pressed = pressed, Released = released,
                    KeyHeld = keyHeld, KeyPressed = keyPressed, Back = back, Paused = IsPaused,
                    Navigation = navigation, KeyCode = keyCode,
                };
                relay.Relay(ref seen);
                (held, position, pressed, released) = (seen.Held, seen.Position, seen.Pressed, seen.Released);
                (keyHeld, keyPressed, back) = (seen.KeyHeld, seen.KeyPressed, seen.Back);
                (navigation, keyCode) = (seen.Navigation, seen.KeyCode);
                if (seen.Paused != IsPaused) ApplyPause(seen.Paused);
            }
            Input.Update(held, position, pressed, released);
            Input.UpdateHoldKey(keyHeld, keyPressed);
            Input.UpdateKeys(navigation, keyCode);
            Input.BackPressed = back;
            // Not relayed: they step the designer's live loop, which no replay records.
            Backend.PollPageKeys(out bool pageUp, out bool pageDown);
            Input.PageUpPressed = pageUp;
            Input.PageDownPressed = pageDown;
            for (int i = 0; i < m_modules.Count; i++) m_modules[i].OnInput();

            Components.RunPendingStarts();
            if (!m_resumeSent)
            {
                m_resumeSent = true;
                SendPause(false); // the host reports one resume at start-up
            }

            int steps = 0;
            while (Clock.FixedAccumulator + 1e-9 >= Clock.FIXED_DELTA && steps < MAX_FIXED_STEPS)
            {
                Clock.FixedAccumulator -= Clock.FIXED_DELTA;
                Clock.AdvanceFixed();
                Clock.InFixedStep = true;
                try
                {
                    Components.RunFixedUpdate();
                    for (int i = 0; i < m_modules.Count; i++) m_modules[i].OnFixedStep(Clock.FIXED_DELTA);
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
                Components.RunPendingStarts();
                steps++;
            }
            if (steps == MAX_FIXED_STEPS) Clock.FixedAccumulator = 0;

            Components.RunPendingStarts();
            Components.RunUpdate();
            Routines.RunFramePass();
            for (int i = 0; i < m_modules.Count; i++) m_modules[i].OnAfterUpdate(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            Components.RunLateUpdate();
            for (int i = 0; i < m_modules.Count; i++) m_modules[i].OnRender();
            Backend.Present(this);
            Routines.RunEndOfFramePass();
            RunDestructions();
            // Settings changed in play reach the disk within a couple of seconds, so a crash loses little.
            if (Settings.IsDirty && Settings.FilePath is not null && Clock.UnscaledSeconds - m_lastSave >= AUTOSAVE_SECONDS)
            {
                m_lastSave = Clock.UnscaledSeconds;
                Settings.FlushWhenDue();
            }
        }
        finally
        {
            InFrame = false;
#pragma warning disable RS0030 // measuring: the frame's own cost
            LastFrameMilliseconds = m_frameWatch.Elapsed.TotalMilliseconds;
#pragma warning restore RS0030
        }
        if (Backend.CloseRequested) Stop();
    }

    /// <summary>
    /// Ends the run as a phone would: the application goes to the background (a pause, so the game's
    /// save points run), then quits. Closing the window and the end of a headless run come here.
    /// </summary>
    public void Stop()
    {
        if (!m_quitSent) ApplyPause(true);
        RequestQuit();
    }

    /// <summary>Runs frames on the backend's clock until the frame limit or a quit.</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        for (int i = 0; i < maxFrames && !QuitRequested; i++) Frame(Backend.NextDeltaTime());
    }

    /// <summary>Pauses or resumes the application: every active component hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (InputRelay is { OwnsPause: true }) return; // a replay pauses where its run did, in the input stage
        ApplyPause(paused);
    }

    private void ApplyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        SendPause(paused);
    }

    /// <summary>Sends the quit notification once and ends the run loop.</summary>
    [NotFrameCode("once, at the end of the run")]
    public void RequestQuit()
    {
        QuitRequested = true;
        if (m_quitSent) return;
        m_quitSent = true;
        Broadcast(static c => c.OnApplicationQuit(), "quit");
        Settings.Flush();
    }

    private void SendPause(bool paused)
    {
        if (paused) Broadcast(static c => c.OnApplicationPause(true), "pause");
        else Broadcast(static c => c.OnApplicationPause(false), "resume");
    }

    private void Broadcast(Action<Component> hook, string what)
    {
        var all = new List<Component>();
        Scenes.FindActiveComponents(all);
        foreach (var c in all)
            if (c.IsActiveAndEnabled) Safe.Call(c, hook, what);
    }

    internal void QueueDestroy(EngineObject obj) => m_destroyQueue.Add(obj);

    private void RunDestructions()
    {
        // Destruction hooks may destroy more; those go in the same end of frame.
        while (m_destroyQueue.Count > 0)
        {
            m_destroySwap.Clear();
            m_destroySwap.AddRange(m_destroyQueue);
            m_destroyQueue.Clear();
            foreach (var o in m_destroySwap)
            {
                switch (o)
                {
                    case SceneObject so: so.m_destroyQueued = false; break;
                    case Component c: c.m_destroyQueued = false; break;
                }
                Lifecycle.DestroyImmediate(o);
            }
        }
        m_destroySwap.Clear();
    }

    private static SettingsStore OpenSettings(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameLog.Warning($"Data folder {dir} cannot be used ({e.Message}); playing without saving.");
            return new SettingsStore();
        }
        return new SettingsStore(dir);
    }

    /// <summary>Shuts down: quit notification, settings written, every object destroyed.</summary>
    public void Dispose()
    {
        if (m_disposed) return;
        try
        {
            if (!m_quitSent) RequestQuit();
            Scenes.DestroyEverything();
            foreach (var m in m_modules) m.OnShutdown();
            Settings.Flush();
            Backend.Dispose();
        }
        finally
        {
            m_disposed = true;
            if (ReferenceEquals(s_current, this)) s_current = null;
            GameLog.WriteRepeatTotals(Log);
            GameLog.Return(Log);
        }
    }
}
