namespace Platform;

/// <summary>
/// The keys (or pad directions) that move the keyboard focus through a menu and press the focused control,
/// as pressed since the last frame: arrows or the pad's D-pad and stick, Tab and Shift+Tab, Enter.
/// </summary>
[Flags]
public enum NavigationKeys
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    /// <summary>Tab: the next control.</summary>
    Next = 16,
    /// <summary>Shift+Tab: the previous control.</summary>
    Previous = 32,
    /// <summary>Enter: presses the focused control.</summary>
    Submit = 64,
}

/// <summary>What the game pads gave since the last frame, all pads together.</summary>
/// <param name="FaceHeld">Any face button is down now: it holds like the hold key.</param>
/// <param name="FacePressed">A face button went down since the last frame.</param>
/// <param name="StartPressed">Start was pressed: it pauses, as the back key does.</param>
/// <param name="Navigation">The D-pad's or the stick's moves since the last frame.</param>
public readonly record struct GamepadReading(bool FaceHeld, bool FacePressed, bool StartPressed, NavigationKeys Navigation);
