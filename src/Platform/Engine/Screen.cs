using System.Numerics;

namespace Platform;

/// <summary>A rectangle in pixels, origin at the top left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>The window as the running engine sees it: its size, the letterboxed game view and the safe area.</summary>
public static class Screen
{
    /// <summary>The game's design aspect (portrait 540 x 960).</summary>
    public const float DESIGN_WIDTH = 540f, DESIGN_HEIGHT = 960f;

    private static readonly ScreenState s_none = new();

    private static ScreenState S => Engine.CurrentOrNull?.ScreenState ?? s_none;

    /// <summary>Window size in pixels.</summary>
    public static Vector2 Size => S.Size;

    public static int Width => (int)S.Size.X;
    public static int Height => (int)S.Size.Y;

    /// <summary>The part of the window the game draws in: the design aspect, centred, with bars around it.</summary>
    public static PixelRect View => S.View;

    /// <summary>The area free of notches and rounded corners; the whole view on the desktop.</summary>
    public static PixelRect SafeArea => S.View;

    /// <summary>Set by the backend whenever the window's size changes (the engine takes the backend's size when it starts).</summary>
    public static void SetSize(Vector2 size) => Engine.CurrentOrNull?.ScreenState.SetSize(size);
}

/// <summary>One engine's window size and game view.</summary>
internal sealed class ScreenState
{
    public Vector2 Size { get; private set; } = new(Screen.DESIGN_WIDTH, Screen.DESIGN_HEIGHT);
    public PixelRect View { get; private set; } = new(0, 0, Screen.DESIGN_WIDTH, Screen.DESIGN_HEIGHT);

    public void SetSize(Vector2 size)
    {
        if (size.X < 1 || size.Y < 1) return;
        Size = size;
        float scale = MathF.Min(size.X / Screen.DESIGN_WIDTH, size.Y / Screen.DESIGN_HEIGHT);
        float w = Screen.DESIGN_WIDTH * scale, h = Screen.DESIGN_HEIGHT * scale;
        View = new PixelRect(MathF.Floor((size.X - w) / 2f), MathF.Floor((size.Y - h) / 2f), MathF.Round(w), MathF.Round(h));
    }
}
