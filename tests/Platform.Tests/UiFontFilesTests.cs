/*
 * Tests the fonts in use: which characters they cover, how wide their glyphs are, and which files
 * the parser turns down. The width tests use RealFontMetrics, not the headless widths.
 */
using Platform;

namespace Platform.Tests;

public sealed class UiFontFilesTests
{
    [Fact]
    public void The_shipped_faces_cover_latin_text_and_tell_what_they_lack()
    {
        const string latin = "The quick brown fox jumps over the lazy dog 0123456789 ÄÖÜ ß é ñ × · – “ ” … €";
        Assert.Equal("", FontCoverage.MissingCharacters(latin));
        Assert.Equal("", FontCoverage.MissingCharacters(latin, Typeface.Display));
        // A missing character is reported once, however often the text uses it.
        Assert.Equal("☃", FontCoverage.MissingCharacters("a☃b☃"));
        Assert.Equal(4, UiFonts.Files.Length);
        foreach (var f in UiFonts.Files) Assert.True(f.Codepoints.Length > 100, f.Name);
    }

    [Fact]
    public void Real_widths_are_proportional_and_follow_the_face()
    {
        var m = new RealFontMetrics();
        Assert.True(m.Advance('W', 40, 0) > m.Advance('i', 40, 0) * 2);
        Assert.Equal(m.Advance('A', 20, 0) * 2, m.Advance('A', 40, 0), 3);
        Assert.NotEqual(m.Advance('A', 40, 0), m.Advance('A', 40, 1));
        Assert.True(m.Advance('王', 40, 0) > 30); // a full-width Han glyph from the fallback file
        // Auto switches to face 1 at the threshold size itself, while an explicit Text face stays
        // 0 even at 200.
        Assert.Equal(1, UiFonts.FaceIndex(Typeface.Auto, UiFonts.DISPLAY_FROM_SIZE));
        Assert.Equal(0, UiFonts.FaceIndex(Typeface.Auto, UiFonts.DISPLAY_FROM_SIZE - 1));
        Assert.Equal(0, UiFonts.FaceIndex(Typeface.Text, 200));
    }

    /// <summary>
    /// The first file starts with the letters OTTO, the mark of CFF outlines. The last is 28 bytes
    /// long but its head table claims to start at offset 100.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 0, 0, 0, 0, 0, 0, 0 }, "CFF")]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'e', (byte)'a', (byte)'d', 0, 0, 0, 0, 0, 0, 0, 100, 0, 0, 0, 54 }, "past the end")]
    public void A_file_that_is_not_a_usable_font_is_refused_with_the_reason(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeFile(data));
        Assert.Contains(reason, e.Message);
    }
}
