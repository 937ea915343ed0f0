using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// A raylib window: real clock, mouse, Space and touch input, the engine's draw layers, F11 full
/// screen, Esc as the back key (the game's pause menu), an application pause while minimised or out of focus, a screenshot on request. Audio opens when a sound device exists; without one
/// the game runs silent.
/// </summary>
public sealed unsafe class DesktopBackend : IBackend
{
    public const int MIN_WIDTH = 270, MIN_HEIGHT = 480;

    private string? m_screenshotPath;
    private bool m_closed;
    private bool m_back;        // Esc since the last poll
    private bool m_pageUp, m_pageDown; // Page Up / Page Down since the last poll
    private bool m_f11;         // F11 since the last frame
    private bool m_pressed, m_released, m_space; // mouse edges and Space presses since the last frame
    private bool m_backgrounded; // minimised or out of focus
    private KeyboardKey m_holdKey = KeyboardKey.Space;
    private NavigationKeys m_nav;   // menu keys and pad moves since the last frame
    private int m_lastKey;          // the last key pressed since the last frame
    private bool m_padFacePressed, m_padStart;
    private readonly int[] m_stickWas = new int[MAX_PADS * 2]; // each pad's stick, per axis: -1, 0 or 1 at the last poll
    private const int MAX_PADS = 4;
    private const float STICK_EDGE = 0.5f;
    private bool m_wasFocused;
    private bool m_focusLost;
    private readonly bool m_remember;
    private SettingsStore? m_settings;
    private WindowState m_saved;
    private WindowRect m_windowed;
    private bool m_fullScreen;
    // The frame cap: our own deadlines rather than raylib's wait, which drifts under the rate (see FramePacer).
    private readonly FramePacer m_pacer = new(PacingClock.Machine, 0);

