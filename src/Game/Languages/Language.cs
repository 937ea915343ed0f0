using System.Globalization;
using Platform;

/// <summary>A language the game is translated into: its code (as <c>--language</c> takes it) and the culture its numbers are formatted in.</summary>
public sealed record LanguageInfo(string Code, string CultureName)
{
    public CultureInfo Culture { get; } = CultureInfo.GetCultureInfo(CultureName);

    /// <summary>The language's own name for itself, for a language list.</summary>
    public string NativeName => Strings.In(Code, Language.NAME_KEY);
}

/// <summary>
/// The language the game speaks. At start it follows the device (<see cref="DeviceLanguage"/>), unless the
/// stored setting (<see cref="SETTING_KEY"/>) or <c>--language</c> names one; <see cref="Set"/> changes it while
/// the game runs (stored), and every <see cref="LocalizedText"/> shows the new language from the next frame.
/// The choice belongs to the running engine; an engine that was never given one speaks English.
/// </summary>
public static class Language
{
    public const string SETTING_KEY = "LANGUAGE";
    public const string ENGLISH = "en";
    /// <summary>The key of each table that holds the language's own name.</summary>
    public const string NAME_KEY = "language.name";

    /// <summary>Every language, in the order a language list shows them.</summary>
    public static readonly IReadOnlyList<LanguageInfo> All = new LanguageInfo[]
    {
        new("en", "en-US"), new("de", "de-DE"), new("fr", "fr-FR"), new("es", "es-ES"), new("pt-BR", "pt-BR"),
        new("it", "it-IT"), new("ru", "ru-RU"), new("ja", "ja-JP"), new("ko", "ko-KR"), new("zh-Hans", "zh-CN"),
    };

    /// <summary>The codes, for a message that lists them.</summary>
    public static string Codes => string.Join(", ", All.Select(l => l.Code));

    /// <summary>The running engine's language code ("en" without an engine or a choice).</summary>
    public static string Current => Info.Code;

    /// <summary>The running engine's language.</summary>
    public static LanguageInfo Info => State()?.Language ?? All[0];

    /// <summary>Rises whenever the running engine's language changes, so a label can tell it is stale.</summary>
    public static int Version => State()?.Version ?? 0;

    /// <summary>
    /// The language for a code or a device's tag: exact codes first ("pt-BR", "zh-Hans", any case), then by the
    /// language part ("de-AT" is German, "pt_PT" Brazilian Portuguese, any Chinese Simplified). Null for none of ours.
    /// </summary>
    public static LanguageInfo? Find(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return null;
        string t = tag.Trim().Replace('_', '-');
        foreach (var l in All)
            if (string.Equals(l.Code, t, StringComparison.OrdinalIgnoreCase)) return l;
        int dash = t.IndexOf('-');
        string lang = dash < 0 ? t : t[..dash];
        foreach (var l in All)
        {
            string own = l.Code.Contains('-') ? l.Code[..l.Code.IndexOf('-')] : l.Code;
            if (string.Equals(own, lang, StringComparison.OrdinalIgnoreCase)) return l;
        }
        return null;
    }

    /// <summary>
    /// Gives an engine its language at start: <paramref name="commandLine"/> if given (a code <see cref="Find"/>
    /// knows; the caller has checked it), else the stored setting, else the device's (<paramref name="deviceTag"/>),
    /// else English. A stored code that is none of ours is dropped with one warning; an unknown device language is English without a word.
    /// </summary>
    public static LanguageInfo Start(Engine engine, string? commandLine, string deviceTag)
    {
        LanguageInfo? chosen = Find(commandLine);
        if (chosen is null && engine.Settings.HasKey(SETTING_KEY))
        {
            string stored = engine.Settings.GetString(SETTING_KEY);
            chosen = Find(stored);
            if (chosen is null)
            {
                GameLog.Warning($"The stored language '{LogText.Printable(stored)}' is none of {Codes}; following the device.");
                engine.Settings.DeleteKey(SETTING_KEY);
            }
        }
        chosen ??= Find(deviceTag) ?? All[0];
        Apply(engine, chosen);
        return chosen;
    }

    /// <summary>
    /// Switches the running engine to a language and stores the choice, so it holds at the next start too (over
    /// the device's language; <c>--language</c> still wins for its run). Labels follow from the next frame.
    /// Throws <see cref="ArgumentException"/> for a code that is none of <see cref="All"/>.
    /// </summary>
    public static void Set(string code)
    {
        var language = Find(code) ?? throw new ArgumentException($"'{code}' is none of the game's languages ({Codes})", nameof(code));
        var engine = Engine.Current;
        engine.Settings.SetString(SETTING_KEY, language.Code);
        Apply(engine, language);
    }

    /// <summary>Forgets the stored choice: the next start follows the device again. This run keeps its language.</summary>
    public static void ClearStored() => Engine.Current.Settings.DeleteKey(SETTING_KEY);

    private static void Apply(Engine engine, LanguageInfo language)
    {
        var state = engine.GetModule<LanguageState>();
        if (state is null)
        {
            state = new LanguageState();
            engine.AddModule(state);
        }
        if (state.Language == language && engine.Culture == language.Culture) return;
        state.Language = language;
        state.Version++;
        engine.Culture = language.Culture;
    }

    private static LanguageState? State() => Engine.CurrentOrNull?.GetModule<LanguageState>();

    private sealed class LanguageState : IEngineModule
    {
        public LanguageInfo? Language;
        public int Version;
    }
}
