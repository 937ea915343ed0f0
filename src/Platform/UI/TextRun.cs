namespace Platform;

/// <summary>A stretch of a text's characters drawn in one style (the source string's indices, tags excluded).</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, Color? Color, float Size)
{
    /// <summary>True when this run keeps the label's own size.</summary>
    public bool DefaultSize => Size <= 0f;
}
