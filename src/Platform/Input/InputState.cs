using System.Numerics;

namespace Platform;

/// <summary>The primary pointer as the current frame sees it.</summary>
public sealed class InputState
{
    private bool m_wasHeld;
    private bool m_keyWasHeld;
    private bool m_down;
    private bool m_up;
    private bool m_upUsed;      // the press this frame's release ends was a control's
    private bool m_holdClaimed; // the press now held was a control's: it holds nothing for the game

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame and no control used the press (see <see cref="PressConsumed"/>).</summary>
    public bool PointerDown => m_down && !PressConsumed;

    /// <summary>The pointer came up this frame, ending a press no control used.</summary>
    public bool PointerUp => m_up && !m_upUsed;

    /// <summary>The pointer went down this frame, whoever used the press (what the UI's event system reads).</summary>
    internal bool RawPointerDown => m_down;

    /// <summary>The pointer came up this frame, whoever used the press.</summary>
    internal bool RawPointerUp => m_up;

    /// <summary>
    /// A control used this frame's pointer press: code that polls the pointer (a screen opened by that very tap,
    /// the hole) sees neither its down nor its up, and the press, while held, is no hold for the game.
    /// </summary>
    public bool PressConsumed { get; private set; }

    /// <summary>The hold key (Space on the desktop) is down: it holds the hole like the pointer, but presses no control under the pointer.</summary>
    public bool HoldKeyHeld { get; private set; }

    /// <summary>True in the frame the hold key went down, also for a tap shorter than a frame.</summary>
    public bool HoldKeyDown { get; private set; }

    /// <summary>The player holds: the pointer anywhere on the screen, or the hold key. What the hole reads.</summary>
    public bool Holding => HoldLatches ? LatchedNow : (PointerHeld && !m_holdClaimed) || (HoldKeyHeld && !m_keyClaimed);

    private bool m_keyClaimed; // the hold key's press now held pressed a control: it holds nothing for the game

    /// <summary>This frame's hold-key press was a control's (a focused button, a tap area): held on, it holds nothing.</summary>
    public void ConsumeHoldKey()
    {
        if (!HoldKeyDown) return;
        m_keyClaimed = true;
        m_keyFlip = false;
    }

    /// <summary>
    /// For a player who cannot keep a button down: each press of the pointer (one no control used) or of the hold
    /// key flips <see cref="Holding"/> on or off, and letting go changes nothing.
    /// </summary>
    public bool HoldLatches
    {
        get => m_latches;
        set
        {
            if (value == m_latches) return;
            m_latches = value;
            m_latched = false;
        }
    }

    /// <summary>Ends a latched hold (a new attempt starts with the hole shut).</summary>
    public void ReleaseLatch() => m_latched = m_pointerFlip = m_keyFlip = false;

    private bool m_latches, m_latched, m_pointerFlip, m_keyFlip;

    private bool LatchedNow => m_latched ^ ((m_pointerFlip && (!PressConsumed || m_pressHoldsThrough)) || m_keyFlip);

    private bool m_pressHoldsThrough;

    /// <summary>
    /// Marks this frame's pointer press as used by a control (the UI does it for the control that takes a press).
    /// With <paramref name="holdToo"/> the press, while it goes on, is no hold for the game either; a "tap anywhere"
    /// that starts the run leaves the hold to the game, so a press held on opens the hole at once.
    /// </summary>
    public void ConsumePress(bool holdToo = true)
    {
        if (!m_down) return;
        PressConsumed = true;
        m_pressHoldsThrough = !holdToo;
        if (m_up && !PointerUpFirst) m_upUsed = true; // a tap inside the frame: its release is the control's too
        if (holdToo && PointerHeld) m_holdClaimed = true;
    }

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The menu keys pressed since the last frame (the pads' moves too).</summary>
    public NavigationKeys Navigation { get; private set; }

    /// <summary>The code of the last key pressed since the last frame, or 0 (for choosing a new hold key).</summary>
    public int KeyPressed { get; private set; }

    internal void UpdateKeys(NavigationKeys navigation, int keyPressed)
    {
        Navigation = navigation;
        KeyPressed = keyPressed;
    }

    /// <summary>True in the frame the back key was pressed (Esc on the desktop, the back button on a phone).</summary>
    public bool BackPressed { get; internal set; }

    /// <summary>True in the frame Page Up was pressed (a designer's key: nothing of the player's game reads it).</summary>
    public bool PageUpPressed { get; internal set; }

    /// <summary>True in the frame Page Down was pressed.</summary>
    public bool PageDownPressed { get; internal set; }

    /// <summary>The back key's press is used (a menu closed by it): nothing else this frame sees it.</summary>
    public void ConsumeBack() => BackPressed = false;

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
        if (m_latches) m_latched = LatchedNow;
        m_pointerFlip = m_keyFlip = m_pressHoldsThrough = false;
        // A release ends the press held until now; one that was a control's stays the control's.
        m_upUsed = up && m_holdClaimed;
        if (up || !held) m_holdClaimed = false;
        PressConsumed = false;
        m_down = down;
        m_up = up;
        m_pointerFlip = down;
        PointerUpFirst = upFirst;
        PointerHeld = held;
        PointerPosition = position;
        m_wasHeld = held;
    }

    /// <summary>Called by the engine once per frame with the hold key's state and whether it went down since the last frame.</summary>
    internal void UpdateHoldKey(bool held, bool pressed)
    {
        HoldKeyDown = pressed || (held && !m_keyWasHeld);
        m_keyFlip = HoldKeyDown;
        if (HoldKeyDown || !held) m_keyClaimed = false;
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
    public static bool PressConsumed => S.PressConsumed;
    public static bool HoldKeyHeld => S.HoldKeyHeld;
    public static bool HoldKeyDown => S.HoldKeyDown;
    public static bool Holding => S.Holding;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool BackPressed => S.BackPressed;
    public static bool PageUpPressed => S.PageUpPressed;
    public static bool PageDownPressed => S.PageDownPressed;
    public static NavigationKeys Navigation => S.Navigation;
}
