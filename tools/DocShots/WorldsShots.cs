using Platform;
using UI;

namespace DocShots;

/// <summary>
/// "worlds-shots DIR": one frame of play in each world on the shipped levels (world-NAME.png in a portrait
/// 540 x 960 window, world-NAME-wide.png in a landscape 1280 x 720 one), the second level of each world a second
/// and a half into the run; "worlds-shots DIR NAME" shoots that world alone. Run it under xvfb-run on a machine
/// without a display.
/// </summary>
public sealed class WorldsShots : IDocShot
{
    private const float DT = ShotWindow.DT;

    public string Name => "worlds-shots";

    public int Run(string[] args)
    {
        string dir = ShotWindow.OutputDir(args);
        var worlds = GameScene.LoadWorlds(GameScene.LoadPalettes());
        foreach (var (w, h, suffix) in new[] { (540, 960, ""), (1280, 720, "-wide") })
        {
            for (int i = 0; i < worlds.Count; i++)
            {
                if (args.Length > 1 && args[1] != worlds[i].Name) continue;
                using var window = ShotWindow.Open(Name, w, h, seed: 5);
                if (window == null) return 2;
                var engine = window.Engine;
                GameRunner.PresetLevel(engine.Settings, i * GameWorld.LEVELS_PER_WORLD + 2);
                engine.Settings.SetInt(FirstRunHints.HOLD_KEY, 1);
                engine.Settings.SetInt(FirstRunHints.LET_GO_KEY, 1);
                engine.Settings.SetInt(FirstRunHints.BOMB_KEY, 1);
                var finger = window.UseFinger();
                GameScene.Register(engine, LevelScriptFile.Load(null));
                engine.Scenes.Load(GameScene.NAME);
                window.Advance(1.5f);
                finger.Held = true;
                engine.Frame(DT);
                finger.Held = false;
                window.Until(() => ScreenManager.Instance?.GetCurrentScreen() is GameScreen, 5f);
                finger.Held = true;
                window.Advance(1.5f);
                window.Shot(Path.Combine(dir, $"world-{worlds[i].Name}{suffix}.png"));
            }
        }
        return 0;
    }
}
