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
    private static readonly ScreenState s_none = new(EngineOptions.DEFAULT_REFERENCE_RESOLUTION);

    private static ScreenState S => Engine.CurrentOrNull?.ScreenState ?? s_none;

    /// <summary>The size the game's view is laid out for (<see cref="EngineOptions.ViewSize"/>).</summary>
    public static Vector2 DesignSize => S.Design;

    /// <summary>Window size in pixels.</summary>
    public static Vector2 Size => S.Size;

    public static int Width => (int)S.Size.X;
    public static int Height => (int)S.Size.Y;

    /// <summary>The part of the window the game draws in: the design size's aspect, centred, with bars around it.</summary>
    public static PixelRect View => S.View;

    /// <summary>The area free of notches and rounded corners; the whole view on the desktop.</summary>
    public static PixelRect SafeArea => S.View;

    /// <summary>Set by the backend whenever the window's size changes (the engine takes the backend's size when it starts).</summary>
    public static void SetSize(Vector2 size) => Engine.CurrentOrNull?.ScreenState.SetSize(size);
}

/// <summary>One engine's window size and game view.</summary>
internal sealed class ScreenState
{
    public ScreenState(Vector2 design)
    {
        Design = design;
        Size = design;
        View = new PixelRect(0, 0, design.X, design.Y);
    }

    public Vector2 Design { get; }
    public Vector2 Size { get; private set; }
    public PixelRect View { get; private set; }

    public void SetSize(Vector2 size)
    {
        if (size.X < 1 || size.Y < 1) return;
        Size = size;
        float scale = MathF.Min(size.X / Design.X, size.Y / Design.Y);
        float w = Design.X * scale, h = Design.Y * scale;
        View = new PixelRect(MathF.Floor((size.X - w) / 2f), MathF.Floor((size.Y - h) / 2f), MathF.Round(w), MathF.Round(h));
    }
}
