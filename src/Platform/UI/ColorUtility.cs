/*
 * Converts between HTML colour text and Color values in both directions. Parsing trims the text,
 * then a leading '#' sends it to the hex branch, where the digit count picks the form, and
 * anything else goes to the table of names. ParseHtmlString wraps TryParseHtmlString and turns its
 * false into an exception, while the two formatting methods pass each channel through B to get a
 * byte. The only state is the name table and its span lookup, built once.
 */
using System.Globalization;

namespace Platform;

/// <summary>HTML colour notation: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and a set of colour names.</summary>
public static class ColorUtility
{
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1f, 0f, 0f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["aqua"] = new Color(0f, 1f, 1f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["lime"] = new Color(0f, 1f, 0f),
        ["fuchsia"] = new Color(1f, 0f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["white"] = new Color(1f, 1f, 1f),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["black"] = new Color(0f, 0f, 0f),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["clear"] = new Color(0f, 0f, 0f, 0f),
    };

    /// <summary>
    /// Finds a name from a span without allocating a string, using the table's own case-blind
    /// comparer. Static initialisers run in textual order, so this field must stay below s_named.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> s_namedLookup = s_named.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Parses HTML notation; false (and opaque black out) when the text is not a colour.</summary>
    public static bool TryParseHtmlString(ReadOnlySpan<char> html, out Color color)
    {
        color = Color.Black;
        html = html.Trim();
        if (html.Length == 0) return false;
        if (html[0] != '#') return s_namedLookup.TryGetValue(html, out color);

        var hex = html[1..];
        switch (hex.Length)
        {
            case 3:
            case 4:
            {
                // Alpha starts at 255, so a three-digit colour, which fills only the first three
                // slots, comes out opaque.
                Span<byte> c = stackalloc byte[4] { 0, 0, 0, 255 };
                for (int i = 0; i < hex.Length; i++)
                {
                    int d = HexDigit(hex[i]);
                    if (d < 0) return false;
                    // Multiplying by 17 repeats the digit: 'A' is 10 and gives 170, or 0xAA.
                    c[i] = (byte)(d * 17);
                }
                color = Color.FromBytes(c[0], c[1], c[2], c[3]);
                return true;
            }
            case 6:
            case 8:
            {
                // AllowHexSpecifier alone permits neither a sign nor white space, so a text such
                // as "+12345" fails here.
                if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
                // Moves six digits into the eight-digit layout with full alpha: 0x112233 becomes
                // 0x112233FF.
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>Parses HTML notation or throws <see cref="FormatException"/> naming the text.</summary>
    public static Color ParseHtmlString(string html) =>
        TryParseHtmlString(html, out var c) ? c : throw new FormatException($"'{html}' is not an HTML colour (use #RRGGBB, #RRGGBBAA or a colour name)");

    /// <summary>"RRGGBB" (no '#').</summary>
    public static string ToHtmlStringRGB(Color c) => string.Create(CultureInfo.InvariantCulture, $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}");

    /// <summary>"RRGGBBAA" (no '#').</summary>
    public static string ToHtmlStringRGBA(Color c) => string.Create(CultureInfo.InvariantCulture, $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5 and then 128, while 2 gives 510 and is cut to 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };
}
