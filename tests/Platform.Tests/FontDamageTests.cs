/*
 * Feeds damaged copies of an embedded font to TrueTypeFile and to the FontSubset tool. Latin
 * supplies a fresh copy of the bytes, and Damaged overwrites or cuts them to produce one named
 * fault. The reader is tried in-process on many cuts and byte changes, while Tool starts the
 * subsetting program as a child process and returns its exit code and error text. Font files for
 * the tool live in a temporary folder made by the constructor and deleted by Dispose.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Platform.Tests;

/// <summary>Damaged fonts: the reader says what is wrong in its own error, and the subsetting tool names the file.</summary>
public sealed class FontDamageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps their files apart.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-fonts-" + Guid.NewGuid().ToString("N"));

    public FontDamageTests() => Directory.CreateDirectory(m_dir);

    private static byte[] Latin()
    {
        using var stream = typeof(TrueTypeFile).Assembly.GetManifestResourceStream("Platform.Fonts.GulpText-Latin.ttf")!;
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private string LatinFile()
    {
        string file = Path.Combine(m_dir, "latin.ttf");
        File.WriteAllBytes(file, Latin());
        return file;
    }

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>The shipped text face with one fault put in.</summary>
    public static byte[] Damaged(string fault)
    {
        var data = Latin();
        // Finds the byte position of a table's directory record. The directory starts after a
        // 12-byte header that holds the table count at byte 4, and a record takes 16 bytes: tag,
        // checksum, offset at +8 and length at +12.
        int Record(string tag)
        {
            for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4)); i++)
                if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + i * 16)) == TrueTypeFile.Tag(tag)) return 12 + i * 16;
            throw new InvalidOperationException("no " + tag);
        }
        int Table(string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(Record(tag) + 8));
        switch (fault)
        {
            case "no post table":
                // Only the tag changes, so the table's bytes stay but can no longer be found by
                // name.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(Record("post")), TrueTypeFile.Tag("xost"));
                return data;
            case "cut in the table directory":
                // Keeps the 12-byte header and 8 bytes of the first 16-byte record, which is why
                // the expected message speaks of byte 20 of 20.
                return data[..20];
            case "a character map past the end":
                // The cmap header takes 4 bytes and the first encoding record keeps its subtable
                // offset 4 bytes in, so this sends the reader far past the file.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(Table("cmap") + 8), 0x7FFFFFF0);
                return data;
            case "a glyph outline past the end":
                // The second loca entry is where glyph 0 ends, so its outline appears to run far
                // beyond the glyf table.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(Table("loca") + 4), 0x7FFFFFF0); // long offsets
                return data;
            case "a short post table":
                // Shortens the length in the directory record; the table itself is untouched.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(Record("post") + 12), 8);
                return data;
        }
        throw new ArgumentException(fault);
    }

    [Fact]
    public void Whatever_the_damage_the_reader_throws_only_its_own_error()
    {
        var whole = Latin();
        var faults = new List<byte[]>();
        for (int cut = 0; cut < whole.Length; cut += 97) faults.Add(whole[..cut]);
        // The fixed seed repeats the same 300 changes on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (int n = 0; n < 300; n++)
        {
            var bytes = (byte[])whole.Clone();
            // The directory, the character map and the glyph index hold the offsets a reader follows.
            int at = random.Next(3) switch { 0 => random.Next(12, 236), 1 => random.Next(332, 512), _ => random.Next(28052, 28908) };
            bytes[at] = (byte)random.Next(256);
            faults.Add(bytes);
        }
        foreach (var data in faults)
        {
            // Reading without an error is fine too, since a changed byte may do no harm. Any
            // exception other than InvalidDataException escapes and fails the test.
            try
            {
                var font = new TrueTypeFile(data);
                foreach (var glyph in font.CharacterMap.Values)
                {
                    _ = font.GlyphRecord(glyph);
                    _ = font.AdvanceUnits(glyph) + font.LeftSideBearing(glyph);
                }
                _ = font.GlyphRecord(font.GlyphCount - 1);
            }
            catch (InvalidDataException)
            {
            }
        }
        var good = new TrueTypeFile(whole);
        // GlyphCount is one past the last valid index.
        Assert.Contains("past the font's", Assert.Throws<InvalidDataException>(() => good.GlyphRecord(good.GlyphCount)).Message);
    }

    [Theory]
    [InlineData("no post table", "the font has no post table")]
    [InlineData("a short post table", "a table is shorter than what it says it holds; the font is damaged")]
    [InlineData("cut in the table directory", "the table directory runs past the end of the file (byte 20 of 20)")]
    [InlineData("a character map past the end", "the character map runs past the end of the file")]
    [InlineData("a glyph outline past the end", "the outline of glyph 0 runs past the end of the glyf table")]
    public void The_subsetting_tool_names_a_damaged_font_and_its_fault_and_writes_nothing(string fault, string message)
    {
        string input = Path.Combine(m_dir, "in.ttf"), output = Path.Combine(m_dir, "out.ttf");
        File.WriteAllBytes(input, Damaged(fault));

        var (code, errors) = Tool(input, output, "--name", "Test Face", "--range", "41-5A");

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.StartsWith($"FontSubset: {input}: {message}", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void The_subsetting_tool_cuts_a_sound_font_that_the_reader_takes_back()
    {
        string output = Path.Combine(m_dir, "out.ttf");
        var (code, errors) = Tool(LatinFile(), output, "--name", "Test Face", "--range", "41-5A");
        Assert.True(code == 0, errors);
        var subset = new TrueTypeFile(File.ReadAllBytes(output));
        // The range 41-5A is hexadecimal for A to Z, so Q is kept and q is dropped.
        Assert.True(subset.Has('Q') && !subset.Has('q'));
    }

    private static (int Code, string Errors) Tool(params string[] args)
    {
        // tests/Platform.Tests/bin/<configuration>/<framework>/ beside tools/FontSubset/bin/<configuration>/<framework>/
        var build = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        // Five levels up from the framework folder: configuration, bin, Platform.Tests, tests,
        // root. The tool is taken from the same configuration and framework as the tests, so it
        // must have been built for both.
        string root = build.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(root, "tools", "FontSubset", "bin", build.Parent.Name, build.Name, "FontSubset.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is drained; reading them
        // one after the other could stall the child on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }
}
