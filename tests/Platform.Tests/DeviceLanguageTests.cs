using Platform;

namespace Platform.Tests;

public sealed class DeviceLanguageTests
{
    // LC_ALL, LC_MESSAGES, LANG (null: not set) and the language they name.
    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR", "ja_JP", "de-DE")]
    [InlineData("", "fr_FR.UTF-8", "ja_JP", "fr-FR")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, "", "ru_RU.KOI8-R", "ru-RU")]
    [InlineData("C", null, "de_DE.UTF-8", "en")] // the first one set wins, even when it is the C locale
    [InlineData(null, "POSIX", "de_DE", "en")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "sr_RS@latin", "sr-RS")]
    [InlineData(null, null, "ko", "ko")]
    [InlineData(null, null, "1234", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData("", "", "", "en")]
    public void The_first_locale_variable_set_names_the_language(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_culture_without_a_language_is_English()
    {
        Assert.Equal("en", DeviceLanguage.FromCulture(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("ja-JP", DeviceLanguage.FromCulture(System.Globalization.CultureInfo.GetCultureInfo("ja-JP")));
    }

    [Fact]
    public void Only_the_space_and_line_breaks_need_no_glyph()
    {
        // A culture's group separator is a space of its own: drawn from the font, so it must be there.
        Assert.Equal("", FontCoverage.MissingCharacters("1\u202F234\u00A0567 8\n9"));
        Assert.Equal("\u2003", FontCoverage.MissingCharacters("a\u2003b"));
    }
}
