/*
 * Checks how the game picks its language, stores it, and carries it into labels and number
 * formats. The first class works on a fixture with its own engine, setting the language with
 * Language.Start or Language.Set and reading the text that the screens show. The second runs the
 * real entry point, to see what a bad stored or given language does to the exit code and the error
 * output.
 */
using Platform;
using Game.Tests.App;
using Game.Tests.Screens;

namespace Game.Tests.Languages;

public sealed class LanguageTests : IDisposable
{
    private readonly ScreenFixture m_f = new();

    /// <summary>
    /// The ranking is static and outlives the fixture, so it is emptied for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        m_f.Dispose();
        ZQGameplay.Ranking.Clear();
    }

    /// <summary>
    /// Case does not matter, and an underscore works like a hyphen. A region the game lacks falls
    /// back to the same base language, so zh-TW finds zh-Hans; an unknown or empty tag gives null,
    /// not English.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("DE-at", "de")]
    [InlineData("pt_PT", "pt-BR")] // the one Portuguese there is
    [InlineData("zh-TW", "zh-Hans")]
    [InlineData("zh-hans", "zh-Hans")]
    [InlineData("ja-JP", "ja")]
    [InlineData("en-GB", "en")]
    [InlineData("sw-KE", null)]
    [InlineData("", null)]
    public void A_code_or_a_device_tag_finds_its_language(string tag, string? code) => Assert.Equal(code, Language.Find(tag)?.Code);

    // The command line, then the stored choice, then the device; a stored code that is none of ours is dropped with a warning.
    [Theory]
    [InlineData(null, null, "de-DE", "de", false)]
    [InlineData(null, "fr", "de-DE", "fr", false)]
    [InlineData("ja", "fr", "de-DE", "ja", false)]
    [InlineData(null, "xx", "ru-RU", "ru", true)]
    [InlineData(null, null, "sw-KE", "en", false)] // an unknown device language is English, without a word
    public void The_language_at_start_follows_the_command_line_the_stored_choice_then_the_device(
        string? commandLine, string? stored, string device, string expected, bool warned)
    {
        var settings = m_f.Host.Engine.Settings;
        if (stored is not null) settings.SetString(Language.SETTING_KEY, stored);
        // The warning count may not be zero at this point, so the test compares the increase.
        int warnings = GameLog.WarningCount;
        Language.Start(m_f.Host.Engine, commandLine, device);
        Assert.Equal(expected, Language.Current);
        Assert.Equal(Language.Find(expected)!.Culture, Locale.Culture);
        Assert.Equal(warned ? 1 : 0, GameLog.WarningCount - warnings);
        // A refused code must be gone from the store. Otherwise the stored value stays as it was:
        // with ja on the command line, the stored fr is kept and not overwritten.
        Assert.Equal(warned ? null : stored, settings.HasKey(Language.SETTING_KEY) ? settings.GetString(Language.SETTING_KEY) : null);
    }

    [Fact]
    public void A_language_chosen_in_play_is_stored_and_every_label_on_show_follows_it_in_the_next_frame()
    {
        // Written before the game starts, so the coin widget finds the balance when it first
        // appears.
        Settings.SetString(ZQGameplay.SimpleBank.PREFS_BANK, "1234567");
        m_f.Start(ScreenFixture.SCRIPT);
        var start = m_f.Until<StartScreen>();
        m_f.Host.Seconds(1f);
        var balance = Find<ZQGameplay.CoinWidget>(start).m_currentMoney!;
        Assert.Equal("1,234,567", balance.Value);
        var hold = start.Transform.Find("Bottom/Hint/TapText")!.SceneObject.GetComponent<Text>()!;
        var shadow = start.Transform.Find("Bottom/Hint/TapTextShadow")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("HOLD TO PLAY", hold.Value);

        // Only one step follows, so labels that needed a second frame to change would fail here.
        Language.Set("ru");
        m_f.Host.Step();
        Assert.Equal(("ЖМИ И ДЕРЖИ", "ЖМИ И ДЕРЖИ"), (hold.Value, shadow.Value));
        Assert.Equal("ru", m_f.Host.Engine.Settings.GetString(Language.SETTING_KEY));
        var level = Find<ZQGameplay.ExperienceWidget>(start).m_levelText!;
        Assert.StartsWith("УР ", level.Value);
        Assert.Equal("1\u00A0234\u00A0567", balance.Value); // the widgets write their own labels: they follow too

        // Code that switches a label switches its key: the pause menu's switch speaks the language too.
        var menu = PauseMenuTemplate.Build();
        menu.Open();
        m_f.Host.Step();
        Assert.Equal("МУЗЫКА: ВКЛ", menu.MusicLabel!.Value);
        // A refused code throws and leaves the current language alone.
        Assert.Throws<ArgumentException>(() => Language.Set("xx"));
        Assert.Equal("ru", Language.Current);
    }

    /// <summary>
    /// Uses the largest long, which has six separators and the most digits a balance can show.
    /// French groups with a narrow no-break space and Russian with a no-break space, neither of
    /// which can be told from a plain space by eye.
    /// </summary>
    [Theory]
    [InlineData("en", "9,223,372,036,854,775,807")]
    [InlineData("de", "9.223.372.036.854.775.807")]
    [InlineData("fr", "9\u202F223\u202F372\u202F036\u202F854\u202F775\u202F807")]
    [InlineData("ru", "9\u00A0223\u00A0372\u00A0036\u00A0854\u00A0775\u00A0807")]
    public void The_balance_is_grouped_the_way_the_language_writes_numbers(string code, string shown)
    {
        // Stored as bare invariant digits, so the grouping on screen can only come from the
        // language.
        Settings.SetString(ZQGameplay.SimpleBank.PREFS_BANK, long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Language.Start(m_f.Host.Engine, code, "en");
        m_f.Start(ScreenFixture.SCRIPT);
        var start = m_f.Until<StartScreen>();
        m_f.Host.Seconds(1f);
        var balance = Find<ZQGameplay.CoinWidget>(start).m_currentMoney!;
        Assert.Equal(shown, balance.Value);
        // The separators are characters too: the display typeface must be able to draw them, or
        // the number would show gaps or boxes.
        Assert.Equal("", FontCoverage.MissingCharacters(shown, Typeface.Display));
    }

    /// <summary>
    /// Returns the first match below the component and throws if there is none, so a missing widget
    /// fails the test at once.
    /// </summary>
    private static T Find<T>(Component under) where T : class
    {
        var found = new List<T>();
        under.GetComponentsInChildren(found);
        return found[0];
    }
}

