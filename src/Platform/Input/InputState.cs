using System.Numerics;

namespace Platform;

/// <summary>The primary pointer as the current frame sees it.</summary>
public sealed class InputState
{
    private bool m_wasHeld;
    private bool m_keyWasHeld;

    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>The hold key (Space on the desktop) is down: it holds the hole like the pointer, but presses no control under the pointer.</summary>
    public bool HoldKeyHeld { get; private set; }

    /// <summary>True in the frame the hold key went down, also for a tap shorter than a frame.</summary>
    public bool HoldKeyDown { get; private set; }

    /// <summary>The player holds: the pointer anywhere on the screen, or the hold key. What the hole reads.</summary>
    public bool Holding => PointerHeld || HoldKeyHeld;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True in the frame the back key was pressed (Esc on the desktop, the back button on a phone).</summary>
    public bool BackPressed { get; internal set; }

    /// <summary>True in the frame Page Up was pressed (a designer's key: nothing of the player's game reads it).</summary>
    public bool PageUpPressed { get; internal set; }

    /// <summary>True in the frame Page Down was pressed.</summary>
    public bool PageDownPressed { get; internal set; }

    /// <summary>
    /// True when the pointer was let go and pressed again between two frames (it is held now, and
    /// <see cref="PointerUp"/> belongs before <see cref="PointerDown"/>).
    /// </summary>
    public bool PointerUpFirst { get; private set; }

    /// <summary>
    /// Called by the engine once per frame with the raw state and the edges the host saw between frames;
    /// a press and release inside one frame give both edges in that frame.
    /// </summary>
    internal void Update(bool held, Vector2 position, bool pressed = false, bool released = false)
    {
        bool down = held && !m_wasHeld;
        bool up = !held && m_wasHeld;
        bool upFirst = false;
        // Both edges with the pointer in the same state at both frames: up at both is a tap, held at both
        // is a release followed by a new press.
        if (pressed && released && held == m_wasHeld)
        {
            down = up = true;
            upFirst = held;
        }
        PointerDown = down;
        PointerUp = up;
        PointerUpFirst = upFirst;
        PointerHeld = held;
        PointerPosition = position;
        m_wasHeld = held;
    }

    /// <summary>Called by the engine once per frame with the hold key's state and whether it went down since the last frame.</summary>
    internal void UpdateHoldKey(bool held, bool pressed)
    {
        HoldKeyDown = pressed || (held && !m_keyWasHeld);
        HoldKeyHeld = held;
        m_keyWasHeld = held;
    }
}

/// <summary>Shortcuts to the running engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static bool HoldKeyHeld => S.HoldKeyHeld;
    public static bool HoldKeyDown => S.HoldKeyDown;
    public static bool Holding => S.Holding;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool BackPressed => S.BackPressed;
    public static bool PageUpPressed => S.PageUpPressed;
    public static bool PageDownPressed => S.PageDownPressed;
}