    /// <summary>
    /// Opens the window. Without a size it opens at the largest portrait window that fits the monitor's work
    /// area and, once the settings are open, goes back to the size, place and full-screen state of the last run;
    /// with a size (benches, captures) it opens at exactly that and remembers nothing.
    /// vsync false turns the frame cap off as well (for measuring); antialias asks
    /// for 4x multisampling (smooth edges, about twice the fill cost under software GL, so the automatic
    /// mode leaves it off on a software renderer).
    /// The title and the unfitted size come from the game's engine options (the process's name and the default view without them).
    /// Throws <see cref="NoDisplayException"/> when there is no display to open it on.
    /// </summary>
    public DesktopBackend(int? width = null, int? height = null, bool vsync = true, int targetFps = 60, bool audio = true, AntiAliasing antialias = AntiAliasing.Auto,
        EngineOptions? options = null)
    {
        var design = options?.ViewSize ?? EngineOptions.DEFAULT_REFERENCE_RESOLUTION;
        Title = options?.Title is { Length: > 0 } title ? title : AppDomain.CurrentDomain.FriendlyName;
        if (width is not null || height is not null)
        {
            int w = width ?? (int)design.X, h = height ?? (int)design.Y;
            if (w < MIN_WIDTH || h < MIN_HEIGHT) throw new ArgumentOutOfRangeException(nameof(width), $"the window needs at least {MIN_WIDTH} x {MIN_HEIGHT} pixels, not {w} x {h}");
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display to open a window on");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        m_remember = width is null && height is null;
        // A fitted window opens hidden and shows once it has its size, so it never flashes at the wrong one.
        if (m_remember) flags |= ConfigFlags.HiddenWindow;
        bool multisample = GlRenderer.Multisample(antialias, antialias == AntiAliasing.Auto && GlRenderer.LikelySoftware());
        OpenWindow(flags, multisample, width ?? (int)design.X, height ?? (int)design.Y);
        Renderer = GlRenderer.Current();
        if (antialias == AntiAliasing.Auto && Renderer is not null && multisample == GlRenderer.IsSoftware(Renderer))
        {
            // The guess was wrong (a software renderer on a machine with a GPU, such as a virtual display): open it again as it should be.
            Raylib.CloseWindow();
            multisample = !multisample;
            OpenWindow(flags, multisample, width ?? (int)design.X, height ?? (int)design.Y);
        }
        Multisampled = multisample;
        Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        if (m_remember)
        {
            Place(WindowPlacement.Fit(WorkArea(Raylib.GetCurrentMonitor())));
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.SetTargetFPS(0); // raylib waits for nothing; the pacer holds the rate
        TargetFrameRate = vsync ? targetFps : 0;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses rather than quits
        ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.SetSize(ScreenSize);
        if (audio)
        {
            // A missing device is reported once below; the sound libraries' own lines about it are kept quiet.
            AlsaMessages.Quiet();
            using (RaylibLog.Quiet()) Raylib.InitAudioDevice();
            AudioAvailable = Raylib.IsAudioDeviceReady();
            if (!AudioAvailable) GameLog.Warning("No sound device: the game runs silent.");
        }
    }

    private void OpenWindow(ConfigFlags flags, bool multisample, int width, int height)
    {
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be opened");
    }

    public bool IsHeadless => false;
    public string Title { get; }

    /// <summary>The GL renderer the window draws with, as the driver names it; null when it could not be read.</summary>
    public string? Renderer { get; }

    /// <summary>True when the window draws with 4x multisampling.</summary>
    public bool Multisampled { get; }
    public Vector2 ScreenSize { get; private set; }
    public bool CloseRequested { get; private set; }

    /// <summary>True when a sound device opened; sounds play only then.</summary>
    public bool AudioAvailable { get; }

    /// <summary>Frames per second the window is held to; 0 runs as fast as it can.</summary>
    public int TargetFrameRate
    {
        get;
        set
        {
            field = Math.Max(0, value);
            m_pacer.FramesPerSecond = field;
        }
    }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => m_screenshotPath = Path.GetFullPath(path);

    /// <summary>While paused or in the background, time stands still: the frames go on drawing with a zero delta.</summary>
    public float NextDeltaTime() => m_backgrounded ? 0f : Raylib.GetFrameTime();

    /// <summary>True while the window is minimised or has lost the focus it had.</summary>
    public bool InBackground => m_backgrounded;

    public void PollInput(out bool pointerHeld, out Vector2 pointerPosition)
    {
        Gather(); // what the last frame's own poll brought
        if (m_f11)
        {
            m_f11 = false;
            SetFullScreen(!m_fullScreen);
        }
        if (Raylib.IsWindowResized() || Raylib.GetScreenWidth() != (int)ScreenSize.X || Raylib.GetScreenHeight() != (int)ScreenSize.Y)
        {
            ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.SetSize(ScreenSize);
        }
        if (m_settings is not null) KeepWindowState();
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        TrackBackground();

        bool touch = Raylib.GetTouchPointCount() > 0;
        pointerPosition = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        pointerHeld = !m_backgrounded && (Raylib.IsMouseButtonDown(MouseButton.Left) || touch);
    }

    /// <summary>
    /// Reads the window's events now, between frames: while the game is still being built and before a frame is
    /// drawn. Raylib keeps only the mouse's state at each poll, so a click whose press and release both came
    /// between two polls was lost, and the first frames after the window opens are long.
    /// </summary>
    public void PumpInput()
    {
        Raylib.PollInputEvents();
        Gather();
    }

    // Once after every poll: the edges and key presses it saw wait here for the next frame.
    private void Gather()
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) m_pressed = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) m_released = true;
        // Raylib's key queue keeps every press since its poll, so a Space tap shorter than a frame still counts.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)m_holdKey) m_space = true;
            if (key == (int)KeyboardKey.PageUp) m_pageUp = true;
            else if (key == (int)KeyboardKey.PageDown) m_pageDown = true;
            m_nav |= NavigationOf((KeyboardKey)key);
            if (key == (int)KeyboardKey.Space && m_holdKey != KeyboardKey.Space) m_nav |= NavigationKeys.Submit; // Space still presses
            m_lastKey = key;
        }
        if (Raylib.IsKeyPressed(m_holdKey)) m_space = true;
        GatherPads();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) m_f11 = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) m_back = true; // the game's pause menu answers it
    }

    private static NavigationKeys NavigationOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => NavigationKeys.Up,
        KeyboardKey.Down => NavigationKeys.Down,
        KeyboardKey.Left => NavigationKeys.Left,
        KeyboardKey.Right => NavigationKeys.Right,
        KeyboardKey.Tab => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? NavigationKeys.Previous : NavigationKeys.Next,
        KeyboardKey.Enter or KeyboardKey.KpEnter => NavigationKeys.Submit,
        _ => NavigationKeys.None,
    };

    // Every pad that is there now, so one plugged in during play counts from its first press.
    private void GatherPads()
    {
        for (int pad = 0; pad < MAX_PADS; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight) ||
                Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceLeft) || Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceUp))
                m_padFacePressed = true;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight)) m_padStart = true;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp)) m_nav |= NavigationKeys.Up;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown)) m_nav |= NavigationKeys.Down;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceLeft)) m_nav |= NavigationKeys.Left;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceRight)) m_nav |= NavigationKeys.Right;
            m_nav |= StickEdge(pad * 2, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), NavigationKeys.Left, NavigationKeys.Right);
            m_nav |= StickEdge(pad * 2 + 1, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), NavigationKeys.Up, NavigationKeys.Down);
        }
    }

    // A stick counts as one press each time it is pushed past halfway, not once a frame while it stays there.
    private NavigationKeys StickEdge(int slot, float value, NavigationKeys negative, NavigationKeys positive)
    {
        int now = value <= -STICK_EDGE ? -1 : value >= STICK_EDGE ? 1 : 0;
        int was = m_stickWas[slot];
        m_stickWas[slot] = now;
        if (now == was || now == 0) return NavigationKeys.None;
        return now < 0 ? negative : positive;
    }

    public NavigationKeys PollNavigation()
    {
        var nav = m_backgrounded ? NavigationKeys.None : m_nav;
        m_nav = NavigationKeys.None;
        return nav;
    }

    public int PollKeyPressed()
    {
        int key = m_backgrounded ? 0 : m_lastKey;
        m_lastKey = 0;
        return key;
    }

    public GamepadReading PollGamepad()
    {
        bool held = false;
        for (int pad = 0; pad < MAX_PADS && !held; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            held = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight) ||
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp);
        }
        var reading = m_backgrounded ? default : new GamepadReading(held, m_padFacePressed, m_padStart, NavigationKeys.None);
        m_padFacePressed = m_padStart = false;
        return reading;
    }

    public void SetHoldKey(int keyCode) => m_holdKey = (KeyboardKey)keyCode;

    public void PollPointerEdges(out bool pressed, out bool released)
    {
        pressed = !m_backgrounded && m_pressed;
        released = !m_backgrounded && m_released;
        m_pressed = m_released = false;
    }

    public void PollHoldKey(out bool held, out bool pressed)
    {
        held = !m_backgrounded && Raylib.IsKeyDown(m_holdKey);
        pressed = !m_backgrounded && m_space;
        m_space = false;
    }

    public void PollPageKeys(out bool up, out bool down)
    {
        up = !m_backgrounded && m_pageUp;
        down = !m_backgrounded && m_pageDown;
        m_pageUp = m_pageDown = false;
    }

    public bool PollBackPressed()
    {
        bool back = m_back;
        m_back = false;
        return back;
    }

    // Only changes count: a window that never had the focus (a virtual display without a window
    // manager) is not held paused from the start.
    private void TrackBackground()
    {
        bool focused = Raylib.IsWindowFocused();
        if (m_wasFocused && !focused) m_focusLost = true;
        else if (!m_wasFocused && focused) m_focusLost = false;
        m_wasFocused = focused;
        bool background = Raylib.IsWindowMinimized() || m_focusLost;
        if (background == m_backgrounded) return;
        m_backgrounded = background;
        Engine.CurrentOrNull?.SetPaused(m_backgrounded);
    }

    /// <summary>True while the window covers its monitor (F11).</summary>
    public bool IsFullScreen => m_fullScreen;

    /// <summary>
    /// Covers the monitor with the window, or gives it back its windowed size and place. Done by hand (no
    /// border, the monitor's place and size) rather than by a video mode change, so it works the same with a
    /// window manager and without one.
    /// </summary>
    public void SetFullScreen(bool on)
    {
        if (on == m_fullScreen) return;
        if (on)
        {
            m_windowed = CurrentRect();
            int monitor = Raylib.GetCurrentMonitor();
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowPosition((int)at.X, (int)at.Y);
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Place(m_windowed);
        }
        m_fullScreen = on;
        if (m_settings is not null) KeepWindowState();
    }

    public void ApplyDisplay(bool fullScreen, bool vsync)
    {
        SetFullScreen(fullScreen);
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Sets the window's icon from RGBA pixels (row by row, top first).</summary>
    public void SetIcon(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"an icon of {width} x {height} needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        fixed (byte* pixels = rgba)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image); // raylib copies the pixels
        }
    }

    public void OnSettingsOpened(SettingsStore settings)
    {
        if (!m_remember) return;
        m_settings = settings;
        if (WindowState.Load(settings) is { } stored)
        {
            var areas = new List<WindowRect>();
            for (int i = 0; i < Math.Max(1, Raylib.GetMonitorCount()); i++) areas.Add(WorkArea(i));
            if (WindowPlacement.Restore(stored.Rect, areas, Math.Min(MIN_WIDTH, CurrentRect().Width), Math.Min(MIN_HEIGHT, CurrentRect().Height)) is { } rect)
                Place(rect);
            if (stored.FullScreen)
            {
                SetFullScreen(true);
                // A window manager may not hand the keyboard to a window that changed its border before it was used.
                Raylib.SetWindowFocused();
            }
        }
        m_saved = default;
        KeepWindowState();
    }

    // Stored whenever it changes; the store writes at most every couple of seconds, and at the end of the run.
    private void KeepWindowState()
    {
        var state = new WindowState(m_fullScreen ? m_windowed : CurrentRect(), m_fullScreen);
        if (state == m_saved) return;
        m_saved = state;
        state.Save(m_settings!);
    }

    private static WindowRect CurrentRect()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void Place(in WindowRect rect)
    {
        // A work area smaller than the usual smallest window lowers the floor, so the window still fits.
        Raylib.SetWindowMinSize(Math.Min(MIN_WIDTH, rect.Width), Math.Min(MIN_HEIGHT, rect.Height));
        Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib.SetWindowPosition(rect.X, rect.Y);
    }

    /// <summary>A monitor's work area: the part the window manager leaves free of panels, else the whole monitor.</summary>
    private static WindowRect WorkArea(int monitor)
    {
        var at = Raylib.GetMonitorPosition(monitor);
        var whole = new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (whole.Width < 1 || whole.Height < 1) whole = new WindowRect(0, 0, (int)EngineOptions.DEFAULT_REFERENCE_RESOLUTION.X, (int)EngineOptions.DEFAULT_REFERENCE_RESOLUTION.Y + WindowPlacement.MIN_VERTICAL_ROOM);
        if (X11WorkArea.TryGet() is { } desk)
        {
            var free = whole.Intersect(desk);
            if (free.Width > 0 && free.Height > 0) return free;
        }
        return whole;
    }

    public void Present(Engine engine)
    {
        PumpInput(); // a long frame's updates are behind it: what came meanwhile is kept for the next frame
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var layers = engine.DrawLayers;
        for (int i = 0; i < layers.Count; i++)
        {
            try
            {
                layers[i].Draw();
            }
            catch (Exception e)
            {
                GameLog.Exception($"drawing layer {layers[i].GetType().Name}", e);
            }
        }
        if (m_screenshotPath is { } path)
        {
            m_screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
        // After the swap and raylib's poll, as raylib's own wait was: the wait counts in the next frame's time.
        m_pacer.Wait();
    }

    private static void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                GameLog.Error($"Screenshot could not be encoded for {path}.");
                return;
            }
            // Written beside and renamed into place: a link at the name is replaced, never written through.
            OutputFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            if (png != null) Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (m_closed) return;
        m_closed = true;
        if (AudioAvailable) Raylib.CloseAudioDevice(); // closing a device that never opened is not safe
        Raylib.CloseWindow();
    }
}