/// <summary>The language's failure paths through the game's entry point (no engine of the test's own on the thread).</summary>
public sealed class LanguageCommandLineTests
{
    [Fact]
    public void A_stored_language_that_is_none_of_ours_is_dropped_with_one_warning_through_the_game()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gulp-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Prepares the folder as an earlier run would have left it. The flush puts the value
            // on disk, where the game's own store will look for it.
            var store = new SettingsStore(dir);
            store.SetString(Language.SETTING_KEY, "tlh");
            store.Flush();
            var (code, errors) = StartupRobustnessTests.RunMain("--headless", "--frames", "5", "--data-dir", dir);
            Assert.True(code == 0, string.Join("\n", errors));
            Assert.Single(errors, e => e.Contains("The stored language 'tlh' is none of en, de,", StringComparison.Ordinal));
            // Opens a new store on the folder, so this reads what the game saved and not the
            // values held by the first store.
            Assert.False(new SettingsStore(dir).HasKey(Language.SETTING_KEY));
        }
        finally
        {
            // The test never creates the folder itself, so it may be missing if the store failed
            // early.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Unlike a bad stored code, which costs a warning and lets the game run, a bad code on the
    /// command line stops it with exit code 2. The whole message is compared, so adding a language
    /// means changing this list.
    /// </summary>
    [Fact]
    public void An_unknown_language_on_the_command_line_is_one_line_listing_the_languages_and_exit_2()
    {
        var (code, errors) = StartupRobustnessTests.RunMain("--headless", "--frames", "5", "--language", "klingon");
        Assert.Equal(2, code);
        Assert.Equal("gulp-lane: --language 'klingon' is not one of the game's languages: en, de, fr, es, pt-BR, it, ru, ja, ko, zh-Hans", Assert.Single(errors));
    }
}
