using System.Numerics;

namespace Platform.Tests.UI;

/// <summary>Shrink to fit, on the headless widths: digits 0.6 of the size, spaces 0.4, lines 1.2.</summary>
public class TextFitTests
{
    [Theory]
    [InlineData("12", 40, 100, 50, false, 1, true, 40)]            // fits as it is
    [InlineData("12345", 40, 100, 50, false, 1, true, 33)]         // 5 x 0.6 x 33 = 99 wide
    [InlineData("12345", 40, 100, 50, false, 1, false, 40)]        // off: it overflows
    [InlineData("123456789", 40, 100, 50, false, 1, true, 18)]
    [InlineData("123456789", 40, 100, 50, false, 20, true, 20)]    // the floor holds, overflowing
    [InlineData("1", 40, 100, 30, false, 1, true, 25)]             // too tall: 1.2 x 25 = 30
    [InlineData("aa bb cc dd", 20, 60, 30, true, 1, true, 12)]     // wrapped: two lines of 14.4 fit, at 13 they do not
    [InlineData("<size=40>1</size>2", 20, 100, 30, false, 1, true, 12)] // a sized run shrinks with the label
    public void A_text_too_big_for_its_rectangle_takes_the_largest_whole_size_that_fits(string value, int size, float w, float h, bool wrap,
        int floor, bool shrink, int expected)
    {
        using var ui = new UiFixture();
        var text = ui.Add<Text>("label", 0, 0, w, h);
        text.FontSize = size;
        text.Wrap = wrap;
        text.MinFontSize = floor;
        text.ShrinkToFit = shrink;
        text.Value = value;
        Assert.Equal(expected, text.LaidFontSize);
        Assert.Equal(size, text.FontSize);
        if (shrink && expected > floor && expected < size)
        {
            Assert.True(text.PreferredWidth <= w + 0.01f && text.PreferredHeight <= h + 0.01f, $"{text.PreferredWidth} x {text.PreferredHeight}");
            text.ShrinkToFit = false;
            text.FontSize = expected + 1; // one size up no longer fits
            Assert.False(text.PreferredWidth <= w + 0.01f && text.PreferredHeight <= h + 0.01f);
        }
    }

    // A 1080 x 1920 layout in a 297 x 528 window is drawn at 0.275 pixels a unit: 12 pixels are 44 units.
    [Theory]
    [InlineData(297, 528, 0, "ab", 40, false, 40)]      // no floor: 11 pixels
    [InlineData(297, 528, 12, "ab", 40, false, 44)]
    [InlineData(297, 528, 12, "ab", 60, false, 60)]     // big enough already
    [InlineData(1080, 1920, 12, "ab", 20, false, 20)]   // a large window draws 20 units at 20 pixels
    [InlineData(297, 528, 12, "123", 40, true, 44)]       // raised, and it still fits
    [InlineData(297, 528, 12, "123456789", 40, true, 18)] // a number too long for its box still shrinks into it
    [InlineData(1080, 1920, 12, "123456789", 40, true, 18)]
    public void A_small_window_lays_small_texts_out_at_the_canvas_floor(int w, int h, float floorPixels, string value, int size, bool shrink, int expected)
    {
        using var ui = new UiFixture(new Vector2(1080, 1920));
        Screen.SetSize(new Vector2(w, h));
        ui.Scaler.MinTextPixels = floorPixels;
        var text = ui.Add<Text>("label", 0, 0, 100, 60);
        text.FontSize = size;
        text.Wrap = false;
        text.ShrinkToFit = shrink;
        text.Value = value;
        Assert.Equal(expected, text.LaidFontSize);
        Assert.Equal(size, text.FontSize);
        Assert.All(text.Layout.Glyphs, g => Assert.Equal(expected, g.Size));
        if (floorPixels > 0 && !shrink) Assert.True(text.LaidFontSize * ui.Canvas.ScaleFactor >= floorPixels - 0.01f);

        Screen.SetSize(new Vector2(1080, 1920)); // the window grows: the text goes back to its own size
        Assert.Equal(value.Length > 5 ? 18 : size, text.LaidFontSize);
    }

    [Fact]
    public void A_shrunk_text_keeps_its_alignment_grows_back_when_it_fits_again_and_clones_with_its_fit()
    {
        using var ui = new UiFixture();
        var text = ui.Add<Text>("score", 0, 0, 100, 50);
        text.FontSize = 40;
        text.Wrap = false;
        text.Alignment = TextAnchor.MiddleRight;
        text.ShrinkToFit = true;
        text.MinFontSize = 8;
        text.SetNumber(123456789);
        Assert.Equal(18, text.LaidFontSize);
        var layout = text.Layout;
        Assert.Equal(100f - text.PreferredWidth, layout.Glyphs[0].X, 0.01f);
        Assert.Equal(25f, layout.Lines[0].Top + layout.Lines[0].Height / 2f, 0.01f);
        Assert.All(layout.Glyphs, g => Assert.Equal(18f, g.Size));

        var copy = Component.Instantiate(text.SceneObject).GetComponent<Text>()!;
        Assert.True(copy.ShrinkToFit);
        Assert.Equal(8, copy.MinFontSize);
        Assert.Equal(18, copy.LaidFontSize);

        text.SetNumber(7);
        Assert.Equal(40, text.LaidFontSize);
        text.SetNumber(123456789);
        text.RectTransform.SizeDelta = new Vector2(300, 50); // a wider rectangle fits it whole
        Assert.Equal(40, text.LaidFontSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.MinFontSize = 0);
    }
}
