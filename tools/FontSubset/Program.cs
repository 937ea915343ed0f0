/*
 * Reads a font and writes a smaller one holding the requested characters. Run turns the options
 * into a sorted set of code points, removes those the --not-in fonts already cover, and passes the
 * rest to Subset. Subset gives the kept glyphs new consecutive numbers and rebuilds the tables
 * that depend on them, with Cmap and Names making two of those; Assemble then lays the tables out
 * behind a directory and fills in the checksums. The new numbering must be complete before any
 * table is written, since composite glyphs, metrics and the character map all refer to it.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Platform;

// Cuts a TrueType (glyf) font down to the characters a text needs, renumbering the glyphs kept.
// Layout tables (GSUB, GPOS, kern ...) are dropped: the UI places glyphs by their advances alone.
//
//   dotnet run --project tools/FontSubset -- IN.ttf OUT.ttf --name FAMILY [--text FILE]... [--range 20-7E]... [--not-in OTHER.ttf]...
//
// The subset is a modified version under the fonts' licences, so it takes a family name of its own
// (--name): some originals reserve their names. Copyright, licence and designer entries are kept.

return FontSubsetTool.Run(args);

internal static class FontSubsetTool
{
    /// <summary>
    /// Returns 0 on success, 1 when reading, parsing or writing fails, and 2 when the two file
    /// paths are missing. The output is written after the subset is complete, so a failure while
    /// building leaves an existing output file untouched.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: FontSubset IN.ttf OUT.ttf [--text FILE]... [--range HEX-HEX]... [--not-in OTHER.ttf]");
            return 2;
        }
        try
        {
            // Sorted because Cmap needs its characters in ascending order, without duplicates.
            var wanted = new SortedSet<int>();
            var exclude = new List<TrueTypeFile>();
            string? family = null;
            for (int i = 2; i < args.Length; i++)
            {
                string option = args[i];
                // Moves the loop's own index on, so the value is not read again as an option.
                string Value() => ++i < args.Length ? args[i] : throw new ArgumentException($"{option} needs a value");
                switch (option)
                {
                    case "--text":
                        // Runes join surrogate pairs into one code point; line breaks, tabs and
                        // other controls below 0x20 are skipped.
                        foreach (var rune in File.ReadAllText(Value(), Encoding.UTF8).EnumerateRunes())
                            if (rune.Value >= 0x20) wanted.Add(rune.Value);
                        break;
                    case "--range":
                        var parts = Value().Split('-');
                        // Both ends are hexadecimal and included. A lone "41" serves as both ends
                        // and adds one character; a reversed range adds nothing.
                        int a = int.Parse(parts[0], NumberStyles.HexNumber), b = int.Parse(parts[^1], NumberStyles.HexNumber);
                        for (int c = a; c <= b; c++) wanted.Add(c);
                        break;
                    case "--name":
                        family = Value();
                        break;
                    case "--not-in":
                        string other = Value();
                        exclude.Add(Reading(other, () => new TrueTypeFile(File.ReadAllBytes(other))));
                        break;
                    default:
                        throw new ArgumentException($"unknown option {option}");
                }
            }
            if (string.IsNullOrWhiteSpace(family)) throw new ArgumentException("--name FAMILY is required: the subset must not carry the original's name");
            var font = Reading(args[0], () => new TrueTypeFile(File.ReadAllBytes(args[0])));
            // Done before the missing list is made, so characters another font covers are not
            // reported as missing.
            wanted.RemoveWhere(c => exclude.Any(f => f.Has(c)));
            // A font without a space glyph is not reported for it.
            var missing = wanted.Where(c => !font.Has(c) && c != 0x20).ToList();
            int glyphs = 0;
            byte[] result = Reading(args[0], () => Subset(font, wanted.Where(font.Has).ToList(), family, out glyphs));
            File.WriteAllBytes(args[1], result);
            Console.WriteLine($"{args[1]}: {wanted.Count - missing.Count} characters, {glyphs} glyphs, {result.Length} bytes" +
                (missing.Count > 0 ? $"; not in the font: {string.Join(" ", missing.Select(c => $"U+{c:X4}"))}" : ""));
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FontSubset: {e.Message}");
            return 1;
        }
    }

    // A damaged font names its file. The tool's own reads of a table it copies may run short as well: that is the same fault.
    private static T Reading<T>(string file, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // Slicing past the end of a table throws this exception. It is an ArgumentException
            // too, so Run would catch it anyway, but its message would not name the file.
            throw new InvalidDataException($"{file}: a table is shorter than what it says it holds; the font is damaged", e);
        }
    }

    private static byte[] Subset(TrueTypeFile font, List<int> chars, string family, out int glyphCount)
    {
        // Glyph 0 (the missing-glyph box) first, then every character's glyph and the parts composites use.
        var order = new List<int> { 0 };
        // The inverse of order: newId maps old glyph number to new, order maps new to old.
        var newId = new Dictionary<int, int> { [0] = 0 };
        // Numbers a glyph before visiting its parts, so a shared part is kept once and a glyph
        // that refers back to itself cannot recurse forever. If the first character uses old glyph
        // 40, built from 12 and 90, these become 1, 2 and 3.
        void Keep(int g)
        {
            if (newId.ContainsKey(g)) return;
            newId[g] = order.Count;
            order.Add(g);
            foreach (int part in Components(font.GlyphRecord(g))) Keep(part);
        }
        foreach (int c in chars)
        {
            if (c > 0xFFFF) throw new ArgumentException($"U+{c:X} is outside the basic plane; only a format-4 map is written");
            Keep(font.GlyphOf(c));
        }
        glyphCount = order.Count;

        var glyf = new MemoryStream();
        // One entry more than there are glyphs, because a glyph's length is the difference between
        // its offset and the next.
        var loca = new byte[(order.Count + 1) * 4];
        // Each glyph gets a full record of advance and left bearing, four bytes, which is why hhea
        // below counts as many metrics as glyphs.
        var hmtx = new byte[order.Count * 4];
        for (int i = 0; i < order.Count; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(i * 4), (uint)glyf.Length);
            // A copy, so that renumbering leaves the source font's bytes alone.
            var rec = font.GlyphRecord(order[i]).ToArray();
            // A negative contour count marks a composite glyph. Blank glyphs such as the space can
            // have no bytes at all, hence the length test.
            if (rec.Length >= 10 && (short)BinaryPrimitives.ReadUInt16BigEndian(rec) < 0) Renumber(rec, newId);
            // Zero bytes then pad to a multiple of four, so the next glyph's offset is aligned.
            glyf.Write(rec);
            while (glyf.Length % 4 != 0) glyf.WriteByte(0);
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(i * 4), (ushort)font.AdvanceUnits(order[i]));
            BinaryPrimitives.WriteInt16BigEndian(hmtx.AsSpan(i * 4 + 2), (short)font.LeftSideBearing(order[i]));
        }
        // The closing offset, which gives the last glyph its end.
        BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(order.Count * 4), (uint)glyf.Length);

        var head = font.TableBytes("head").ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0); // checksum adjustment, set last
        // Must match the four-byte entries written to loca above; readers would otherwise take
        // them for two-byte ones.
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1); // long offsets
        var hhea = font.TableBytes("hhea").ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)order.Count);
        var maxp = font.TableBytes("maxp").ToArray();
        // Just the glyph count changes; the other limits in maxp were large enough for the full
        // font and so still hold for a part of it.
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)order.Count);
        // The fixed header is 32 bytes; the glyph names that may follow it go by the old numbering
        // and are cut off.
        var post = font.TableBytes("post")[..32].ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(post, 0x00030000); // no glyph names

        // Ordinal order is the order the table directory needs: capitals come first, so "OS/2"
        // precedes "cmap".
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(chars, c => newId[font.GlyphOf(c)]),
            ["glyf"] = glyf.ToArray(),
            ["head"] = head,
            ["hhea"] = hhea,
            ["hmtx"] = hmtx,
            ["loca"] = loca,
            ["maxp"] = maxp,
            ["post"] = post,
        };
        // Global tables that stay valid whatever glyphs remain.
        tables["name"] = Names(font, family);
        // Optional tables, copied when present. Tags are four characters long, so the space in
        // "cvt " belongs to it.
        foreach (var tag in new[] { "OS/2", "cvt ", "fpgm", "prep", "gasp" })
            if (font.HasTable(tag)) tables[tag] = font.TableBytes(tag).ToArray();
        return Assemble(tables);
    }

    // Windows-platform English names: the new family, and the original's copyright, trademark, maker, designer and licence entries.
    private static byte[] Names(TrueTypeFile font, string family)
    {
        // Name records must be sorted; platform, encoding and language are the same for each one
        // written, so sorting by id is enough.
        var kept = new SortedDictionary<int, string>();
        var name = font.TableBytes("name");
        int count = BinaryPrimitives.ReadUInt16BigEndian(name[2..]), strings = BinaryPrimitives.ReadUInt16BigEndian(name[4..]);
        for (int i = 0; i < count; i++)
        {
            var rec = name[(6 + i * 12)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int language = BinaryPrimitives.ReadUInt16BigEndian(rec[4..]), id = BinaryPrimitives.ReadUInt16BigEndian(rec[6..]);
            int len = BinaryPrimitives.ReadUInt16BigEndian(rec[8..]), off = BinaryPrimitives.ReadUInt16BigEndian(rec[10..]);
            // Keeps Windows, Unicode, US English records, whose text is big-endian UTF-16 as
            // decoded below. If an id occurs twice, the later record wins.
            if (platform != 3 || encoding != 1 || language != 0x409) continue;
            if (id is 0 or 7 or 8 or 9 or 11 or 12 or 13 or 14)
                kept[id] = Encoding.BigEndianUnicode.GetString(name.Slice(strings + off, len));
        }
        // Set after the loop, so these entries do not depend on what the source font held.
        kept[1] = family;
        kept[2] = "Regular";
        kept[3] = family + " (subset)";
        kept[4] = family;
        // The PostScript name may not contain spaces: "My Font" becomes "MyFont".
        kept[6] = family.Replace(" ", "", StringComparison.Ordinal);
        kept[10] = "A subset made for Gulp Lane; see Fonts/README.md beside it.";
        var ms = new MemoryStream();
        var strs = new MemoryStream();
        var header = new byte[6 + kept.Count * 12];
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(2), (ushort)kept.Count);
        // Text storage begins right after the records: six names give 6 + 6 * 12 = 78.
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)header.Length);
        int r = 0;
        foreach (var (id, text) in kept)
        {
            var bytes = Encoding.BigEndianUnicode.GetBytes(text);
            var rec = header.AsSpan(6 + r++ * 12);
            BinaryPrimitives.WriteUInt16BigEndian(rec, 3);
            BinaryPrimitives.WriteUInt16BigEndian(rec[2..], 1);
            BinaryPrimitives.WriteUInt16BigEndian(rec[4..], 0x409);
            BinaryPrimitives.WriteUInt16BigEndian(rec[6..], (ushort)id);
            BinaryPrimitives.WriteUInt16BigEndian(rec[8..], (ushort)bytes.Length);
            // Taken before the text is written, and counted from the start of the text storage,
            // not of the table.
            BinaryPrimitives.WriteUInt16BigEndian(rec[10..], (ushort)strs.Length);
            strs.Write(bytes);
        }
        ms.Write(header);
        strs.Position = 0;
        strs.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Lists the old glyph numbers a composite is built from; a simple or empty glyph gives an
    /// empty list.
    /// </summary>
    private static IEnumerable<int> Components(ReadOnlySpan<byte> rec)
    {
        // Collected in a list because an iterator method cannot take a span parameter.
        var parts = new List<int>();
        if (rec.Length < 10 || (short)BinaryPrimitives.ReadUInt16BigEndian(rec) >= 0) return parts;
        // The component records start after the ten-byte glyph header; flag 0x0020 says another
        // one follows.
        int at = 10;
        while (true)
        {
            int flags = BinaryPrimitives.ReadUInt16BigEndian(rec[at..]);
            parts.Add(BinaryPrimitives.ReadUInt16BigEndian(rec[(at + 2)..]));
            at += ComponentLength(flags);
            if ((flags & 0x0020) == 0) break;
        }
        return parts;
    }

    /// <summary>
    /// Rewrites part numbers in place, keeping the record's length. The record must be composite
    /// and its parts must already be in newId, which Keep ensures; a number not in the map would
    /// throw.
    /// </summary>
    private static void Renumber(byte[] rec, Dictionary<int, int> newId)
    {
        int at = 10;
        while (true)
        {
            int flags = BinaryPrimitives.ReadUInt16BigEndian(rec.AsSpan(at));
            int old = BinaryPrimitives.ReadUInt16BigEndian(rec.AsSpan(at + 2));
            BinaryPrimitives.WriteUInt16BigEndian(rec.AsSpan(at + 2), (ushort)newId[old]);
            at += ComponentLength(flags);
            if ((flags & 0x0020) == 0) break;
        }
    }

    /// <summary>
    /// Bytes in one component record: flags and glyph number take 4, the two offsets 4 as words or
    /// 2 as bytes, and an optional scale 2, 4 or 8. Flags 0x0023 give 4 + 4 = 8.
    /// </summary>
    private static int ComponentLength(int flags)
    {
        int n = 4 + ((flags & 0x0001) != 0 ? 4 : 2);
        if ((flags & 0x0008) != 0) n += 2;
        else if ((flags & 0x0040) != 0) n += 4;
        else if ((flags & 0x0080) != 0) n += 8;
        return n;
    }

    // One format-4 segment per run of characters whose glyphs are consecutive, plus the closing 0xFFFF segment.
    private static byte[] Cmap(List<int> chars, Func<int, int> glyphOf)
    {
        // Within a segment, glyph = (character + delta) & 0xFFFF.
        var segs = new List<(int start, int end, int delta)>();
        foreach (int c in chars)
        {
            int g = glyphOf(c);
            // Extends the last run if the character follows on and the same delta gives its glyph.
            // With 0x41 on glyph 5 the delta is 0xFFC4; 0x42 then gives 6 and joins if that is its
            // glyph, else it starts a new segment.
            if (segs.Count > 0 && segs[^1].end == c - 1 && ((segs[^1].start + segs[^1].delta + (c - segs[^1].start)) & 0xFFFF) == g)
                segs[^1] = (segs[^1].start, c, segs[^1].delta);
            else
                segs.Add((c, c, (g - c) & 0xFFFF));
        }
        // The format requires this last segment; delta 1 wraps 0xFFFF round to glyph 0.
        segs.Add((0xFFFF, 0xFFFF, 1));
        int n = segs.Count;
        // 14 bytes of header, 2 of padding between the end and start codes, and four two-byte
        // values per segment.
        int subLen = 16 + n * 8;
        var b = new byte[4 + 8 * 2 + subLen];
        var s = b.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(s[2..], 2);
        // (0, 3) and (3, 1) both point at the one subtable.
        BinaryPrimitives.WriteUInt16BigEndian(s[4..], 0);
        BinaryPrimitives.WriteUInt16BigEndian(s[6..], 3);
        // The subtable begins after the 4-byte header and two 8-byte records.
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 20);
        BinaryPrimitives.WriteUInt16BigEndian(s[12..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(s[14..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(s[16..], 20);
        var t = s[20..];
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t[2..], (ushort)subLen);
        BinaryPrimitives.WriteUInt16BigEndian(t[6..], (ushort)(n * 2));
        // Binary search hints built on the largest power of two not above n: five segments give
        // pow 4 and log 2, so the three fields hold 8, 2 and 2.
        int pow = 1, log = 0;
        while (pow * 2 <= n) { pow *= 2; log++; }
        BinaryPrimitives.WriteUInt16BigEndian(t[8..], (ushort)(pow * 2));
        BinaryPrimitives.WriteUInt16BigEndian(t[10..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(t[12..], (ushort)(n * 2 - pow * 2));
        // Four parallel arrays, with the extra 2 for the padding after the end codes. Three
        // segments put them at 14, 22, 28 and 34, ending at 40, which equals subLen.
        int ends = 14, starts = ends + n * 2 + 2, deltas = starts + n * 2, ranges = deltas + n * 2;
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(t[(ends + i * 2)..], (ushort)segs[i].end);
            BinaryPrimitives.WriteUInt16BigEndian(t[(starts + i * 2)..], (ushort)segs[i].start);
            BinaryPrimitives.WriteUInt16BigEndian(t[(deltas + i * 2)..], (ushort)segs[i].delta);
            // Zero means the glyph comes from the delta alone, so no glyph array follows.
            BinaryPrimitives.WriteUInt16BigEndian(t[(ranges + i * 2)..], 0);
        }
        return b;
    }

    /// <summary>
    /// Joins the tables into one file, with a 12-byte header and 16 directory bytes for each table
    /// in front.
    /// </summary>
    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count;
        int pow = 1, log = 0;
        // The same kind of search hints in units of 16 bytes: 14 tables give 128, 3 and 96.
        while (pow * 2 <= n) { pow *= 2; log++; }
        var ms = new MemoryStream();
        var header = new byte[12 + n * 16];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)n);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(6), (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(8), (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(10), (ushort)(n * 16 - pow * 16));
        // Reserves the space, so that stream positions are file offsets; the directory entries are
        // still blank here and are copied in after the loop.
        ms.Write(header);
        int i = 0, headAt = 0;
        foreach (var (tag, data) in tables)
        {
            int rec = 12 + i++ * 16;
            if (tag == "head") headAt = (int)ms.Length;
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec), TrueTypeFile.Tag(tag));
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 4), Checksum(data));
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 8), (uint)ms.Length);
            // The length leaves out the padding added after the data.
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 12), (uint)data.Length);
            ms.Write(data);
            while (ms.Length % 4 != 0) ms.WriteByte(0);
        }
        var file = ms.ToArray();
        header.CopyTo(file, 0);
        // Needs the finished directory in place and the adjustment field still zero, as Subset
        // left it. Adding this difference makes the whole file sum to 0xB1B0AFBA.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(headAt + 8), 0xB1B0AFBA - Checksum(file));
        return file;
    }

    /// <summary>
    /// Sums big-endian 32-bit words, wrapping on overflow. Bytes past the end count as zero, so
    /// padding does not change the result: 00 00 00 01 02 gives 0x00000001 + 0x02000000 =
    /// 0x02000001.
    /// </summary>
    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++) word = word << 8 | (i + k < data.Length ? data[i + k] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }
}
