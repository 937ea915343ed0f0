using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Platform;

/// <summary>
/// A window that opens while the engine is being built. Opening a window (and its GL driver) takes a
/// tenth of a second or more and must happen on the main thread, while building the engine and its
/// first scene needs no GL context: <see cref="Start"/> builds the engine on a worker thread meanwhile
/// and hands it to the main thread once both are done. Until the window is attached the engine sees a
/// window of the view's design size that has not drawn yet; nothing may poll or draw it before then.
/// </summary>
public sealed class LateWindowBackend : IBackend
{
    private readonly Vector2 m_expectedSize;

    private LateWindowBackend(Vector2 expectedSize) => m_expectedSize = expectedSize;

    /// <summary>The window, once it is open and attached; null before.</summary>
    public IBackend? Window { get; private set; }

    public bool IsHeadless => false;
    public Vector2 ScreenSize => Window?.ScreenSize ?? m_expectedSize;
    public bool CloseRequested => Window?.CloseRequested ?? false;

    public float NextDeltaTime() => Open.NextDeltaTime();
    public void PollInput(out bool pointerHeld, out Vector2 pointerPosition) => Open.PollInput(out pointerHeld, out pointerPosition);
    public void PollPointerEdges(out bool pressed, out bool released) => Open.PollPointerEdges(out pressed, out released);
    public void PollHoldKey(out bool held, out bool pressed) => Open.PollHoldKey(out held, out pressed);
    public void PumpInput() => Window?.PumpInput();
    public bool PollBackPressed() => Open.PollBackPressed();
    public void PollPageKeys(out bool up, out bool down) => Open.PollPageKeys(out up, out down);
    public void Present(Engine engine) => Open.Present(engine);
    public void ApplyDisplay(bool fullScreen, bool vsync) => Open.ApplyDisplay(fullScreen, vsync);
    public NavigationKeys PollNavigation() => Open.PollNavigation();
    public GamepadReading PollGamepad() => Open.PollGamepad();
    public int PollKeyPressed() => Open.PollKeyPressed();
    public void SetHoldKey(int keyCode) => Open.SetHoldKey(keyCode);

    // The engine opens its settings on the building thread; the window takes them up on the main thread.
    public void OnSettingsOpened(SettingsStore settings) => m_settings = settings;

    private SettingsStore? m_settings;

    public void Dispose() => Window?.Dispose();

    private IBackend Open => Window ?? throw new InvalidOperationException("The window is not open yet.");

    /// <summary>
    /// Opens the window on this thread with <paramref name="openWindow"/> while a worker thread makes the
    /// engine and runs <paramref name="build"/> on it (that thread's engine while it builds); then the engine
    /// becomes this thread's, with the window as its backend. <paramref name="prepare"/>, when given, runs on
    /// the worker first, before the engine is made (the program's own checks, which may still change the
    /// options): its failure means nothing is built. A failure disposes what was made and is thrown here:
    /// the preparation's first (it would have stopped the run before any window), then the window's, then
    /// the build's.
    /// </summary>
    public static Engine Start(Func<IBackend> openWindow, EngineOptions options, Action<Engine> build, Action? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(openWindow);
        ArgumentNullException.ThrowIfNull(build);
        ArgumentNullException.ThrowIfNull(options);
        var late = new LateWindowBackend(options.ViewSize);
        var log = GameLog.ThisThreadBook; // the engine's log goes on from what this thread has logged
        Engine? engine = null;
        ExceptionDispatchInfo? prepareFailure = null;
        ExceptionDispatchInfo? buildFailure = null;
        var worker = new Thread(() =>
        {
            GameLog.UseThreadBook(log);
            try
            {
                prepare?.Invoke();
            }
            catch (Exception e)
            {
                prepareFailure = ExceptionDispatchInfo.Capture(e);
                return;
            }
            try
            {
                engine = new Engine(late, options);
                build(engine);
                var layers = engine.DrawLayers;
                for (int i = 0; i < layers.Count; i++) layers[i].PrepareFirstFrame();
            }
            catch (Exception e)
            {
                buildFailure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                engine?.LeaveThread();
            }
        }, 8 * 1024 * 1024) // the main thread's stack: scene graphs are built recursively
        {
            Name = "engine build",
            IsBackground = true,
        };
        worker.Start();

        IBackend? window = null;
        ExceptionDispatchInfo? windowFailure = null;
        using (GameLog.HoldThisThread())
        {
            try
            {
                window = openWindow();
            }
            catch (Exception e)
            {
                windowFailure = ExceptionDispatchInfo.Capture(e);
            }
            // The window shows while the game is still being built: its clicks are read meanwhile, so none is lost.
            while (!worker.Join(5)) window?.PumpInput();
            engine?.EnterThread();
        }
        if (prepareFailure is not null || windowFailure is not null || buildFailure is not null)
        {
            try
            {
                engine?.Dispose();
            }
            finally
            {
                window?.Dispose();
            }
            (prepareFailure ?? windowFailure ?? buildFailure)!.Throw();
        }
        late.Attach(engine!, window!);
        return engine!;
    }

    private void Attach(Engine engine, IBackend window)
    {
        Window = window;
        if (m_settings is not null) window.OnSettingsOpened(m_settings);
        // The window may not be the size the engine was built for; the engine takes the real one now
        // (and any change the settings made at its next poll).
        Screen.SetSize(window.ScreenSize);
        if (engine.TargetFrameRateSet && window is DesktopBackend desktop) desktop.TargetFrameRate = engine.TargetFrameRate;
        engine.GetModule<AudioModule>()?.OpenPendingDevice();
    }
}
