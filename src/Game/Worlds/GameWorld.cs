using System.Globalization;

/// <summary>
/// One world of five levels: its palette family (the field, road, lane, sky and hole colours of each level),
/// the props that stand beside the lane and the variation of the in-play song.
/// </summary>
public sealed class GameWorld
{
    /// <summary>Levels in a row that share a world.</summary>
    public const int LEVELS_PER_WORLD = 5;

    /// <summary>How many variations of the in-play song there are to choose from.</summary>
    public const int SONGS = 3;

    public GameWorld(string name, IReadOnlyList<ProjectPalette> palettes, IReadOnlyList<string> props, int song)
    {
        if (palettes.Count == 0) throw new ArgumentException("a world needs at least one palette", nameof(palettes));
        Name = name;
        Palettes = palettes;
        Props = props;
        Song = song;
    }

    public string Name { get; }
    public IReadOnlyList<ProjectPalette> Palettes { get; }
    /// <summary>Names of the voxel models (kind prop) beside the lane.</summary>
    public IReadOnlyList<string> Props { get; }
    /// <summary>Which variation of the in-play song, 0 to <see cref="SONGS"/> - 1.</summary>
    public int Song { get; }

    /// <summary>
    /// The world of a looped level: five levels each, cycling through the list, so the loop past the script keeps
    /// changing worlds and a retry (the same looped level) keeps its own.
    /// </summary>
    public static int IndexFor(int loopedLevel, int worldCount)
    {
        if (worldCount <= 0) throw new ArgumentOutOfRangeException(nameof(worldCount), worldCount, "no worlds");
        int w = (Math.Max(loopedLevel, 0) / LEVELS_PER_WORLD) % worldCount;
        return w;
    }

    /// <summary>The palette of a looped level inside this world: the family in order, round again.</summary>
    public ProjectPalette PaletteFor(int loopedLevel) => Palettes[(Math.Max(loopedLevel, 0) % LEVELS_PER_WORLD) % Palettes.Count];

    /// <summary>
    /// Reads the worlds file: "name: palette palette ... | prop prop ... | song" a line; blank lines and lines
    /// starting with '#' are notes. Palettes are found by name in <paramref name="palettes"/>; props are checked
    /// against the voxel models by the caller.
    /// </summary>
    public static List<GameWorld> ParseList(string text, string sourceName, IReadOnlyList<ProjectPalette> palettes)
    {
        var byName = new Dictionary<string, ProjectPalette>(StringComparer.Ordinal);
        foreach (var p in palettes) byName.TryAdd(p.name, p);
        var result = new List<GameWorld>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = $"{sourceName} line {n + 1}";
            int colon = line.IndexOf(':');
            var fields = colon > 0 ? line[(colon + 1)..].Split('|') : Array.Empty<string>();
            if (fields.Length != 3) throw new FormatException($"{where}: expected \"name: palettes | props | song\"");
            string name = line[..colon].Trim();
            if (!names.Add(name)) throw new FormatException($"{where}: a second world named '{name}'");
            var family = new List<ProjectPalette>();
            foreach (var word in Words(fields[0]))
            {
                if (!byName.TryGetValue(word, out var palette)) throw new FormatException($"{where}: no palette named '{word}' in the palette file");
                family.Add(palette);
            }
            if (family.Count == 0) throw new FormatException($"{where}: the world '{name}' names no palette");
            var props = Words(fields[1]);
            string songText = fields[2].Trim();
            if (!int.TryParse(songText, NumberStyles.None, CultureInfo.InvariantCulture, out int song) || song >= SONGS)
                throw new FormatException($"{where}: the song must be 0 to {SONGS - 1}, not '{songText}'");
            result.Add(new GameWorld(name, family, props, song));
        }
        if (result.Count == 0) throw new FormatException($"{sourceName}: no worlds");
        return result;
    }

    private static List<string> Words(string field) => new(field.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    public override string ToString() => $"world {Name}";
}
