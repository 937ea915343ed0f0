using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>Thrown when no window can be opened (no display).</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>A raylib window: real clock, mouse, Space and touch input, and the engine's draw layers.</summary>
public sealed class DesktopBackend : IBackend
{
    public const string TITLE = "Gulp Lane";

    private string? m_screenshotPath;
    private bool m_closed;

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> when there is no display to open it on.</summary>
    public DesktopBackend(int width = 540, int height = 960, bool vsync = true, int targetFps = 60)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display to open a window on");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, TITLE);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be opened");
        Raylib.SetTargetFPS(vsync ? targetFps : 0);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses rather than quits
        ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public bool IsHeadless => false;
    public Vector2 ScreenSize { get; private set; }
    public bool CloseRequested { get; private set; }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => m_screenshotPath = Path.GetFullPath(path);

    /// <summary>Raised when Esc toggles the pause.</summary>
    public event Action? PauseToggled;

    public float NextDeltaTime() => Raylib.GetFrameTime();

    public void PollInput(out bool pointerHeld, out Vector2 pointerPosition)
    {
        if (Raylib.IsWindowResized())
        {
            ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.SetSize(ScreenSize);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) PauseToggled?.Invoke();
        if (Raylib.WindowShouldClose()) CloseRequested = true;

        bool touch = Raylib.GetTouchPointCount() > 0;
        pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Space) || touch;
        pointerPosition = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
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
        if (m_screenshotPath is { } path)
        {
            m_screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    private static void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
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
        Raylib.CloseWindow();
    }
}
