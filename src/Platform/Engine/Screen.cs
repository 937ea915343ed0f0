using System.Numerics;

namespace Platform;

/// <summary>A rectangle in pixels, origin at the top left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>The window as the game sees it: its size, the letterboxed game view and the safe area.</summary>
public static class Screen
{
    /// <summary>The game's design aspect (portrait 540 x 960).</summary>
    public const float DESIGN_WIDTH = 540f, DESIGN_HEIGHT = 960f;

    private static Vector2 s_size = new(DESIGN_WIDTH, DESIGN_HEIGHT);

    /// <summary>Window size in pixels.</summary>
    public static Vector2 Size => s_size;

    public static int Width => (int)s_size.X;
    public static int Height => (int)s_size.Y;

    /// <summary>The part of the window the game draws in: the design aspect, centred, with bars around it.</summary>
    public static PixelRect View { get; private set; } = new(0, 0, DESIGN_WIDTH, DESIGN_HEIGHT);

    /// <summary>The area free of notches and rounded corners; the whole view on the desktop.</summary>
    public static PixelRect SafeArea => View;

    /// <summary>Set by the backend whenever the window's size changes.</summary>
    public static void SetSize(Vector2 size)
    {
        if (size.X < 1 || size.Y < 1) return;
        s_size = size;
        float scale = MathF.Min(size.X / DESIGN_WIDTH, size.Y / DESIGN_HEIGHT);
        float w = DESIGN_WIDTH * scale, h = DESIGN_HEIGHT * scale;
        View = new PixelRect(MathF.Floor((size.X - w) / 2f), MathF.Floor((size.Y - h) / 2f), MathF.Round(w), MathF.Round(h));
    }
}
