/*
 * Turns the text of a voxel model into a VoxelModel, or throws at the first problem found. Parse
 * makes one pass over the lines, gathering palette, points and sections of layers, and checks
 * whatever can be judged on the spot. Build then works on the gathered sections: it places the
 * cubes on the grid, resolves the points and applies the rules that depend on the kind. Line
 * numbers travel with sections, layers, rows and points so that Build can still name the right
 * line. No state outlives a call.
 */
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>Reads the voxel text format line by line; every problem names the file and the line.</summary>
internal static class VoxelParser
{
    private const string KEYWORDS = "name, kind, color, part, layer, point";

    // A grid of layers: the whole model, or one named part of it.
    private sealed class Section
    {
        /// <summary>
        /// Null marks the single unnamed section of a model without parts.
        /// </summary>
        public string? Name { get; set; }
        public (int X, int Y, int Z) Offset { get; set; }
        public int Line { get; set; }
        /// <summary>
        /// Minus one means not known yet: the section's first row sets the width and its first
        /// closed layer the depth, and later rows and layers must agree.
        /// </summary>
        public int Width { get; set; } = -1;
        public int Depth { get; set; } = -1;
        public List<Layer> Layers { get; } = new();
    }

    private sealed class Layer
    {
        public int Line { get; set; }
        public List<(string Text, int Line)> Rows { get; } = new();
    }

    /// <summary>
    /// A point is held back until Build, because the cubes that use its key, or even the colour
    /// itself, may come further down the file.
    /// </summary>
    private readonly record struct PointLine(string Name, char Key, int Line);

    /// <summary>
    /// At any time at most one section and one layer are open. A part line opens a section, a layer
    /// line opens a layer in it, and rows go to the open layer until the next keyword or the end of
    /// the text closes it.
    /// </summary>
    public static VoxelModel Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(sourceName);
        var lines = text.Split('\n');
        string? name = null;
        VoxelKind? kind = null;
        var palette = new Dictionary<char, VoxelColour>();
        var points = new List<PointLine>();
        var sections = new List<Section>();
        Section? section = null;
        Layer? layer = null;
        // The last line with content, used for problems that belong to the whole file, such as a
        // missing kind.
        int lastLine = 1;

        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            // Trimming also removes the carriage return that splitting on the newline leaves in
            // files with Windows line ends.
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            lastLine = n;
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string word = tokens[0];
            // With this check the name has to be the first line that isn't blank or a comment,
            // which VoxelLibrary.NameLine relies on to find it again.
            if (name == null && word != "name")
                throw Fail(sourceName, n, $"the file starts with 'name NAME', not '{line}'");

            // Keywords are tested before rows, so a row that spells one exactly, such as 'part',
            // is read as the keyword. A new keyword has to be added here, in the switch and in
            // KEYWORDS.
            if (word is "name" or "kind" or "color" or "colour" or "part" or "layer" or "point")
            {
                // Any keyword ends the layer being read.
                if (layer != null) CloseLayer(sourceName, section!, layer);
                layer = null;
            }

