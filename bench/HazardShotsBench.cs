using System.Numerics;
using Platform;
using UI;
using ZQCore.Utils;
using ZQGameplay;

namespace Bench;

/// <summary>
/// "hazard-shots DIR": plays a later shipped level in a window (the hole kept shut, so the hazards roll
/// past) and saves the same stretch of track three times, 0.3 s apart, once a moving group is in the
/// middle of the view: game-moving-1.png to game-moving-3.png. Run it under xvfb-run on a machine
/// without a display.
/// </summary>
public sealed class HazardShotsBench : ICustomBench
{
    private const float DT = 1f / 60f;
    private const int LEVEL = 9;

    public string Name => "hazard-shots";

    public int Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : "docs";
        Directory.CreateDirectory(dir);
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"hazard-shots: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        SingletonState.ResetAllForTesting();
        GameRandom.InitState(11);
        using var engine = new Engine(backend, new EngineOptions { InMemory = true });
        GameRunner.PresetLevel(engine.Settings, LEVEL);
        GameScene.Register(engine, LevelScriptFile.Load(null));
        engine.Scenes.Load(GameScene.NAME);

        Advance(engine, 1.5f);
        // One tap starts the level; the hole then stays shut.
        var finger = new Finger();
        engine.PointerSource = finger;
        finger.Held = true;
        engine.Frame(DT);
        finger.Held = false;
        engine.Frame(DT);

        bool found = false;
        for (float t = 0f; t < 60f && !found; t += DT)
        {
            engine.Frame(DT);
            found = MovingGroupInView();
        }
        if (!(ScreenManager.Instance?.GetCurrentScreen() is GameScreen)) Console.Error.WriteLine("hazard-shots: the level is not in play");
        if (!found) Console.Error.WriteLine("hazard-shots: no moving group came into view; the pictures show what there is");
        for (int i = 1; i <= 3; i++)
        {
            string path = Path.Combine(dir, $"game-moving-{i}.png");
            backend.RequestScreenshot(path);
            engine.Frame(DT);
            Console.WriteLine($"wrote {Path.GetFullPath(path)}");
            if (i < 3) Advance(engine, 0.3f);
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

    private sealed class Finger : IPointerSource
    {
        public bool Held;

        public void Read(ref bool held, ref Vector2 position)
        {
            held |= Held;
            if (Held) position = Platform.Screen.Size * 0.5f;
        }
    }

    private static void Advance(Engine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += DT) engine.Frame(DT);
    }
}
