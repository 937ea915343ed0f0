using Platform;
using UI;

namespace DocShots;

/// <summary>
/// "daily-shots DIR": the daily challenge on the shipped levels, with "today" fixed to 2027-01-03: the first start
/// screen with its DAILY beside the best, portrait (daily-start.png) and wide (daily-start-wide.png), and, after
/// DAILY, the daily in play with the HUD saying so (daily-play.png) and its level-complete card (daily-card.png).
/// </summary>
public sealed class DailyShots : IDocShot
{
    public string Name => "daily-shots";

    private static readonly DateOnly s_day = new(2027, 1, 3);

    public int Run(string[] args)
    {
        string dir = ShotWindow.OutputDir(args);
        DailyChallenge.TodayOverride = () => s_day;
        try
        {
            int rc = Session(1280, 720, window =>
            {
                window.Advance(2f);
                window.Shot(Path.Combine(dir, "daily-start-wide.png"));
            });
            if (rc != 0) return rc;
            return Session(540, 960, window =>
            {
                window.Advance(2f);
                window.Shot(Path.Combine(dir, "daily-start.png"));
                // The start screen's DAILY, as a press on it would.
                Engine.Current.Scenes.FindActiveComponent<OpenDaily>()?.Open();
                window.Until(() => GameManager.Instance?.DailyDate is not null, 1f);
                window.Advance(1.5f);
                window.Tap();
                window.Finger.Held = true;
                window.Until(() => ScreenManager.Instance?.GetCurrentScreen() is GameScreen, 3f);
                window.Advance(2.5f);
                window.Shot(Path.Combine(dir, "daily-play.png"));
                // The built-in player wins it; the card shows the daily's best and streak.
                window.Engine.PointerSource = new AutoPlayer(window.Engine, 1f);
                window.Until(() => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen { IsSettled: true }, 240f);
                window.Shot(Path.Combine(dir, "daily-card.png"));
            });
        }
        finally
        {
            DailyChallenge.TodayOverride = null;
        }
    }

    private static int Session(int width, int height, Action<ShotWindow> play)
    {
        using var window = ShotWindow.Open("daily-shots", width, height, seed: 11);
        if (window == null) return 2;
        window.UseFinger();
        // A player who knows the game: no first-run hints over the lane.
        window.Engine.Settings.SetInt(FirstRunHints.HOLD_KEY, 1);
        window.Engine.Settings.SetInt(FirstRunHints.LET_GO_KEY, 1);
        window.Engine.Settings.SetInt(FirstRunHints.BOMB_KEY, 1);
        GameScene.Register(window.Engine, LevelScriptFile.Load(null));
        window.Engine.Scenes.Load(GameScene.NAME);
        play(window);
        return 0;
    }
}
