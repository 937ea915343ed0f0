/// <summary>The keys a player may choose to hold the hole with, by their key codes, and the names the settings show.</summary>
public static class KeyNames
{
    public const int SPACE = 32, LAST = 348;
    private const int ENTER = 257, TAB = 258, BACKSPACE = 259, RIGHT = 262, LEFT = 263, DOWN = 264, UP = 265, F1 = 290, F12 = 301;
    private const int LEFT_SHIFT = 340, LEFT_CONTROL = 341, LEFT_ALT = 342, RIGHT_SHIFT = 344, RIGHT_CONTROL = 345, RIGHT_ALT = 346;

    /// <summary>
    /// Letters, digits, punctuation, Space, Backspace and the Shift, Ctrl and Alt keys. Not the keys that move through
    /// menus or press them (arrows, Tab, Enter), nor Esc and the function keys (F11 is full screen).
    /// </summary>
    public static bool CanHold(int code) => code switch
    {
        SPACE or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 65 and <= 93) or 96 => true,
        BACKSPACE or LEFT_SHIFT or LEFT_CONTROL or LEFT_ALT or RIGHT_SHIFT or RIGHT_CONTROL or RIGHT_ALT => true,
        _ => false,
    };

    public static string Name(int code) => code switch
    {
        SPACE => "SPACE",
        BACKSPACE => "BACKSPACE",
        LEFT_SHIFT => "LEFT SHIFT",
        RIGHT_SHIFT => "RIGHT SHIFT",
        LEFT_CONTROL => "LEFT CTRL",
        RIGHT_CONTROL => "RIGHT CTRL",
        LEFT_ALT => "LEFT ALT",
        RIGHT_ALT => "RIGHT ALT",
        ENTER => "ENTER",
        TAB => "TAB",
        RIGHT or LEFT or DOWN or UP => "ARROW",
        >= F1 and <= F12 => "F" + (code - F1 + 1),
        >= 33 and <= 126 => ((char)code).ToString(),
        _ => "KEY " + code,
    };
}