            switch (word)
            {
                case "name":
                    // The duplicate checks for name and kind rely on null meaning not seen yet.
                    if (name != null) throw Fail(sourceName, n, "the model already has a name");
                    Expect(sourceName, n, tokens, 2, "name NAME");
                    name = Word(sourceName, n, tokens[1], "a model name");
                    break;
                case "kind":
                    if (kind != null) throw Fail(sourceName, n, "the model already has a kind");
                    Expect(sourceName, n, tokens, 2, "kind good|bad|bomb|figure|bonus|prop");
                    kind = ParseKind(sourceName, n, tokens[1]);
                    break;
                case "color":
                case "colour":
                    Expect(sourceName, n, tokens, 4, "color KEY #RRGGBB NAME");
                    var entry = new VoxelColour(Key(sourceName, n, tokens[1]), ParseColour(sourceName, n, tokens[2]), Word(sourceName, n, tokens[3], "a colour name"));
                    if (!palette.TryAdd(entry.Key, entry)) throw Fail(sourceName, n, $"key '{entry.Key}' is already in the palette");
                    break;
                case "part":
                    Expect(sourceName, n, tokens, 5, "part NAME X Y Z");
                    // Only the first section can be unnamed, since a layer line makes one only
                    // while no section exists. Once a part has started, later layers go to the
                    // latest part, so looking at the first section is enough.
                    if (sections.Count > 0 && sections[0].Name == null)
                        throw Fail(sourceName, n, "a model with parts keeps every layer inside a part; move the layers above into one");
                    string partName = Word(sourceName, n, tokens[1], "a part name");
                    foreach (var s in sections)
                        if (s.Name == partName) throw Fail(sourceName, n, $"part {partName} is already defined");
                    section = new Section
                    {
                        Name = partName,
                        Line = n,
                        Offset = (Offset(sourceName, n, tokens[2]), Offset(sourceName, n, tokens[3]), Offset(sourceName, n, tokens[4])),
                    };
                    sections.Add(section);
                    break;
                case "layer":
                    if (tokens.Length > 2) throw Fail(sourceName, n, "expected 'layer' or 'layer NUMBER'");
                    // Layers with no part before them share one unnamed section at offset zero,
                    // made at the first of them.
                    if (section == null)
                    {
                        section = new Section { Line = n };
                        sections.Add(section);
                    }
                    // Numbers count from 0 within each section and are compared before the new
                    // layer is added: the third layer of a part must be 'layer 2', and the first
                    // layer of the next part 'layer 0' again.
                    if (tokens.Length == 2)
                    {
                        // The number is optional; when given it has to match, so a forgotten layer shows up.
                        if (!int.TryParse(tokens[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index != section.Layers.Count)
                            throw Fail(sourceName, n, $"layer '{tokens[1]}' is out of order: this is layer {section.Layers.Count}");
                    }
                    layer = new Layer { Line = n };
                    section.Layers.Add(layer);
                    break;
                case "point":
                    Expect(sourceName, n, tokens, 3, "point NAME KEY");
                    string pointName = Word(sourceName, n, tokens[1], "a point name");
                    foreach (var p in points)
                        if (p.Name == pointName) throw Fail(sourceName, n, $"point {pointName} is already defined");
                    points.Add(new PointLine(pointName, Key(sourceName, n, tokens[2]), n));
                    break;
                default:
                    // Since any keyword closes the layer, a row after a color or point line ends
                    // up here too and needs a new layer line first.
                    if (layer == null)
                        throw Fail(sourceName, n, $"'{word}' is not a keyword ({KEYWORDS}); rows only follow a 'layer' line");
                    if (tokens.Length > 1)
                        throw Fail(sourceName, n, "a row is one word of palette keys and '.', without spaces");
                    // Rows are checked against the palette as read so far, so a colour must be
                    // declared above the first row that uses it.
                    AddRow(sourceName, n, section!, layer, word, palette);
                    break;
            }
        }
        // The last layer has no keyword after it to close it, so its row count is checked here.
        if (layer != null) CloseLayer(sourceName, section!, layer);

        // Any other first word has already failed above, so this is reached only when the text
        // holds nothing but blanks and comments; the line reported is then 1.
        if (name == null) throw Fail(sourceName, lastLine, "the file has no 'name NAME' line");
        if (kind == null) throw Fail(sourceName, lastLine, "the model has no 'kind' line (good, bad, bomb, figure, bonus or prop)");
        return Build(sourceName, lastLine, name, kind.Value, palette, sections, points);
    }

    /// <summary>
    /// The width is shared by the whole section, not just this layer: if the first row of layer 0
    /// has 5 cells, each row of layer 1 needs 5 as well.
    /// </summary>
    private static void AddRow(string source, int n, Section section, Layer layer, string row, Dictionary<char, VoxelColour> palette)
    {
        if (section.Width < 0) section.Width = row.Length;
        else if (row.Length != section.Width)
            throw Fail(source, n, $"row has {row.Length} cells, layer is {section.Width} wide");
        foreach (char c in row)
            if (c != '.' && !palette.ContainsKey(c)) throw Fail(source, n, $"'{c}' is not in the palette");
        layer.Rows.Add((row, n));
    }

