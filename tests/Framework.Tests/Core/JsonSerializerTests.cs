/*
 * Pins the text form that JsonSerializer writes and the agreement between its writer and its
 * reader: what the writer emits must be readable, and a value the reader would refuse must not be
 * written at all. Neither side throws on bad input: JsonEncode returns null, and JsonDecode
 * returns null with its flag set to false. The tests share no state, apart from the current
 * culture, which one of them changes and puts back.
 */
using System.Globalization;
using ZQCore.Utils;

namespace Framework.Tests.Core;

public class JsonSerializerTests
{
    [Fact]
    public void Tables_and_lists_use_comma_space_and_no_space_after_the_colon()
    {
        var table = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" };
        // A Dictionary promises no order of its members, so either order is accepted.
        Assert.Contains(JsonSerializer.JsonEncode(table), new[] { "{\"a\":1, \"b\":\"x\"}", "{\"b\":\"x\", \"a\":1}" });
        Assert.Equal("[1, 2, 3]", JsonSerializer.JsonEncode(new List<object?> { 1, 2, 3 }));
        Assert.Equal("[1, 2, 3]", JsonSerializer.JsonEncode(new object[] { 1, 2, 3 }));
        Assert.Equal("{\"n\":null, \"t\":true, \"f\":false}", JsonSerializer.JsonEncode(new Dictionary<string, object?> { ["n"] = null, ["t"] = true, ["f"] = false }));
    }

    [Fact]
    public void Floats_go_out_as_doubles_to_fifteen_digits_and_come_back_typed_by_their_text()
    {
        // As a double 0.1f is 0.10000000149011612; cut to fifteen digits it is still close enough
        // to narrow back to the same float.
        Assert.Equal("0.100000001490116", JsonSerializer.JsonEncode(0.1f));
        Assert.Equal(0.1f, JsonSerializer.JsonDecode("0.100000001490116"));
        // A whole float is written without a point, and a text without a point reads as an int, so
        // the float type is lost on the way.
        Assert.Equal("3", JsonSerializer.JsonEncode(3.0f));
        Assert.Equal(3, JsonSerializer.JsonDecode("3"));
        Assert.IsType<float>(JsonSerializer.JsonDecode("1.5e5"));
    }

    [Theory]
    [InlineData("123456789", 123456789)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("-214748364", -214748364)]
    public void Short_integers_are_ints(string text, int expected)
    {
        var value = JsonSerializer.JsonDecode(text, out bool ok);
        Assert.True(ok);
        Assert.Equal(expected, Assert.IsType<int>(value));
    }

