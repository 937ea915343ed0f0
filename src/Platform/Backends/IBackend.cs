using System.Numerics;

namespace Platform;

/// <summary>What the engine needs of a host: a clock, input, drawing and a way to close.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Seconds since the previous frame, as this host's clock sees it.</summary>
    float NextDeltaTime();

    /// <summary>Reads the pointer into the engine's input state.</summary>
    void PollInput(out bool pointerHeld, out Vector2 pointerPosition);

    /// <summary>
    /// Whether the pointer went down and whether it came up since the last poll, as the host saw the events
    /// happen: a press and a release between two frames are both reported although the pointer is up at both.
    /// </summary>
    void PollPointerEdges(out bool pressed, out bool released)
    {
        pressed = false;
        released = false;
    }

    /// <summary>
    /// The hold key (Space on the desktop): whether it is down now, and whether it went down since the last poll
    /// (a tap shorter than a frame is down at neither poll). It is not the pointer: it presses no control under it.
    /// </summary>
    void PollHoldKey(out bool held, out bool pressed)
    {
        held = false;
        pressed = false;
    }

    /// <summary>The menu keys pressed since the last poll (arrows, Tab, Shift+Tab, Enter).</summary>
    NavigationKeys PollNavigation() => NavigationKeys.None;

    /// <summary>The game pads since the last poll; a pad plugged in meanwhile counts at once.</summary>
    GamepadReading PollGamepad() => default;

    /// <summary>The last key pressed since the last poll (its key code), or 0: for choosing a new hold key.</summary>
    int PollKeyPressed() => 0;

    /// <summary>The key that holds the hole from now on (a key code; Space unless the player chose another).</summary>
    void SetHoldKey(int keyCode)
    {
    }

    /// <summary>Reads the host's pending input events now, for the next frame's polls (a window waiting on the game's build).</summary>
    void PumpInput()
    {
    }

    /// <summary>Whether the back key (Esc) was pressed since the last poll.</summary>
    bool PollBackPressed() => false;

    /// <summary>Whether Page Up and Page Down were pressed since the last poll (a designer's keys, not the player's).</summary>
    void PollPageKeys(out bool up, out bool down)
    {
        up = false;
        down = false;
    }

    /// <summary>Draws the frame (nothing to draw headless).</summary>
    void Present(Engine engine);

    /// <summary>True when the user asked to close the game.</summary>
    bool CloseRequested { get; }

    /// <summary>Called once the engine has opened its settings: a window takes back its size and place of the last run there.</summary>
    void OnSettingsOpened(SettingsStore settings)
    {
    }

    /// <summary>Covers the monitor or gives the window back, and waits for the display's refresh or not (the player's settings).</summary>
    void ApplyDisplay(bool fullScreen, bool vsync)
    {
    }

    /// <summary>Size of the drawing surface in pixels.</summary>
    Vector2 ScreenSize { get; }
}
