/*
 * Turns palette text into palette objects, one for each line that is not blank or a note, in the
 * order of the text. ParseList trims and checks a line before it builds anything from it, and the
 * first malformed line throws a FormatException with the source name and the line number counted
 * from 1, so a caller gets the whole list or nothing.
 */
using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>The six colours of one level's look.</summary>
public sealed class ProjectPalette : SimplePaletteScriptable
{
    public Color SolidBGColour;
    public Color TopGradient;
    public Color BottomGradient;
    public Color PlayerHole;
    public Color HoleRim;
    public Color Particles;

    /// <summary>
    /// Reads a palette file: one palette a line, "name: solid top bottom hole rim particles" as
    /// "#RRGGBB" colours; blank lines and lines starting with '#' followed by a space are notes.
    /// </summary>
    public static List<ProjectPalette> ParseList(string text, string sourceName)
    {
        var result = new List<ProjectPalette>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            // A '#' with other text right behind it is not a note: "#dark" goes on to the checks
            // below and fails for want of a colon.
            if (line.Length == 0 || line.StartsWith("# ", StringComparison.Ordinal) || line == "#") continue;
            int colon = line.IndexOf(':');
            // The line is already trimmed, so 0 means an empty name and -1 no colon at all.
            if (colon <= 0) throw new FormatException($"{sourceName} line {n + 1}: expected \"name: six colours\"");
            var colours = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (colours.Length != 6) throw new FormatException($"{sourceName} line {n + 1}: {colours.Length} colours where a palette has 6");
            var c = new Color[6];
            for (int i = 0; i < 6; i++)
            {
                if (!ColorUtility.TryParseHtmlString(colours[i], out c[i]))
                    throw new FormatException($"{sourceName} line {n + 1}: '{colours[i]}' is not a colour like #RRGGBB");
            }
            // The indices follow the column order of the text, so the two must change together.
            result.Add(new ProjectPalette
            {
                name = line[..colon].Trim(),
                SolidBGColour = c[0],
                TopGradient = c[1],
                BottomGradient = c[2],
                PlayerHole = c[3],
                HoleRim = c[4],
                Particles = c[5],
            });
        }
        if (result.Count == 0) throw new FormatException($"{sourceName}: no palettes");
        return result;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"palette {name}");
}