    /// <summary>
    /// -2147483648 is int.MinValue and would fit an int, yet it is read as a long. A caller must
    /// not infer the type from the int range alone.
    /// </summary>
    [Theory]
    [InlineData("21474836470", 21474836470L)]
    [InlineData("-2147483648", -2147483648L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void Long_integers_are_longs(string text, long expected)
    {
        var value = JsonSerializer.JsonDecode(text, out bool ok);
        Assert.True(ok);
        Assert.Equal(expected, Assert.IsType<long>(value));
    }

    [Fact]
    public void Texts_are_written_as_ascii_with_escapes()
    {
        Assert.Equal("\"caf\\u00e9\"", JsonSerializer.JsonEncode("café"));
        // The slash goes out bare, though the reader also takes it escaped; DEL is escaped
        // although it is ASCII.
        Assert.Equal("\"a\\\"b\\\\c/\\n\\t\\u0001\\u007f\"", JsonSerializer.JsonEncode("a\"b\\c/\n\t\u0001\u007f"));
        // A character beyond U+FFFF is two UTF-16 halves, here D83C and DF49, and each gets its
        // own escape.
        Assert.Equal("\"\\ud83c\\udf49\"", JsonSerializer.JsonEncode("🍉"));
        Assert.Equal("🍉", JsonSerializer.JsonDecode("\"\\ud83c\\udf49\""));
        Assert.Equal("é/\b\f\r", JsonSerializer.JsonDecode("\"\\u00e9\\/\\b\\f\\r\""));
        Assert.Equal("ab", JsonSerializer.JsonDecode("\"a\\qb\"")); // an unknown escape drops both characters
    }

    /// <summary>
    /// Missing, leading, doubled and trailing commas all pass, and reading stops after the first
    /// complete value.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1 \"b\":2}")]
    [InlineData("{,\"a\":1,,}")]
    [InlineData("[,1,,2,]")]
    [InlineData("  {\"a\" : [true, false, null]}  trailing text is ignored")]
    public void The_reader_is_lenient_about_commas(string text)
    {
        JsonSerializer.JsonDecode(text, out bool ok);
        Assert.True(ok);
    }

    [Fact]
    public void Lenient_reads_keep_every_member_and_a_repeated_name_replaces()
    {
        var t = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode("{\"a\":1 \"b\":2, \"a\":3}"));
        Assert.Equal(3, t["a"]);
        Assert.Equal(2, t["b"]);
    }

    /// <summary>
    /// A failed read gives no partial value: "[1, 2" yields null, not a list of two. An exponent
    /// needs a decimal point before it, so 1e5 is refused where 1.5e5 is read, and
    /// 12345678901234567890 is larger than long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("[1, 2")]
    [InlineData("tru")]
    [InlineData("+5")]
    [InlineData("1E+20")]
    [InlineData("1e5")]
    [InlineData("12345678901234567890")]
    [InlineData("\"unterminated")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\uZZZZ\"")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{a:1}")]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("1.2.3")]
    [InlineData("{\"a\":1.0e39}")] // beyond a float's range: not Infinity
    [InlineData("-1.0e39")]
    [InlineData("1.0E+300")]
    public void Syntax_errors_fail_without_throwing(string text)
    {
        var value = JsonSerializer.JsonDecode(text, out bool ok);
        Assert.False(ok);
        Assert.Null(value);
    }

    /// <summary>
    /// The value is null here just as after a failed read; the flag alone tells the two apart.
    /// </summary>
    [Fact]
    public void A_missing_text_is_none_and_not_an_error()
    {
        Assert.Null(JsonSerializer.JsonDecode((string?)null, out bool ok));
        Assert.True(ok);
    }

    [Fact]
    public void Any_text_of_any_size_or_shape_is_read_without_throwing()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // reader has to refuse deep nesting before the stack runs out. The 200 levels below must
        // still pass.
        Assert.False(Decodes(new string('[', 200_000)));
        Assert.False(Decodes(string.Concat(Enumerable.Repeat("{\"a\":", 100_000))));
        Assert.True(Decodes(new string('[', 200) + new string(']', 200)));
        // The fixed seed gives the same 3000 texts on each run, so a failure can be repeated.
        // Their results are not checked: a throw is what fails the test.
        var random = new Random(7);
        var alphabet = "{}[]:,\"\\-0123456789.eEtrufalsn u\n\t\u00e9\ud83c";
        for (int i = 0; i < 3000; i++)
        {
            var chars = new char[random.Next(0, 60)];
            for (int c = 0; c < chars.Length; c++) chars[c] = alphabet[random.Next(alphabet.Length)];
            JsonSerializer.JsonDecode(new string(chars), out _);
        }
        // A text lone high surrogate followed by something that is not a low one does not throw either.
        JsonSerializer.JsonDecode("\"\\ud800xx0041\"", out _);
        JsonSerializer.JsonDecode("\"\\ud800\\u0041\"", out _);
    }

    /// <summary>
    /// Returns the flag and not the value, because the text "null" decodes to null and is still a
    /// success.
    /// </summary>
    private static bool Decodes(string text)
    {
        JsonSerializer.JsonDecode(text, out bool ok);
        return ok;
    }

    // Each text is either refused, or read into a value that is written back to a text read back into the same value.
    // The expected texts are given with \u escapes (unescaped here): a lone surrogate does not survive an attribute.
    [Theory]
    [InlineData("\"\\ud800\\u0041\"", "\\ud800A")]
    [InlineData("\"\\ud800xx0041\"", "\\ud800xx0041")]
    [InlineData("\"\\ud800\\u00\"", null)]
    [InlineData("\"\\ud83c\\udf4e\"", "\\ud83c\\udf4e")]
    [InlineData("\"\\udf4e\\ud83c!\"", "\\udf4e\\ud83c!")]
    [InlineData("\"\\ud83c\\ud83c\\udf4e\"", "\\ud83c\\ud83c\\udf4e")]
    [InlineData("\"a\\ud800\"", "a\\ud800")]
    public void What_the_reader_takes_the_writer_writes_back_readable(string text, string? escaped)
    {
        string? expected = escaped is null ? null : System.Text.RegularExpressions.Regex.Unescape(escaped);
        var value = JsonSerializer.JsonDecode(text, out bool ok);
        Assert.Equal(expected is not null, ok);
        Assert.Equal(expected, value);
        if (!ok) return;
        string written = JsonSerializer.JsonEncode(value)!;
        Assert.Equal(expected, JsonSerializer.JsonDecode(written, out bool again));
        Assert.True(again, written);
    }

