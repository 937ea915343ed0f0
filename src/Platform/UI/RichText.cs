using System.Globalization;

namespace Platform;

/// <summary>
/// Splits text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;,
/// &lt;size=N&gt;, each closed by its &lt;/name&gt;. Anything that is not a well-formed known tag (unknown names,
/// bad values, a closing tag with nothing open, a '&lt;' without '&gt;') is shown as it is written.
/// A tag left open runs to the end of the text.
/// </summary>
public static class RichText
{
    private const int MAX_DEPTH = 16;

    [ThreadStatic] private static Color[]? s_colors;
    [ThreadStatic] private static float[]? s_sizes;

    /// <summary>Fills runs for the text; with rich text off the whole text is one plain run.</summary>
    public static void Parse(string? text, bool richText, List<TextRun> runs) => Parse(text.AsSpan(), richText, runs);

    /// <inheritdoc cref="Parse(string?, bool, List{TextRun})"/>
    public static void Parse(ReadOnlySpan<char> text, bool richText, List<TextRun> runs)
    {
        runs.Clear();
        if (text.IsEmpty) return;
        if (!richText || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(0, text.Length, false, false, null, 0f));
            return;
        }

        var colors = s_colors ??= new Color[MAX_DEPTH];
        var sizes = s_sizes ??= new float[MAX_DEPTH];
        int bold = 0, italic = 0, colorDepth = 0, sizeDepth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text[(i + 1)..].IndexOf('>');
            if (close < 0) break; // no tag can follow
            close += i + 1;
            var tag = text.Slice(i + 1, close - i - 1);
            if (!TryApply(tag, ref bold, ref italic, colors, ref colorDepth, sizes, ref sizeDepth, out var before))
            {
                i++;
                continue;
            }
            // Close the run that the tag ends, styled as it was before the tag.
            if (i > runStart) runs.Add(MakeRun(runStart, i - runStart, before));
            i = close + 1;
            runStart = i;
        }
        if (text.Length > runStart)
            runs.Add(new TextRun(runStart, text.Length - runStart, bold > 0, italic > 0,
                colorDepth > 0 ? colors[colorDepth - 1] : null, sizeDepth > 0 ? sizes[sizeDepth - 1] : 0f));
    }

    private static TextRun MakeRun(int start, int length, in StyleState s) => new(start, length, s.Bold, s.Italic, s.Color, s.Size);

    private readonly record struct StyleState(bool Bold, bool Italic, Color? Color, float Size);

    private static bool TryApply(ReadOnlySpan<char> tag, ref int bold, ref int italic, Color[] colors, ref int colorDepth,
        float[] sizes, ref int sizeDepth, out StyleState before)
    {
        before = new StyleState(bold > 0, italic > 0, colorDepth > 0 ? colors[colorDepth - 1] : null, sizeDepth > 0 ? sizes[sizeDepth - 1] : 0f);
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { if (bold == 0) return false; bold--; return true; }
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { if (italic == 0) return false; italic--; return true; }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { if (colorDepth == 0) return false; colorDepth--; return true; }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { if (sizeDepth == 0) return false; sizeDepth--; return true; }
            return false;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }

        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var key = tag[..eq];
        var value = Unquote(tag[(eq + 1)..]);
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth == MAX_DEPTH || !ColorUtility.TryParseHtmlString(value, out var c)) return false;
            colors[colorDepth++] = c;
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizeDepth == MAX_DEPTH || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) ||
                !(size > 0f) || size > 1000f) return false;
            sizes[sizeDepth++] = size;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>The text with every tag that <see cref="Parse(string, bool, List{TextRun})"/> accepts removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var runs = new List<TextRun>();
        Parse(text, true, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(text, r.Start, r.Length);
        return sb.ToString();
    }
}
