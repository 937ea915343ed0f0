/*
 * Pins down rich-text parsing, label layout, HTML colour conversion and culture-aware formatting.
 * The parser cases go through Describe, which turns the runs into one readable string, so an
 * expected value shows both the split and the styles. The layout tests change a Text in a
 * UiFixture and read its measurements back straight away, with no frame step between. The culture
 * tests replace CultureInfo.CurrentCulture and restore it in a finally block, so the setting does
 * not leak into later tests.
 */
using System.Globalization;
using System.Text;

namespace Platform.Tests.UI;

public class RichTextTests
{
    // Runs written as text[styles]: b, i, #RRGGBBAA, sN.
    private static string Describe(string text, bool rich)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, rich, runs);
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (sb.Length > 0) sb.Append(" | ");
            // A run holds a position in the source text, not a copy, so tags drop out because no
            // run covers them.
            sb.Append(text, r.Start, r.Length);
            var tags = new List<string>();
            if (r.Bold) tags.Add("b");
            if (r.Italic) tags.Add("i");
            // A run outside any colour tag has a null Color, so nothing is written for it; the
            // same goes for the default size below.
            if (r.Color is { } c) tags.Add("#" + ColorUtility.ToHtmlStringRGBA(c));
            if (!r.DefaultSize) tags.Add("s" + r.Size.ToString(CultureInfo.InvariantCulture));
            if (tags.Count > 0) sb.Append('[').Append(string.Join(' ', tags)).Append(']');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Closing a tag returns to the enclosing style: in the nested colour case, c is red again
    /// after the green b. An unclosed tag lasts to the end of the text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>bc</b>d", "a | bc[b] | d")]
    [InlineData("x<color=#FF006D>x6</color>", "x | x6[#FF006DFF]")]
    [InlineData("<color=#41E0A380>half</color>", "half[#41E0A380]")]
    [InlineData("<color=red>r<b>rb<i>rbi</i></b></color>n", "r[#FF0000FF] | rb[b #FF0000FF] | rbi[b i #FF0000FF] | n")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>", "a[#FF0000FF] | b[#00FF00FF] | c[#FF0000FF]")]
    [InlineData("<size=40>big</size> small", "big[s40] |  small")]
    [InlineData("<B>upper</B>", "upper[b]")]
    [InlineData("open<b>to the end", "open | to the end[b]")]
    [InlineData("<color=\"#0000FF\">q</color>", "q[#0000FFFF]")]
    // Malformed: shown as written.
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("a<b", "a<b")]
    [InlineData("<u>x</u>", "<u>x</u>")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("1 < 2 <b>y</b>", "1 < 2  | y[b]")]
    [InlineData("<>", "<>")]
    public void Rich_text_splits_into_runs(string text, string expected) => Assert.Equal(expected, Describe(text, true));

    [Fact]
    public void Rich_text_off_shows_tags_as_written()
    {
        Assert.Equal("<b>x</b>", Describe("<b>x</b>", false));
        Assert.Equal("", Describe("", true));
        Assert.Equal("x6 and more", RichText.Strip("<color=#FF006D>x6</color> <b>and</b> more"));
    }

    [Fact]
    public void Text_layout_wraps_words_breaks_lines_and_redoes_itself_on_change()
    {
        using var ui = new UiFixture();
        var text = ui.Add<Text>("label", 0, 0, 60, 200);
        text.FontSize = 10; // about 6 units per letter headless
        text.Value = "aaaa bbbb cccc";
        Assert.Equal(2, text.LineCount); // "aaaa bbbb " takes 56 of 60 units, "cccc" wraps
        text.Value = "aaaa\nbbbb";
        Assert.Equal(2, text.LineCount);
        text.Wrap = false;
        text.Value = "aaaa bbbb cccc dddd eeee";
        Assert.Equal(1, text.LineCount);
        text.Wrap = true;
        // Forty letters of about 6 units need some 240 units, four times the width of the label.
        text.Value = new string('w', 40); // one long word breaks between letters
        Assert.True(text.LineCount > 1);
        text.Value = "<size=20>x</size>";
        Assert.Equal(20 * 1.2f, text.PreferredHeight, 0.01f);
        text.RichText = false; // the tags now count as letters at the label's size
        // Read as plain letters, the 17 characters are wider than the 60 units, so wrapping must
        // be off for the height to stay at one line.
        text.Wrap = false;
        Assert.Equal(10 * 1.2f, text.PreferredHeight, 0.01f);
    }

    [Fact]
    public void Characters_and_numbers_set_without_a_string_show_lay_out_and_clone_like_a_string()
    {
        using var ui = new UiFixture();
        var text = ui.Add<Text>("score", 0, 0, 200, 40);
        text.FontSize = 10;
        text.SetNumber(7);
        // The width of one digit is the yardstick for the widths below; headless, the minus sign
        // and the letters measure the same as a digit.
        float one = text.PreferredWidth;
        text.SetNumber(-1234567);
        Assert.Equal("-1234567", text.Value);
        Assert.Equal(8 * one, text.PreferredWidth, 0.01f);
        text.SetText("<b>9</b>");
        // Value keeps the markup while the runs cover only what is shown, here the single
        // character 9 inside the bold tags.
        Assert.Equal("9", string.Concat(text.Runs.Select(r => text.Value.Substring(r.Start, r.Length))));
        Assert.True(text.Runs[0].Bold);

        text.SetNumber(42);
        var copy = Component.Instantiate(text.SceneObject).GetComponent<Text>()!;
        text.SetNumber(43); // the copy has its own characters
        Assert.Equal("42", copy.Value);
        Assert.Equal("43", text.Value);
        text.Value = "done";
        Assert.Equal("done", new string(text.Chars));
        Assert.Equal(4 * one, text.PreferredWidth, 0.01f);
    }
}

