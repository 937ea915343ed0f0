using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// A raylib window: real clock, mouse, Space and touch input, the engine's draw layers, F11 full
/// screen, Esc pause, an application pause while minimised or out of focus, a screenshot on request. Audio opens when a sound device exists; without one
/// the game runs silent.
/// </summary>
public sealed unsafe class DesktopBackend : IBackend
{
    public const string TITLE = "Gulp Lane";
    public const int MIN_WIDTH = 270, MIN_HEIGHT = 480;

    private string? m_screenshotPath;
    private bool m_closed;
    private bool m_paused;      // Esc
    private bool m_backgrounded; // minimised or out of focus
    private bool m_wasFocused;
    private bool m_focusLost;

    /// <summary>
    /// Opens the window. vsync false turns the frame cap off as well (for measuring); antialias asks
    /// for 4x multisampling (smooth edges, about twice the fill cost under software GL).
    /// Throws <see cref="NoDisplayException"/> when there is no display to open it on.
    /// </summary>
    public DesktopBackend(int width = 540, int height = 960, bool vsync = true, int targetFps = 60, bool audio = true, bool antialias = true)
    {
        if (width < MIN_WIDTH || height < MIN_HEIGHT) throw new ArgumentOutOfRangeException(nameof(width), $"the window needs at least {MIN_WIDTH} x {MIN_HEIGHT} pixels, not {width} x {height}");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display to open a window on");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, TITLE);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be opened");
        Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        TargetFrameRate = vsync ? targetFps : 0;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses rather than quits
        ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.SetSize(ScreenSize);
        if (audio)
        {
            Raylib.InitAudioDevice();
            AudioAvailable = Raylib.IsAudioDeviceReady();
            if (!AudioAvailable) GameLog.Warning("No sound device: the game runs silent.");
        }
    }

    public bool IsHeadless => false;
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
            Raylib.SetTargetFPS(field);
        }
    }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => m_screenshotPath = Path.GetFullPath(path);

    /// <summary>Raised when Esc toggles the pause, with the new state.</summary>
    public event Action<bool>? PauseToggled;

    /// <summary>While paused or in the background, time stands still: the frames go on drawing with a zero delta.</summary>
    public float NextDeltaTime() => m_paused || m_backgrounded ? 0f : Raylib.GetFrameTime();

    /// <summary>True while the window is minimised or has lost the focus it had.</summary>
    public bool InBackground => m_backgrounded;

    public void PollInput(out bool pointerHeld, out Vector2 pointerPosition)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsWindowResized() || Raylib.GetScreenWidth() != (int)ScreenSize.X || Raylib.GetScreenHeight() != (int)ScreenSize.Y)
        {
            ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.SetSize(ScreenSize);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) TogglePause();
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        TrackBackground();

        bool touch = Raylib.GetTouchPointCount() > 0;
        pointerPosition = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        pointerHeld = !m_paused && !m_backgrounded && (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Space) || touch);
    }

    public void PollPointerEdges(out bool pressed, out bool released)
    {
        // Raylib's key queue keeps every press of the frame, so a Space tap shorter than a frame still counts.
        bool spaceQueued = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key == (int)KeyboardKey.Space) spaceQueued = true;
        pressed = !m_paused && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsKeyPressed(KeyboardKey.Space) || spaceQueued);
        released = !m_paused && (Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsKeyReleased(KeyboardKey.Space) ||
            (spaceQueued && !Raylib.IsKeyDown(KeyboardKey.Space)));
    }

    private void TogglePause()
    {
        m_paused = !m_paused;
        Engine.CurrentOrNull?.SetPaused(m_paused || m_backgrounded);
        PauseToggled?.Invoke(m_paused);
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
        Engine.CurrentOrNull?.SetPaused(m_paused || m_backgrounded);
    }

    public void Present(Engine engine)
    {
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
        if (m_paused || m_backgrounded) DrawPausedBanner();
        if (m_screenshotPath is { } path)
        {
            m_screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    private static void DrawPausedBanner()
    {
        var v = Screen.View;
        int size = Math.Max(20, (int)(v.Width / 12f));
        Raylib.DrawRectangle((int)v.X, (int)v.Y, (int)v.Width, (int)v.Height, new Raylib_cs.Color(0, 0, 0, 110));
        // u8 literals end in a zero byte, so raylib can read them as C strings without a copy.
        fixed (byte* text = "Paused"u8)
        {
            int w = Raylib.MeasureText((sbyte*)text, size);
            Raylib.DrawText((sbyte*)text, (int)(v.X + (v.Width - w) / 2f), (int)(v.Y + (v.Height - size) / 2f), size, Raylib_cs.Color.RayWhite);
        }
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Screenshot folder for {path} cannot be created: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) GameLog.Error($"Screenshot could not be written to {path}.");
        }
        finally
        {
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
