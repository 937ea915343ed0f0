namespace Platform;

/// <summary>Which characters the UI's shipped fonts can draw.</summary>
public static class FontCoverage
{
    /// <summary>
    /// The characters of a text that no file of the face has, in order, once each. Only the space and line breaks
    /// never count (the layout draws them as nothing); any other space, such as a culture's group separator, needs a glyph.
    /// </summary>
    public static string MissingCharacters(ReadOnlySpan<char> text, Typeface face = Typeface.Text)
    {
        int index = face == Typeface.Display ? 1 : 0;
        var missing = new System.Text.StringBuilder();
        foreach (char c in text)
        {
            if (c is ' ' or '\n' or '\r' || missing.ToString().Contains(c)) continue;
            if (!Has(c, index)) missing.Append(c);
        }
        return missing.ToString();
    }

    // Resolve falls back to '?' for a character no file has; only a slot holding the character itself counts.
    private static bool Has(char c, int face)
    {
        var file = UiFonts.Resolve(c, face, out int slot);
        return slot >= 0 && file.Codepoints[slot] == c;
    }
}