    /// <summary>
    /// Runs once per layer, when it ends, because only then is its row count known. An empty layer
    /// is refused; a layer of blank space is written with rows of dots.
    /// </summary>
    private static void CloseLayer(string source, Section section, Layer layer)
    {
        int rows = layer.Rows.Count;
        if (rows == 0) throw Fail(source, layer.Line, "layer has no rows");
        if (section.Depth < 0) section.Depth = rows;
        else if (rows != section.Depth)
            throw Fail(source, layer.Line, $"layer has {rows} rows, the first layer has {section.Depth}");
    }

    /// <summary>
    /// Relies on Parse having closed each layer, so a section with layers has its width and depth
    /// set and its rows are all of equal length. Cells are joined over all sections, while each
    /// part also keeps its own list.
    /// </summary>
    private static VoxelModel Build(string source, int lastLine, string name, VoxelKind kind, Dictionary<char, VoxelColour> palette,
        List<Section> sections, List<PointLine> pointLines)
    {
        var cells = new List<VoxelCell>();
        var parts = new Dictionary<string, VoxelPart>();
        // Maps each filled cell to its section's label across the whole model, so two parts may
        // have overlapping boxes but not a cube in the same cell.
        var owner = new Dictionary<(int, int, int), string>();
        int sx = 0, sy = 0, sz = 0;
        foreach (var s in sections)
        {
            string label = s.Name ?? "the model";
            // Only a part can fail here, as the unnamed section is created together with its first
            // layer.
            if (s.Layers.Count == 0) throw Fail(source, s.Line, $"part {label} has no layers");
            var own = new List<VoxelCell>();
            for (int li = 0; li < s.Layers.Count; li++)
            {
                int y = s.Offset.Y + li;
                var rows = s.Layers[li].Rows;
                // Layers stack upwards and rows run from back to front: with offset Z 1 and depth
                // 3, rows 0, 1 and 2 land at z 3, 2 and 1.
                for (int ri = 0; ri < rows.Count; ri++)
                {
                    // The first row is the back of the layer.
                    int z = s.Offset.Z + (s.Depth - 1 - ri);
                    string row = rows[ri].Text;
                    for (int xi = 0; xi < row.Length; xi++)
                    {
                        char c = row[xi];
                        if (c == '.') continue;
                        int x = s.Offset.X + xi;
                        if (!owner.TryAdd((x, y, z), label))
                            throw Fail(source, rows[ri].Line, $"cell ({x}, {y}, {z}) of part {label} overlaps part {owner[(x, y, z)]}");
                        own.Add(new VoxelCell(x, y, z, palette[c].Color, c));
                    }
                }
            }
            if (own.Count == 0) throw Fail(source, s.Line, $"{(s.Name == null ? "the model" : "part " + s.Name)} has no cubes");
            cells.AddRange(own);
            var size = (s.Width, s.Layers.Count, s.Depth);
            // The grid is measured from the origin to the farthest edge, dots included: a part at
            // X 4 that is 3 wide makes it at least 7 wide. Empty margins therefore count towards
            // the size, and so shift the pivot that VoxelModel derives from it.
            sx = Math.Max(sx, s.Offset.X + size.Width);
            sy = Math.Max(sy, s.Offset.Y + size.Item2);
            sz = Math.Max(sz, s.Offset.Z + size.Depth);
            if (s.Name != null) parts.Add(s.Name, new VoxelPart(s.Name, s.Offset, size, own));
        }
        // A section without cubes has already failed, so this catches a file with no layers or
        // parts at all.
        if (cells.Count == 0) throw Fail(source, lastLine, "the model has no cubes");

        var points = new Dictionary<string, Vector3>();
        foreach (var p in pointLines)
        {
            if (!palette.ContainsKey(p.Key)) throw Fail(source, p.Line, $"point {p.Name} uses '{p.Key}', which is not in the palette");
            // The point is the average of the centres of the cubes with its key, in any part.
            // Cubes at x 2 and 3 have centres 2.5 and 3.5, which puts the point at x 3.
            Vector3 sum = Vector3.Zero;
            int count = 0;
            foreach (var c in cells)
            {
                if (c.Key != p.Key) continue;
                sum += new Vector3(c.X + 0.5f, c.Y + 0.5f, c.Z + 0.5f);
                count++;
            }
            // Besides reporting a useless point, this keeps the division below from dividing by
            // zero.
            if (count == 0) throw Fail(source, p.Line, $"point {p.Name}: no cube uses '{p.Key}'");
            points.Add(p.Name, sum / count);
        }

        // Collects the missing names first, so one message lists them all. Parts beyond the
        // required ones are accepted.
        if (kind == VoxelKind.Figure)
        {
            var missing = new List<string>();
            foreach (var part in VoxelModel.FigureParts)
                if (!parts.ContainsKey(part)) missing.Add(part);
            if (missing.Count > 0)
                throw Fail(source, lastLine, $"a figure needs the parts {string.Join(", ", VoxelModel.FigureParts)}; missing {string.Join(", ", missing)}");
        }
        if (kind == VoxelKind.Bomb && !points.ContainsKey(VoxelModel.FUSE_TIP))
            throw Fail(source, lastLine, $"a bomb needs 'point {VoxelModel.FUSE_TIP} KEY' marking where the fuse burns");

        return new VoxelModel(name, kind, (sx, sy, sz), cells, palette, parts, points);
    }

