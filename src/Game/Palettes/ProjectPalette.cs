using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>The colours of one level's look: the sky, the hole, and the ground the camera shows around the lane.</summary>
public sealed class ProjectPalette : SimplePaletteScriptable
{
    public Color SolidBGColour;
    public Color TopGradient;
    public Color BottomGradient;
    public Color PlayerHole;
    public Color HoleRim;
    public Color Particles;
    // The sky is mostly out of the camera's sight; the ground, the road and the lane fill the picture,
    // so these are what tell one level from the next.
    public Color Ground;
    public Color Road;
    public Color Lane;

    /// <summary>Colours on a palette line, in the order of the fields above.</summary>
    public const int COLOUR_COUNT = 9;

    /// <summary>
    /// Reads a palette file: one palette a line, "name: solid top bottom hole rim particles ground road lane" as
    /// "#RRGGBB" colours; blank lines and lines starting with '#' followed by a space are notes.
    /// </summary>
    public static List<ProjectPalette> ParseList(string text, string sourceName)
    {
        var result = new List<ProjectPalette>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith("# ", StringComparison.Ordinal) || line == "#") continue;
            int colon = line.IndexOf(':');
            if (colon <= 0) throw new FormatException($"{sourceName} line {n + 1}: expected \"name: {COLOUR_COUNT} colours\"");
            var colours = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (colours.Length != COLOUR_COUNT) throw new FormatException($"{sourceName} line {n + 1}: {colours.Length} colours where a palette has {COLOUR_COUNT}");
            var c = new Color[COLOUR_COUNT];
            for (int i = 0; i < COLOUR_COUNT; i++)
            {
                if (!ColorUtility.TryParseHtmlString(colours[i], out c[i]))
                    throw new FormatException($"{sourceName} line {n + 1}: '{colours[i]}' is not a colour like #RRGGBB");
            }
            result.Add(new ProjectPalette
            {
                name = line[..colon].Trim(),
                SolidBGColour = c[0],
                TopGradient = c[1],
                BottomGradient = c[2],
                PlayerHole = c[3],
                HoleRim = c[4],
                Particles = c[5],
                Ground = c[6],
                Road = c[7],
                Lane = c[8],
            });
        }
        if (result.Count == 0) throw new FormatException($"{sourceName}: no palettes");
        return result;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"palette {name}");
}
