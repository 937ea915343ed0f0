namespace Platform;

/// <summary>A window's place in desktop pixels: top-left corner and client size.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Overlaps(in WindowRect other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>The overlap with another rectangle, or an empty one at its corner.</summary>
    public WindowRect Intersect(in WindowRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int r = Math.Min(Right, other.Right), b = Math.Min(Bottom, other.Bottom);
        return r > x && b > y ? new WindowRect(x, y, r - x, b - y) : new WindowRect(x, y, 0, 0);
    }
}

/// <summary>
/// Where the game's portrait window goes: the largest 9:16 client area that fits the monitor's work area
/// with room for the title bar and a margin, no taller than 960 pixels unless the monitor is large, centred.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The window's usual tallest size; larger monitors get more.</summary>
    public const int USUAL_HEIGHT = 960;
    /// <summary>A work area at least this tall and wide counts as large (a 4K-class monitor).</summary>
    public const int LARGE_WORK_HEIGHT = 1800, LARGE_WORK_WIDTH = 2400;
    /// <summary>Room kept above and below for a title bar and a margin, at least this many pixels in all.</summary>
    public const int MIN_VERTICAL_ROOM = 72;
    /// <summary>Room kept left and right, in all.</summary>
    public const int MIN_HORIZONTAL_ROOM = 32;
    /// <summary>The smallest window that still shows the game; a work area smaller than that gets the largest that fits.</summary>
    public const int SMALLEST_HEIGHT = 320;
    // Heights are multiples of 16 so the width is a whole 9:16.
    private const int STEP = 16;

    /// <summary>The window that fits this work area (the monitor minus panels and docks).</summary>
    public static WindowRect Fit(in WindowRect workArea)
    {
        int roomY = Math.Max(MIN_VERTICAL_ROOM, workArea.Height / 16);
        int roomX = Math.Max(MIN_HORIZONTAL_ROOM, workArea.Width / 24);
        int maxH = Math.Max(0, workArea.Height - roomY);
        int maxW = Math.Max(0, workArea.Width - roomX);
        bool large = workArea.Height >= LARGE_WORK_HEIGHT && workArea.Width >= LARGE_WORK_WIDTH;
        int cap = large ? workArea.Height * 2 / 3 : USUAL_HEIGHT;
        int h = Math.Min(Math.Min(maxH, cap), maxW * 16 / 9);
        h = Math.Max(h / STEP * STEP, Math.Min(SMALLEST_HEIGHT, workArea.Height / STEP * STEP));
        int w = h / 16 * 9;
        // A work area too small for even the smallest window still puts the window's corner on it.
        int x = workArea.X + Math.Max(0, (workArea.Width - w) / 2);
        int y = workArea.Y + Math.Max(0, (workArea.Height - h) / 2);
        return new WindowRect(x, y, w, h);
    }

    /// <summary>
    /// A stored window, if it still suits one of these work areas: at least the smallest size, no larger than
    /// the work area it mostly lies on, and its top strip (where the title bar is grabbed) on that work area.
    /// Otherwise null, and the caller fits a new one.
    /// </summary>
    public static WindowRect? Restore(in WindowRect stored, IReadOnlyList<WindowRect> workAreas, int minWidth, int minHeight)
    {
        if (stored.Width < minWidth || stored.Height < minHeight) return null;
        WindowRect? best = null;
        long bestArea = 0;
        foreach (var area in workAreas)
        {
            var overlap = stored.Intersect(area);
            long a = (long)overlap.Width * overlap.Height;
            if (a > bestArea)
            {
                bestArea = a;
                best = area;
            }
        }
        if (best is not { } work) return null;
        if (stored.Width > work.Width || stored.Height > work.Height) return null;
        var titleStrip = new WindowRect(stored.X, stored.Y, stored.Width, Math.Min(stored.Height, 32));
        var visibleTop = titleStrip.Intersect(work);
        if (visibleTop.Width < Math.Min(stored.Width, 100) || visibleTop.Height < titleStrip.Height) return null;
        return stored;
    }
}
