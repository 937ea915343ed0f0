/*
 * Maps a screen id to a path through a table lookup and passes that path to the current screen
 * manager, which does the actual opening and closing.
 */
using UI;
using static Platform.EngineObjectExtensions;

/// <summary>The game's screens by id, opened on the screen stack.</summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAMEPLAY_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
        STATS = 6,
        SHOP = 7,
    }

    /// <summary>
    /// Indexed by the numeric value of ScreenID, so the order must match the enum: LEVEL_SELECT = 5
    /// picks the sixth entry.
    /// </summary>
    public static readonly string[] ScreenNames =
    {
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/GameOverScreenn",
        "Prefabs/Screens/LevelSelectScreen",
        "Prefabs/Screens/StatsScreen",
        "Prefabs/Screens/ShopScreen",
    };

    public static string GetScreenName(ScreenID screen) => ScreenNames[(int)screen];

    /// <summary>
    /// Returns null when there is no screen manager; the name lookup is then skipped too.
    /// </summary>
    public static UI.Screen? PushScreen(ScreenID screen, bool pushBehind) => ScreenManager.Instance.OrNull()?.PushScreen(GetScreenName(screen), pushBehind);

    public static UI.Screen? ReplaceScreen(ScreenID screen, bool pushBehind) => ScreenManager.Instance.OrNull()?.ReplaceScreen(GetScreenName(screen), pushBehind);

    public static void PopScreen() => ScreenManager.Instance.OrNull()?.PopScreen();
}
