using Platform;
using UI;
using ZQCore;
using ZQCore.Debugging;
using ZQCore.SaveData;
using ZQCore.Utils;

namespace DocShots;

/// <summary>
/// "core-shots DIR": the core services' two dialogs in the real game's window. The start screen after a
/// damaged save-data bucket (the info pop-up that says the game starts fresh), and the assertion dialog
/// over a level in play. Run it under xvfb-run on a machine without a display.
/// </summary>
public sealed class CoreShots : IDocShot
{
    private const float DT = 1f / 60f;

    public string Name => "core-shots";

    public int Run(string[] args)
    {
        string dir = Path.GetFullPath(args.Length > 0 ? args[0] : "docs");
        Directory.CreateDirectory(dir);
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"core-shots: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        SingletonState.ResetAllForTesting();
        GameRandom.InitState(11);
        using var engine = new Engine(backend, new EngineOptions { InMemory = true });
        // A stored statistics bucket that does not unpack: the game starts fresh and says so.
        engine.Settings.SetString(BucketUseStats.BUCKET_KEY, "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"H4sIAAAA\"}");
        var finger = new Finger();
        engine.PointerSource = finger;
        GameScene.Register(engine, LevelScriptFile.Load(null));
        engine.Scenes.Load(GameScene.NAME);
        Advance(engine, 2f);
        Shot(engine, backend, Path.Combine(dir, "core-info-popup.png"));

        // Tap the pop-up away, start a level, then raise an assertion over it.
        Tap(engine, finger);
        Advance(engine, 1f);
        Tap(engine, finger);
        Advance(engine, 2.5f);
        Debugger.GetAssertManager()?.HandleError(nameof(SharedSystems.Systems.CORE),
            "The level script asked for a piece set that does not exist (level 12, set 7). Game time is stopped until you press a button.");
        Advance(engine, 0.5f);
        Shot(engine, backend, Path.Combine(dir, "core-assert-dialog.png"));
        return ScreenManager.Instance?.GetCurrentScreen() is GameScreen ? 0 : 1;
    }

    private static void Shot(Engine engine, DesktopBackend backend, string path)
    {
        backend.RequestScreenshot(path);
        engine.Frame(DT);
        Console.WriteLine($"wrote {path}");
    }

    private static void Advance(Engine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += DT) engine.Frame(DT);
    }

    private static void Tap(Engine engine, Finger finger)
    {
        finger.Held = true;
        engine.Frame(DT);
        engine.Frame(DT);
        finger.Held = false;
        engine.Frame(DT);
    }

    /// <summary>A finger the script holds and lets go of, always in the middle of the screen.</summary>
    private sealed class Finger : IPointerSource
    {
        public bool Held;

        public void Read(ref bool held, ref System.Numerics.Vector2 position)
        {
            held = Held;
            position = Platform.Screen.Size / 2f;
        }
    }
}
