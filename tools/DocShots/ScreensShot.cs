using Platform;
using UI;
using ZQCore.Utils;

namespace DocShots;

/// <summary>"screens-shot DIR": plays the real screens in a window and saves the start screen, the HUD mid-run and the level-complete card (run under xvfb-run -a).</summary>
public sealed class ScreensShot : IDocShot
{
    private const string SCRIPT = "LEVEL 1\nTARGET 1800\nSPAWN GOOD 3 5\nLEVEL 2\nTARGET 2400\nBONUS\nSPAWN GOOD 4 6\n";

    public string Name => "screens-shot";

    public int Run(string[] args)
    {
        string dir = ShotWindow.OutputDir(args);
        using var window = ShotWindow.Open(Name);
        if (window == null) return 2;
        var engine = window.Engine;
        engine.Settings.SetInt(StartScreen.BEST_SCORE_KEY, 2750);
        ScreenContent.Register(engine.Templates);
        SceneStandIn.Build();
        var canvas = ScreenContent.CreateRootCanvas();
        canvas.SortOrder = 10;

        var obj = new SceneObject("GameManager");
        obj.SetActive(false);
        var gm = obj.AddComponent<GameManager>();
        gm.m_canvas = canvas;
        gm.m_veggieTrack = SceneObject.CreateDetached("TrackStandIn");
        gm.m_chunkData = SCRIPT;
        obj.SetActive(true);

        void Run(float seconds) => window.Advance(seconds);
        void Shot(string name) => window.Shot(Path.Combine(dir, $"screens-{name}.png"));

        Run(1.6f);
        Shot("start");

        var start = (StartScreen)ScreenManager.Instance!.GetCurrentScreen()!;
        start.GetComponentInChildren<StartScreenButton>()!.StartGame();
        Run(1.2f);
        // x3 with the ring most of the way round: 834 points fill two steps of 417.
        GameplayEvents.SendBlockAteEvent(true, 1150f);
        Run(0.4f);
        Shot("hud");

        engine.Settings.SetInt(StartScreen.BEST_SCORE_KEY, 3120);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        Run(1.5f);
        Shot("level-complete");

        // On to level 2, a bonus level: the card tapped on, the next start screen, then its HUD with the banner.
        var card = (LevelCompleteScreen)ScreenManager.Instance!.GetCurrentScreen()!;
        card.Settle();
        card.Continue();
        Run(2.5f);
        ((StartScreen)ScreenManager.Instance.GetCurrentScreen()!).StartGame();
        Run(1.0f);
        Shot("hud-bonus");

        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_OVER, false);
        Run(0.3f);
        Shot("game-over");
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false);
        Run(0.3f);
        Shot("level-select");
        return 0;
    }
}
