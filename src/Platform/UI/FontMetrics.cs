namespace Platform;

/// <summary>
/// Glyph widths the text layout uses. Headless hosts use a fixed set of proportions; the desktop
/// renderer installs the real font's widths once it has loaded it, which bumps the generation so
/// every cached layout is redone.
/// </summary>
internal abstract class FontMetrics
{
    private static FontMetrics s_current = new ApproximateFontMetrics();
    private static int s_generation = 1;

    public static FontMetrics Current => s_current;

    /// <summary>Changes whenever <see cref="Current"/> is replaced.</summary>
    public static int Generation => s_generation;

    public static void Install(FontMetrics metrics)
    {
        s_current = metrics;
        s_generation++;
    }

    public static void Reset()
    {
        if (s_current is ApproximateFontMetrics) return;
        Install(new ApproximateFontMetrics());
    }

    /// <summary>Horizontal advance of a character at a font size (canvas units).</summary>
    public abstract float Advance(char c, float size);

    /// <summary>Horizontal advance in one of the faces (0 text, 1 display); the same in every face unless the metrics know better.</summary>
    public virtual float Advance(char c, float size, int face) => Advance(c, size);

    /// <summary>Extra advance bold text takes (it is drawn thicker).</summary>
    public float BoldExtra(float size) => MathF.Max(1f, size * 0.06f);

    /// <summary>Line pitch for a font size.</summary>
    public virtual float LineHeight(float size) => size * 1.2f;
}

/// <summary>Proportional widths close to the real font's, for layout without a window.</summary>
internal sealed class ApproximateFontMetrics : FontMetrics
{
    public override float Advance(char c, float size) => c switch
    {
        ' ' => size * 0.4f,
        'i' or 'l' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => size * 0.3f,
        'm' or 'w' or 'M' or 'W' => size * 0.8f,
        _ => size * 0.6f,
    };
}
