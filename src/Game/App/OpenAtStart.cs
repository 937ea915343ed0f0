/// <summary>The screens <c>--open WORD</c> can open over the first start screen.</summary>
public static class OpenAtStart
{
    /// <summary>The words and the screen each opens.</summary>
    public static readonly IReadOnlyDictionary<string, GameScreenManager.ScreenID> Words = new Dictionary<string, GameScreenManager.ScreenID>(StringComparer.Ordinal)
    {
        ["levels"] = GameScreenManager.ScreenID.LEVEL_SELECT,
        ["stats"] = GameScreenManager.ScreenID.STATS,
        ["shop"] = GameScreenManager.ScreenID.SHOP,
    };

    /// <summary>The screen of a word; an unknown word is a <see cref="UsageException"/> listing the known ones.</summary>
    public static GameScreenManager.ScreenID Parse(string word) =>
        Words.TryGetValue(word, out var id) ? id : throw new UsageException($"--open takes {string.Join(", ", Words.Keys)}, not '{word}'");

    /// <summary>Opens the screen on top of the start screen the game has just pushed.</summary>
    public static void Open(GameScreenManager.ScreenID screen) => GameScreenManager.PushScreen(screen, false);
}
