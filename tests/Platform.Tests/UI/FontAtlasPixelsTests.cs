namespace Platform.Tests;

public class FontAtlasPixelsTests
{
    // Glyph boxes as the rasteriser gives them: empty ones (a space), tall and wide ones, many alike.
    public static TheoryData<int[], int[], bool> Glyphs => new()
    {
        { new[] { 10 }, new[] { 12 }, true },
        { new[] { 0, 5, 0, 30 }, new[] { 0, 40, 0, 8 }, true },
        { Enumerable.Repeat(60, 95).ToArray(), Enumerable.Repeat(135, 95).ToArray(), true },
        { Enumerable.Range(0, 300).Select(i => 3 + i * 7 % 90).ToArray(), Enumerable.Range(0, 300).Select(i => 5 + i * 13 % 130).ToArray(), true },
        { new[] { 500, 2, 2 }, new[] { 3, 200, 1 }, false }, // a long and a tall one: no square fits them tightly
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Packed_glyphs_stay_inside_the_atlas_and_keep_their_padding_from_each_other_and_the_edges(int[] widths, int[] heights, bool compact)
    {
        const int pad = 4;
        var at = UiFont.Pack(widths, heights, pad, out int width, out int height);

        Assert.True(width >= 64 && (width & (width - 1)) == 0, $"width {width}");
        Assert.True(height <= width && height % 4 == 0, $"{width} x {height}");
        long used = 0;
        for (int i = 0; i < widths.Length; i++)
        {
            Assert.True(at[i].X >= pad && at[i].Y >= pad && at[i].X + widths[i] + pad <= width && at[i].Y + heights[i] + pad <= height,
                $"glyph {i} at {at[i]} in {width} x {height}");
            used += (long)(widths[i] + 2 * pad) * (heights[i] + 2 * pad);
            for (int j = 0; j < i; j++)
            {
                // Padded boxes never overlap: bilinear filtering at one glyph's edge reads no other glyph.
                bool apart = at[i].X + widths[i] + pad <= at[j].X - pad || at[j].X + widths[j] + pad <= at[i].X - pad ||
                             at[i].Y + heights[i] + pad <= at[j].Y - pad || at[j].Y + heights[j] + pad <= at[i].Y - pad;
                Assert.True(apart, $"glyphs {j} at {at[j]} and {i} at {at[i]}");
            }
        }
        // Not wasteful: glyphs of a font's proportions take no more than four times their padded area.
        if (compact) Assert.True((long)width * height <= Math.Max(4 * used, 64L * 64), $"{width} x {height} for {used} px of glyphs");
    }
}
