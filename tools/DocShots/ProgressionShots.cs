using Platform;
using UI;
using ZQCore.Utils;

namespace DocShots;

/// <summary>
/// "progression-shots DIR": plays three easy levels in a window with a scripted finger and saves the
/// progression moments: the level-complete screen counting coins and experience up, the start screen with
/// the balance and level, and the third level's card waiting for its tap with the rivals board (run it under xvfb-run -a).
/// </summary>
public sealed class ProgressionShots : IDocShot
{
    public string Name => "progression-shots";

    public int Run(string[] args)
    {
        string dir = ShotWindow.OutputDir(args);
        using var window = ShotWindow.Open(Name, seed: 11);
        if (window == null) return 2;
        var engine = window.Engine;
        var finger = window.UseFinger();
        string easy = string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 1000\nSPAWN GOOD 14\n"));
        GameScene.Register(engine, easy);
        engine.Scenes.Load(GameScene.NAME);
        void Shot(string name) => window.Shot(Path.Combine(dir, name));

        for (int level = 1; level <= 3; level++)
        {
            window.Advance(1.5f);
            if (level == 2) Shot("game-start-progression.png");
            finger.Held = true;
            engine.Frame(ShotWindow.DT);
            finger.Held = false;
            window.Advance(1f);
            finger.Held = true;
            bool complete = false;
            BasicDelegate onComplete = () => complete = true;
            GameplayEvents.LevelComplete += onComplete;
            window.Until(() => complete, 90f);
            GameplayEvents.LevelComplete -= onComplete;
            finger.Held = false;
            window.Until(() => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen, 10f);
            if (level == 1)
            {
                window.Advance(0.45f);
                Shot("game-level-complete-counting.png");
            }
            if (level == 3)
            {
                // The card waits for the tap with its board up once it has counted.
                window.Until(() => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen { IsSettled: true }, 10f);
                window.Advance(1f);
                Shot("game-rivals-board.png");
            }
            window.Until(() => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen { IsSettled: true }, 10f);
            finger.Held = true;
            engine.Frame(ShotWindow.DT);
            finger.Held = false;
            window.Until(() => ScreenManager.Instance?.GetCurrentScreen() is StartScreen, 15f);
        }
        return 0;
    }
}
