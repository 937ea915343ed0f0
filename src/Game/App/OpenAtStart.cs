/// <summary>What <c>--open WORD</c> can open over the first start screen: a screen, or the settings over it.</summary>
public static class OpenAtStart
{
    /// <summary>The word that opens the settings.</summary>
    public const string SETTINGS = "settings";

    /// <summary>The words that open a screen and the screen each opens.</summary>
    public static readonly IReadOnlyDictionary<string, GameScreenManager.ScreenID> Screens = new Dictionary<string, GameScreenManager.ScreenID>(StringComparer.Ordinal)
    {
        ["levels"] = GameScreenManager.ScreenID.LEVEL_SELECT,
        ["stats"] = GameScreenManager.ScreenID.STATS,
        ["shop"] = GameScreenManager.ScreenID.SHOP,
    };

    /// <summary>Every word, in the order the usage names them.</summary>
    public static IEnumerable<string> Words => Screens.Keys.Append(SETTINGS);

    /// <summary>The word itself when it is known; an unknown word is a <see cref="UsageException"/> listing the known ones.</summary>
    public static string Parse(string word) =>
        word == SETTINGS || Screens.ContainsKey(word) ? word : throw new UsageException($"--open takes {string.Join(", ", Words)}, not '{word}'");

    /// <summary>Opens a word's screen on top of the start screen the game has just pushed; the settings open later, once the scene is up.</summary>
    public static void OpenScreen(string word)
    {
        if (Screens.TryGetValue(word, out var id)) GameScreenManager.PushScreen(id, false);
    }
}
