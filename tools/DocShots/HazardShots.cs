using Platform;
using UI;
using ZQCore.Utils;
using ZQGameplay;

namespace DocShots;

/// <summary>
/// "hazard-shots DIR": plays a later shipped level in a window (the hole kept shut, so the hazards roll
/// past) and saves the same stretch of track three times, 0.3 s apart, once a moving group is in the
/// middle of the view: game-moving-1.png to game-moving-3.png. Run it under xvfb-run on a machine
/// without a display.
/// </summary>
public sealed class HazardShots : IDocShot
{
    private const int LEVEL = 9;

    public string Name => "hazard-shots";

    public int Run(string[] args)
    {
        string dir = ShotWindow.OutputDir(args);
        using var window = ShotWindow.Open(Name, seed: 11);
        if (window == null) return 2;
        var engine = window.Engine;
        GameRunner.PresetLevel(engine.Settings, LEVEL);
        GameScene.Register(engine, LevelScriptFile.Load(null));
        engine.Scenes.Load(GameScene.NAME);

        window.Advance(1.5f);
        // One tap starts the level; the hole then stays shut.
        window.UseFinger();
        window.Tap();

        bool found = false;
        for (float t = 0f; t < 60f && !found; t += ShotWindow.DT)
        {
            engine.Frame(ShotWindow.DT);
            found = MovingGroupInView();
        }
        if (!(ScreenManager.Instance?.GetCurrentScreen() is GameScreen)) Console.Error.WriteLine("hazard-shots: the level is not in play");
        if (!found) Console.Error.WriteLine("hazard-shots: no moving group came into view; the pictures show what there is");
        for (int i = 1; i <= 3; i++)
        {
            window.Shot(Path.Combine(dir, $"game-moving-{i}.png"));
            if (i < 3) window.Advance(0.3f);
        }
        return 0;
    }

    // A moving group's mover between 45 and 60 % down the view, where the hole's stretch of track is well lit.
    private static bool MovingGroupInView()
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var movers = new List<PatternMovement>();
        Engine.Current.Scenes.FindActiveComponents(movers);
        var r = camera.PixelRect;
        foreach (var m in movers)
        {
            if (m.MovementTransform.SceneObject.Name != MovingGroups.MOVER || !m.IsActive) continue;
            var screen = camera.WorldToScreenPoint(m.MovementTransform.Position);
            if (screen.Z > 0f && screen.Y > r.Y + 0.45f * r.Height && screen.Y < r.Y + 0.6f * r.Height) return true;
        }
        return false;
    }
}
