using System.Reflection;

namespace Platform;

/// <summary>
/// The UI's fonts, shipped inside the engine (subsets of open-licence fonts, see Fonts/README.md): each
/// face is a chain of files, and a character comes from the first file that has it. Only the managed
/// tables are read here (character maps and advances), so layout is exact before anything is drawn.
/// </summary>
internal static class UiFonts
{
    /// <summary>Labels this size and up use the display face when they ask for <see cref="Typeface.Auto"/>.</summary>
    public const int DISPLAY_FROM_SIZE = 60;

    private static readonly string[] s_fileNames =
    {
        "GulpText-Latin.ttf",
        "GulpDisplay.ttf",
        "GulpText-CJK.ttf",
        "GulpText-Hangul.ttf",
    };

    // File indices per face: text, display.
    private static readonly int[][] s_chains = { new[] { 0, 2, 3 }, new[] { 1, 0, 2, 3 } };

    private static FontFile[]? s_files;

    public static FontFile[] Files => s_files ??= Load();

    public static int FaceIndex(Typeface face, int fontSize) =>
        face == Typeface.Display || (face == Typeface.Auto && fontSize >= DISPLAY_FROM_SIZE) ? 1 : 0;

    /// <summary>The file and slot that draw a character in a face; the first file's '?' when no file has it.</summary>
    public static FontFile Resolve(char c, int face, out int slot)
    {
        var files = Files;
        var chain = s_chains[face];
        for (int i = 0; i < chain.Length; i++)
        {
            var f = files[chain[i]];
            slot = f.Slot(c);
            if (slot >= 0) return f;
        }
        var first = files[chain[0]];
        slot = first.Slot('?');
        return first;
    }

    private static FontFile[] Load()
    {
        var asm = typeof(UiFonts).Assembly;
        var files = new FontFile[s_fileNames.Length];
        for (int i = 0; i < files.Length; i++) files[i] = new FontFile(i, s_fileNames[i], Read(asm, s_fileNames[i]));
        return files;
    }

    private static byte[] Read(Assembly asm, string name)
    {
        using var s = asm.GetManifestResourceStream("Platform.Fonts." + name)
            ?? throw new InvalidOperationException($"the font {name} is missing from the engine's resources");
        var data = new byte[s.Length];
        s.ReadExactly(data);
        return data;
    }
}

/// <summary>One font file: its characters in a fixed order (the slots its atlases are built in) and their advances.</summary>
internal sealed class FontFile
{
    private const int FAST = 0x250;

    private readonly short[] m_fast = new short[FAST];
    private readonly Dictionary<char, int> m_slots = new();
    private readonly float[] m_advance;

    public FontFile(int index, string name, byte[] data)
    {
        Index = index;
        Name = name;
        IsWide = name.Contains("CJK", StringComparison.Ordinal) || name.Contains("Hangul", StringComparison.Ordinal);
        Data = data;
        var ttf = new TrueTypeFile(data);
        Array.Fill(m_fast, (short)-1);
        var cps = new List<int>();
        foreach (var cp in ttf.CharacterMap.Keys)
            if (cp <= 0xFFFF) cps.Add(cp);
        cps.Sort();
        Codepoints = cps.ToArray();
        m_advance = new float[Codepoints.Length];
        for (int i = 0; i < Codepoints.Length; i++)
        {
            int cp = Codepoints[i];
            if (cp < FAST) m_fast[cp] = (short)i;
            else m_slots[(char)cp] = i;
            m_advance[i] = ttf.AdvancePerPixelHeight(ttf.GlyphOf(cp));
        }
        // Space is drawn as nothing but still needs its width.
        SpaceAdvance = ttf.Has(' ') ? ttf.AdvancePerPixelHeight(ttf.GlyphOf(' ')) : 0.25f;
    }

    public int Index { get; }

    /// <summary>A file of full-width (Han, kana, Hangul) glyphs: its atlases stop at a smaller size.</summary>
    public bool IsWide { get; }
    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>Every character of the file, ascending; atlases are rasterised in this order.</summary>
    public int[] Codepoints { get; }

    public float SpaceAdvance { get; }

    public int Slot(char c)
    {
        if (c < FAST) return m_fast[c];
        return m_slots.TryGetValue(c, out int s) ? s : -1;
    }

    /// <summary>Advance of a slot's character per unit of font size.</summary>
    public float Advance(int slot) => m_advance[slot];
}

/// <summary>Layout widths from the real fonts.</summary>
internal sealed class RealFontMetrics : FontMetrics
{
    public override float Advance(char c, float size) => Advance(c, size, 0);

    public override float Advance(char c, float size, int face)
    {
        var file = UiFonts.Resolve(c, face, out int slot);
        return slot >= 0 ? file.Advance(slot) * size : file.SpaceAdvance * size;
    }
}