    [Theory]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(257)]
    [InlineData(400)]
    public void The_writer_refuses_the_nesting_the_reader_refuses(int depth)
    {
        object? value = "leaf";
        // Lists and tables take turns, so both kinds have to count as a level. The text at the
        // bottom adds none: a depth of 255 means 255 containers.
        for (int i = 0; i < depth; i++) value = i % 2 == 0 ? new List<object?> { value } : new Dictionary<string, object?> { ["k"] = value };
        string? written = JsonSerializer.JsonEncode(value);
        // Bare brackets of the same depth ask the reader for its verdict, which the writer has to
        // match.
        string text = string.Concat(Enumerable.Repeat("[", depth)) + string.Concat(Enumerable.Repeat("]", depth));
        Assert.Equal(Decodes(text), written is not null);
        Assert.Equal(depth <= JsonSerializer.MAX_DEPTH, written is not null);
        if (written is not null) Assert.True(Decodes(written));
        // Empty at the bottom too: nothing inside to stop the writer.
        object? empty = new List<object?>();
        // Starts at 1 because the empty list is itself the first level: for a depth of 255 it is
        // wrapped 254 times.
        for (int i = 1; i < depth; i++) empty = new List<object?> { empty };
        Assert.Equal(depth <= JsonSerializer.MAX_DEPTH, JsonSerializer.JsonEncode(empty) is not null);
    }

    /// <summary>
    /// 9223372036854775807 is long.MaxValue. One more still fits a ulong, but the reader has no
    /// type for it, so the writer gives null in place of a text that could not be read.
    /// </summary>
    [Theory]
    [InlineData(9223372036854775807UL, "9223372036854775807")]
    [InlineData(9223372036854775808UL, null)]
    [InlineData(ulong.MaxValue, null)]
    public void A_whole_number_beyond_what_the_reader_takes_is_refused_at_write(ulong number, string? written)
    {
        Assert.Equal(written, JsonSerializer.JsonEncode(number));
        Assert.Equal(written is not null, Decodes(number.ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Values_with_no_json_form_encode_to_null()
    {
        Assert.Null(JsonSerializer.JsonEncode(new object()));
        // One unsupported value deep inside makes the whole result null; no partial text comes
        // out.
        Assert.Null(JsonSerializer.JsonEncode(new Dictionary<string, object?> { ["x"] = new List<object?> { new Uri("http://x") } }));
        Assert.Null(JsonSerializer.JsonEncode(float.NaN));
        Assert.Null(JsonSerializer.JsonEncode(double.PositiveInfinity));
        // The reader takes numbers as floats, so a double beyond their range would not read back.
        Assert.Null(JsonSerializer.JsonEncode(new List<object?> { 1e300 }));
        Assert.Null(JsonSerializer.JsonEncode(-1e39));
        var self = new List<object?>();
        // A list that holds itself has no finite text, so the writer must give up by itself and
        // not recurse until the stack is gone.
        self.Add(self);
        Assert.Null(JsonSerializer.JsonEncode(self));
    }

    [Fact]
    public void Numbers_that_would_not_read_back_are_written_so_they_do()
    {
        // A long through a double would lose digits; an exponent without a point would not parse.
        Assert.Equal("9223372036854775807", JsonSerializer.JsonEncode(long.MaxValue));
        Assert.Equal("1.0E+20", JsonSerializer.JsonEncode(1e20));
        Assert.Equal(1e20f, JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(1e20f)));
        // Fifteen digits round this value up, from 3.4028234663852886E+38 to 3.40282346638529E+38,
        // and the reader must not take that for an overflow.
        Assert.Equal(float.MaxValue, JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(float.MaxValue)));
    }

    [Fact]
    public void The_writer_ignores_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma: a writer that followed the culture would turn 1.5 into
            // 1,5, which reads as two list items.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("[1.5, -3, 0.25]", JsonSerializer.JsonEncode(new List<object?> { 1.5f, -3, 0.25 }));
            Assert.Equal(1.5f, JsonSerializer.JsonDecode("1.5"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_nested_table_round_trips()
    {
        var table = new Dictionary<string, object?>
        {
            ["name"] = "Gulp \"Lane\"\n",
            ["n"] = -12,
            ["big"] = 123456789012L,
            ["f"] = 2.5f,
            ["list"] = new List<object?> { 1, "two", null, true, new Dictionary<string, object?> { ["deep"] = 0 } },
        };
        var back = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(table)));
        // Comparing texts covers the nested list and table in one go. A text does not show the
        // type of a number, so the long is checked separately below.
        Assert.Equal(JsonSerializer.JsonEncode(table), JsonSerializer.JsonEncode(back));
        Assert.Equal("Gulp \"Lane\"\n", back["name"]);
        Assert.Equal(123456789012L, back["big"]);
    }
}
