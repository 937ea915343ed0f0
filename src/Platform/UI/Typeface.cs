namespace Platform;

/// <summary>Which of the UI's two faces a label uses.</summary>
public enum Typeface
{
    /// <summary>The display face at <see cref="UiFonts.DISPLAY_FROM_SIZE"/> and above (titles, big numbers), the text face below.</summary>
    Auto,
    /// <summary>The text face: plain, with Han, kana and Hangul behind it.</summary>
    Text,
    /// <summary>The display face: rounded and bold, for titles and numbers.</summary>
    Display,
}
