using System.Numerics;

namespace Platform;

/// <summary>The primary pointer as the current frame sees it.</summary>
public sealed class InputState
{
    private bool m_wasHeld;

    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Called by the backend once per frame with the raw state; works out the edges.</summary>
    internal void Update(bool held, Vector2 position)
    {
        PointerDown = held && !m_wasHeld;
        PointerUp = !held && m_wasHeld;
        PointerHeld = held;
        PointerPosition = position;
        m_wasHeld = held;
    }
}

/// <summary>Shortcuts to the running engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
}
