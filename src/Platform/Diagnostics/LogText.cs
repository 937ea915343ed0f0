using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>Makes outside text safe to print: control characters, stray surrogates and other invisible code points become escapes.</summary>
public static class LogText
{
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int i = 0;
        while (i < text.Length && IsPlain(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (IsPlain(text, i))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    private static bool IsPlain(string s, int i)
    {
        char c = s[i];
        if (c < 0x20 || (c >= 0x7F && c < 0xA0)) return false;
        if (char.IsHighSurrogate(c)) return i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i > 0 && char.IsHighSurrogate(s[i - 1]);
        // Bidirectional overrides and similar format characters can make a line read as something else.
        return CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format || c == '\u200D';
    }
}
