using System.Globalization;
using Platform;
using ZQCore.Utils;

namespace Game.Tests.Content;

/// <summary>
/// Every screen laid out in every language: each label that follows the language, with each text code may give it,
/// must fit its box without shrinking much and be drawable by the shipped fonts.
/// </summary>
public sealed class LanguageLayoutTests
{
    /// <summary>Below this share of its size a label is too small to read as intended: the translation is too long.</summary>
    private const float LEAST_SHRINK = 0.6f;

    public static TheoryData<string> Codes => new(Language.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_label_of_every_screen_fits_its_box_and_has_its_glyphs(string code)
    {
        SingletonState.ResetAllForTesting();
        using var host = new HeadlessHost(new EngineOptions { InMemory = true });
        var templates = host.Engine.Templates;
        ScreenContent.Register(templates);
        PopUpTemplates.Register(templates);
        var roots = templates.Paths.ToList().Select(p => (p, templates.Load(p)!)).ToList();
        // The pause menu is built into the scene, not registered: it is laid out on its own canvas.
        roots.Add(("PauseMenu", PauseMenuTemplate.Build().SceneObject));
        roots.Add(("SettingsMenu", SettingsMenuTemplate.Build().SceneObject));
        var culture = Language.Find(code)!.Culture;

        var problems = new List<string>();
        int tried = 0;
        var labels = new List<LocalizedText>();
        foreach (var (path, root) in roots)
        {
            if (root.GetComponent<Canvas>() == null)
            {
                // A template is laid out as the game lays it out: stretched over the design canvas.
                var frame = SceneObject.CreateDetached("Frame");
                frame.AddComponent<RectTransform>().SizeDelta = ScreenContent.ReferenceResolution;
                root.Transform.SetParent(frame.Transform, false);
            }
            labels.Clear();
            root.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var localized in labels)
            {
                var text = localized.GetComponent<Text>()!;
                foreach (var key in localized.Keys)
                {
                    tried++;
                    string value = string.Format(culture, Strings.In(code, key), localized.SampleArguments);
                    text.Value = value;
                    var box = text.RectTransform.Rect;
                    var face = text.Typeface == Typeface.Display || (text.Typeface == Typeface.Auto && text.FontSize >= 60) ? Typeface.Display : Typeface.Text;
                    string where = $"{path}/{localized.SceneObject.Name} {key} \"{value}\"";
                    string missing = FontCoverage.MissingCharacters(value, face);
                    if (missing.Length > 0) problems.Add($"{where}: the fonts lack \"{missing}\"");
                    if (text.PreferredWidth > box.Width + 0.5f || text.PreferredHeight > box.Height + 0.5f)
                        problems.Add($"{where}: {text.PreferredWidth:0} x {text.PreferredHeight:0} at {text.LaidFontSize} in {box.Width:0} x {box.Height:0}");
                    else if (text.LaidFontSize < text.FontSize * LEAST_SHRINK)
                        problems.Add($"{where}: shrunk from {text.FontSize} to {text.LaidFontSize} to fit {box.Width:0} x {box.Height:0}");
                }
            }
        }
        // Numbers are grouped the language's way ("{0:n0}"): its separator needs a glyph in both faces.
        string grouped = long.MinValue.ToString("n0", culture);
        foreach (var face in new[] { Typeface.Text, Typeface.Display })
            if (FontCoverage.MissingCharacters(grouped, face) is { Length: > 0 } lacking) problems.Add($"\"{grouped}\" in the {face} face: the fonts lack \"{lacking}\"");
        Assert.True(tried > 40, $"only {tried} texts laid out");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_translation_has_every_English_key()
    {
        var missing = new List<string>();
        foreach (var (code, table) in Strings.Tables)
            foreach (var key in Strings.English.Keys.Order(StringComparer.Ordinal))
                if (!table.TryGet(key, out _)) missing.Add($"{code}: {key}");
        Assert.True(missing.Count == 0, "keys a translation lacks (English stands in):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_key_the_code_names_is_in_the_English_table()
    {
        string[] named =
        [
            PauseMenu.MUSIC_ON, PauseMenu.MUSIC_OFF, PauseMenu.SFX_ON, PauseMenu.SFX_OFF, PauseMenu.QUIT, PauseMenu.QUIT_SURE,
            SettingsMenu.RESET, SettingsMenu.RESET_SURE, SettingsMenu.FULL_SCREEN, SettingsMenu.VSYNC, SettingsMenu.ANTI_ALIASING,
            SettingsMenu.ANTI_ALIASING_NEXT, SettingsMenu.REDUCED_MOTION, SettingsMenu.COLOUR_BLIND, SettingsMenu.HOLD_WHILE_HELD,
            SettingsMenu.HOLD_TOGGLE, SettingsMenu.HOLD_KEY, SettingsMenu.PRESS_A_KEY, SettingsMenu.ON, SettingsMenu.OFF, SettingsMenu.AUTO,
            NewBestCallout.TEXT, NewBestCallout.CAPTION,
            SoCloseNotice.DETAIL, SoCloseNotice.PERCENT, LevelRewards.XP_KEY, LevelRewards.RIVALS_KEY, LevelRewards.RIVALS_BEST_KEY,
            PlayerProgression.PLAYER_NAME_KEY, WidgetLanguage.LEVEL_KEY, PopUpTemplates.INFO_DEFAULT_TEXT, Language.NAME_KEY,
            .. FirstRunHints.TEXTS, .. NearMiss.WORDS, .. StarRating.MOODS, .. DamageNotice.MESSAGES,
        ];
        var unknown = named.Where(k => !Strings.English.TryGet(k, out _)).ToList();
        Assert.True(unknown.Count == 0, "keys no table has: " + string.Join(", ", unknown));
    }
}