public class ColorAndLocaleTests
{
    /// <summary>
    /// Three or four digits are doubled, so #0F08 reads as 00 FF 00 88. Without alpha digits the
    /// colour is opaque, names ignore case, and surrounding spaces are allowed.
    /// </summary>
    [Theory]
    [InlineData("#41E0A3", 0x41, 0xE0, 0xA3, 0xFF)]
    [InlineData("#FF006D", 0xFF, 0x00, 0x6D, 0xFF)]
    [InlineData("#ff006d", 0xFF, 0x00, 0x6D, 0xFF)]
    [InlineData("#F7532080", 0xF7, 0x53, 0x20, 0x80)]
    [InlineData("#FFF", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("#0F08", 0x00, 0xFF, 0x00, 0x88)]
    [InlineData(" #000000 ", 0, 0, 0, 0xFF)]
    [InlineData("red", 0xFF, 0, 0, 0xFF)]
    [InlineData("Orange", 0xFF, 0xA5, 0, 0xFF)]
    public void Html_colours_parse(string html, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(html, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 hex digits after a hash are accepted; the cases have 0, 5, 7 or 10 digits,
    /// no hash, a sign, or an unknown name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("41E0A3")]
    [InlineData("#41E0A")]
    [InlineData("#41E0A3F")]
    [InlineData("#GGGGGG")]
    [InlineData("#41E0A3FF00")]
    [InlineData("#+1E0A3")]
    [InlineData("notacolour")]
    public void Bad_html_colours_are_refused(string html)
    {
        Assert.False(ColorUtility.TryParseHtmlString(html, out _));
        // The same input that makes the Try form return false makes the Parse form throw.
        Assert.Throws<FormatException>(() => ColorUtility.ParseHtmlString(html));
    }

    [Fact]
    public void Colours_write_back_to_html()
    {
        // The output has no leading hash, and the RGB form leaves out the alpha that the RGBA form
        // keeps.
        Assert.Equal("41E0A3", ColorUtility.ToHtmlStringRGB(ColorUtility.ParseHtmlString("#41E0A3")));
        Assert.Equal("FF006D80", ColorUtility.ToHtmlStringRGBA(ColorUtility.ParseHtmlString("#FF006D80")));
    }

    [Theory]
    [InlineData("en-US", 1000L, "1,000")]
    [InlineData("en-US", -1500L, "-1,500")]
    [InlineData("en-US", 0L, "0")]
    [InlineData("de-DE", 1234567L, "1.234.567")]
    [InlineData("de-DE", -1500L, "-1.500")]
    public void N0_uses_the_current_cultures_separators(string culture, long value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Locale.FormatN0(value));
            // The lower-case n0 inside a composite format must give the same text as the direct
            // call.
            Assert.Equal(expected, Locale.Format("{0:n0}", value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Two digits are a minimum, not a limit: 125 is not cut.
    /// </summary>
    [Theory]
    [InlineData(0L, "00")]
    [InlineData(5L, "05")]
    [InlineData(59L, "59")]
    [InlineData(125L, "125")]
    public void Two_digit_format_pads_with_a_zero(long value, string expected) => Assert.Equal(expected, Locale.Format00(value));

    [Fact]
    public void Comparison_follows_the_culture_not_the_code_points()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.True(Locale.Compare("apple", "Banana") < 0); // ordinal would put 'B' first
            Assert.True(string.CompareOrdinal("apple", "Banana") > 0);
            // É is U+00C9, above every ASCII letter, so an ordinal comparison would put it after
            // Z.
            Assert.True(Locale.Compare("Émile", "Zoe") < 0);
            Assert.Equal(0, Locale.Compare("ABC", "abc", ignoreCase: true));
            var names = new List<string> { "zed", "Émile", "adam" };
            // An ordinal sort would give adam, zed, Émile.
            names.Sort(Locale.Comparer());
            Assert.Equal(new[] { "adam", "Émile", "zed" }, names);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