    /// <summary>
    /// The count includes the keyword and must match exactly, so a trailing remark on a keyword
    /// line is an error, not a comment.
    /// </summary>
    private static void Expect(string source, int n, string[] tokens, int count, string form)
    {
        if (tokens.Length != count) throw Fail(source, n, $"expected '{form}'");
    }

    /// <summary>
    /// Returns the word unchanged after checking that it holds only ASCII letters, digits, '_' and
    /// '-'; case is kept, so names that differ only in case are different names.
    /// </summary>
    private static string Word(string source, int n, string word, string what)
    {
        foreach (char c in word)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
                throw Fail(source, n, $"'{word}' is not {what}: use letters, digits, '_' and '-'");
        return word;
    }

    /// <summary>
    /// A dot already means an empty cell, and a row starting with '#' would be skipped as a
    /// comment. A character that takes two UTF-16 units has length 2 and is refused as well.
    /// </summary>
    private static char Key(string source, int n, string token)
    {
        if (token.Length != 1 || token[0] == '.' || token[0] == '#')
            throw Fail(source, n, $"'{token}' is not a palette key: use one character other than '.' and '#'");
        return token[0];
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so '-1', '+1' and numbers too large for an int all
    /// fail. Offsets are thus never negative, which lets Build measure the grid from zero.
    /// </summary>
    private static int Offset(string source, int n, string token)
    {
        if (!int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            throw Fail(source, n, $"part offset '{token}' is not a whole number of cells, 0 or more");
        return value;
    }

    /// <summary>
    /// Matching is case-sensitive: 'Good' is refused.
    /// </summary>
    private static VoxelKind ParseKind(string source, int n, string token) => token switch
    {
        "good" => VoxelKind.Good,
        "bad" => VoxelKind.Bad,
        "bomb" => VoxelKind.Bomb,
        "figure" => VoxelKind.Figure,
        "bonus" => VoxelKind.Bonus,
        "prop" => VoxelKind.Prop,
        _ => throw Fail(source, n, $"kind must be good, bad, bomb, figure, bonus or prop, not '{token}'"),
    };

    private static Color ParseColour(string source, int n, string token)
    {
        // The loop stops at the first failure and never starts on a token of the wrong length, so
        // the index stays in range.
        bool ok = token.Length == 7 && token[0] == '#';
        for (int i = 1; ok && i < 7; i++) ok = char.IsAsciiHexDigit(token[i]);
        if (!ok) throw Fail(source, n, $"colour '{token}' is not #RRGGBB");
        // Reads two digits at a time, from positions 1, 3 and 5: '#FFD9B8' gives 255, 217 and 184.
        byte Hex(int at) => byte.Parse(token.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return Color.FromBytes(Hex(1), Hex(3), Hex(5));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write 'throw Fail(...)' and the
    /// compiler knows that the path ends there.
    /// </summary>
    private static VoxelFormatException Fail(string source, int line, string problem) => new(source, line, problem);
}
