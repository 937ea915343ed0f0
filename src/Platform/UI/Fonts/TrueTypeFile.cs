/*
 * Parses a font held in memory far enough to map characters to glyphs, measure them and hand out
 * raw outline records. The constructor does most of the work in a fixed order: it indexes the
 * table directory, reads the header and the counts, then caches advances and the character map,
 * each step relying on the ones before. Later calls answer from those caches or go back to the
 * byte array for bearings, tables and outlines. Multi-byte reads are big-endian and pass through
 * one bounds check, which turns a read past the end into an InvalidDataException naming the
 * section being read.
 */
using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// The parts of a TrueType (glyf outline) font the UI and the subsetting tool need: the table directory,
/// the character map, horizontal metrics and the raw glyph records. Read from bytes; nothing is drawn here.
/// A damaged file (a table, map or glyph that runs past the end, a glyph number past the glyph count) is
/// an <see cref="InvalidDataException"/> saying what is wrong, never an index error.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] m_data;
    /// <summary>
    /// Keyed by the packed four-byte tag; a range is stored only after the constructor has checked
    /// that it lies inside the file.
    /// </summary>
    private readonly Dictionary<uint, (int offset, int length)> m_tables = new();
    private readonly Dictionary<int, int> m_cmap = new();
    private readonly ushort[] m_advance;
    /// <summary>
    /// Keeps its last value after construction, so methods called later pass their own description
    /// to the readers.
    /// </summary>
    private string m_reading = "the table directory"; // what the constructor is reading, for a read past the end

    public TrueTypeFile(byte[] data)
    {
        m_data = data ?? throw new ArgumentNullException(nameof(data));
        if (data.Length < 12) throw new InvalidDataException("too short for a font");
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565)
            throw new InvalidDataException(version == 0x4F54544F ? "a CFF (OpenType PostScript) font; a glyf font is needed" : "not a TrueType font");
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // Records are 16 bytes after a 12-byte header, so record 2 starts at 12 + 32 = 44.
            int rec = 12 + i * 16;
            uint tag = U32(rec);
            // An offset or length of 2^31 or more turns negative in the cast and is refused below;
            // the sum is taken in long so that it cannot wrap.
            int off = (int)U32(rec + 8), len = (int)U32(rec + 12);
            if (off < 0 || len < 0 || off + (long)len > data.Length) throw new InvalidDataException($"table {TagName(tag)} runs past the end of the file");
            m_tables[tag] = (off, len);
        }
        m_reading = "the font header";
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        IndexToLocFormat = (short)U16(head + 50);
        var hhea = Table("hhea");
        Ascender = (short)U16(hhea + 4);
        Descender = (short)U16(hhea + 6);
        LineGap = (short)U16(hhea + 8);
        NumberOfHMetrics = U16(hhea + 34);
        GlyphCount = U16(Table("maxp") + 4);
        // Zero has to be refused here, because the advance loop clamps to NumberOfHMetrics - 1 and
        // would read before the table.
        if (NumberOfHMetrics == 0 || NumberOfHMetrics > GlyphCount) throw new InvalidDataException("bad horizontal metrics count");
        m_reading = "the horizontal metrics";
        var hmtx = Table("hmtx");
        m_advance = new ushort[GlyphCount];
        // Glyphs past the last full record share its advance: with 3 records, glyph 7 reads record
        // 2, at hmtx + 8.
        for (int g = 0; g < GlyphCount; g++) m_advance[g] = U16(hmtx + Math.Min(g, NumberOfHMetrics - 1) * 4);
        // Must come after GlyphCount is set, since Map drops glyph numbers outside it.
        ReadCmap();
    }

    public byte[] Data => m_data;
    public int UnitsPerEm { get; }
    public int IndexToLocFormat { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int NumberOfHMetrics { get; }
    public int GlyphCount { get; }

    /// <summary>Every character the font maps, with its glyph.</summary>
    public IReadOnlyDictionary<int, int> CharacterMap => m_cmap;

    public bool Has(int codepoint) => m_cmap.ContainsKey(codepoint);

    /// <summary>
    /// Returns 0 for an unmapped character, which is unambiguous because Map never stores glyph 0.
    /// </summary>
    public int GlyphOf(int codepoint) => m_cmap.TryGetValue(codepoint, out int g) ? g : 0;

    /// <summary>Advance width of a glyph as a fraction of the pixel height raylib renders the font at (ascent to descent).</summary>
    public float AdvancePerPixelHeight(int glyph) => (float)m_advance[glyph] / (Ascender - Descender);

    public int AdvanceUnits(int glyph) => m_advance[CheckGlyph(glyph)];

    public int LeftSideBearing(int glyph)
    {
        CheckGlyph(glyph);
        const string WHAT = "the horizontal metrics";
        var hmtx = Table("hmtx");
        // Full records are 4 bytes with the bearing in the last two; the remaining glyphs have
        // only a 2-byte bearing. With 3 records, glyph 5 reads at hmtx + 12 + 4.
        return glyph < NumberOfHMetrics ? (short)U16(hmtx + glyph * 4 + 2, WHAT) : (short)U16(hmtx + NumberOfHMetrics * 4 + (glyph - NumberOfHMetrics) * 2, WHAT);
    }

    public bool HasTable(string tag) => m_tables.ContainsKey(Tag(tag));

    public ReadOnlySpan<byte> TableBytes(string tag)
    {
        if (!m_tables.TryGetValue(Tag(tag), out var t)) throw new InvalidDataException($"the font has no {tag} table");
        return m_data.AsSpan(t.offset, t.length);
    }

    public IEnumerable<string> TableTags => m_tables.Keys.Select(TagName);

    /// <summary>The glyph's outline record (empty for a glyph without contours).</summary>
    public ReadOnlySpan<byte> GlyphRecord(int glyph)
    {
        CheckGlyph(glyph);
        string what = $"the outline of glyph {glyph}";
        int loca = Table("loca"), glyf = Table("glyf");
        int start, end;
        // A glyph ends where the next entry of loca starts. Format 0 stores halved offsets, so a
        // stored 50 means byte 100 of glyf.
        if (IndexToLocFormat == 0)
        {
            start = U16(loca + glyph * 2, what) * 2;
            end = U16(loca + glyph * 2 + 2, what) * 2;
        }
        else
        {
            start = (int)U32(loca + glyph * 4, what);
            end = (int)U32(loca + glyph * 4 + 4, what);
        }
        if (end <= start) return ReadOnlySpan<byte>.Empty;
        var (_, glyfLength) = m_tables[Tag("glyf")];
        // A start of 2^31 or more has become negative by now. Staying within glyf is enough, as
        // the constructor placed that table inside the file.
        if (start < 0 || end > glyfLength) throw new InvalidDataException($"{what} runs past the end of the glyf table");
        return m_data.AsSpan(glyf + start, end - start);
    }

    private void ReadCmap()
    {
        m_reading = "the character map";
        int cmap = Table("cmap");
        int n = U16(cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            // Format 12 outranks format 4 because it can reach characters above 0xFFFF. Unlisted
            // combinations stay at -1 and are never picked; between equal ranks the first subtable
            // wins.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        if (U16(best) == 12)
        {
            int groups = (int)U32(best + 12);
            for (int i = 0; i < groups; i++)
            {
                int g = best + 16 + i * 12;
                uint first = U32(g), last = U32(g + 4), glyph = U32(g + 8);
                // The 0x10FFFF cap also ends the loop when last is 0xFFFFFFFF, where c <= last
                // alone would hold forever. A group from 65 with glyph 10 maps 66 to 11.
                for (uint c = first; c <= last && c <= 0x10FFFF; c++) Map((int)c, (int)(glyph + c - first));
            }
        }
        else
        {
            int segX2 = U16(best + 6);
            // Four parallel arrays of 2-byte entries, each segX2 bytes long; the extra 2 skips a
            // padding word after the end codes.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + s * 2), start = U16(starts + s * 2);
                int delta = (short)U16(deltas + s * 2);
                int rangeAt = ranges + s * 2, range = U16(rangeAt);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (range == 0)
                    {
                        // Wraps modulo 65536, so a negative delta works: character 65 with delta
                        // -29 gives glyph 36.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The range value is a byte distance from its own position: with range 8
                        // and start 32, character 35 reads at rangeAt + 8 + 6.
                        glyph = U16(rangeAt + range + (c - start) * 2);
                        // Zero means no glyph and must stay unshifted, or the delta would turn it
                        // into a real one.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    Map(c, glyph);
                }
            }
        }
    }

    private void Map(int c, int glyph)
    {
        // Keeps every mapped glyph a valid index into m_advance; a character mapped twice keeps
        // the later glyph.
        if (glyph > 0 && glyph < GlyphCount) m_cmap[c] = glyph;
    }

    private int Table(string tag) =>
        m_tables.TryGetValue(Tag(tag), out var t) ? t.offset : throw new InvalidDataException($"the font has no {tag} table");

    /// <summary>
    /// Needs at least four characters; "head" packs to 0x68656164, matching the tag as read from
    /// the file.
    /// </summary>
    public static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);

    public static string TagName(uint tag) => new(new[] { (char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF) });

    private int CheckGlyph(int glyph) =>
        glyph >= 0 && glyph < GlyphCount ? glyph : throw new InvalidDataException($"glyph {glyph} is past the font's {GlyphCount} glyphs");

    private ushort U16(int at, string? what = null) => BinaryPrimitives.ReadUInt16BigEndian(Bytes(at, 2, what));

    private uint U32(int at, string? what = null) => BinaryPrimitives.ReadUInt32BigEndian(Bytes(at, 4, what));

    /// <summary>
    /// Subtracting count from the length, rather than adding it to the position, avoids overflow
    /// for positions near int.MaxValue.
    /// </summary>
    private ReadOnlySpan<byte> Bytes(int at, int count, string? what) =>
        at >= 0 && at <= m_data.Length - count
            ? m_data.AsSpan(at, count)
            : throw new InvalidDataException($"{what ?? m_reading} runs past the end of the file (byte {at} of {m_data.Length})");
}
