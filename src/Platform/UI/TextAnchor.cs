namespace Platform;

/// <summary>Where content sits in a rectangle: nine positions.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Base style of a whole label.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

internal static class TextAnchorExt
{
    /// <summary>0, 0.5 or 1 across (left to right).</summary>
    public static float X(this TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0, 0.5 or 1 down (top to bottom).</summary>
    public static float Y(this TextAnchor a) => ((int)a / 3) * 0.5f;
}
