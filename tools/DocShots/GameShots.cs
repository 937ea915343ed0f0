using System.Numerics;
using Platform;
using UI;
using ZQCore.Utils;

namespace DocShots;

/// <summary>
/// "game-shots DIR": plays the real game in a window with a scripted finger and saves the moments players see,
/// in a portrait 540 x 960 window (game-NAME.png) and a landscape 1280 x 720 one (game-NAME-wide.png): the start
/// screen, the first-run hint, play at x1 and x6, a frozen hole, a bomb among bad pieces and going off, the start screen after it, the pause
/// menu, the finish, and the level-complete card after a weak and a strong run.
/// Run it under xvfb-run on a machine without a display.
/// </summary>
public sealed class GameShots : IDocShot
{
    private const float DT = ShotWindow.DT;

    public string Name => "game-shots";

    private static string Levels(string level) => string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\n{level}"));

    public int Run(string[] args)
    {
        string dir = ShotWindow.OutputDir(args);
        int rc = 0;
        foreach (var (w, h, suffix) in new[] { (540, 960, ""), (1280, 720, "-wide") })
        {
            rc |= Shots(dir, w, h, suffix);
            if (rc != 0) break;
        }
        return rc;
    }

    private static int Shots(string dir, int w, int h, string suffix)
    {
        string Name(string n) => Path.Combine(dir, $"game-{n}{suffix}.png");
        // A fresh install on the shipped levels: the start screen, the first hint, play at x1, the pause menu.
        int rc = Session(w, h, LevelScriptFile.Load(null), (engine, finger, shot) =>
        {
            Advance(engine, 2f);
            shot(Name("start"));
            Tap(engine, finger);
            Advance(engine, 1.2f);
            shot(Name("hint"));
            finger.Held = true;
            Advance(engine, 1.2f);
            shot(Name("run-x1"));
            Engine.Current.Scenes.FindActiveComponent<PauseMenu>()?.Open();
            Advance(engine, 0.2f);
            shot(Name("pause"));
        });
        // A weak win: a short level held through at x1.
        rc |= Session(w, h, Levels("TARGET 40\nSPAWN GOOD 4\n"), (engine, finger, shot) =>
        {
            Skip(engine);
            Advance(engine, 1.5f);
            Tap(engine, finger);
            finger.Held = true;
            Until(() => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen, 60f, engine);
            finger.Held = false;
            Advance(engine, 1.6f);
            shot(Name("complete-weak"));
        });
        // A strong win: a long level held through, the combo at x6, the finish, three stars.
        rc |= Session(w, h, Levels("TARGET 2300\nSPAWN GOOD 50\n"), (engine, finger, shot) =>
        {
            Skip(engine);
            Advance(engine, 1.5f);
            Tap(engine, finger);
            finger.Held = true;
            Until(() => Hud()?.Multiplier >= 6, 120f, engine);
            Advance(engine, 0.4f);
            shot(Name("run-x6"));
            bool complete = false;
            GameplayEvents.LevelComplete += () => complete = true;
            Until(() => complete, 120f, engine);
            Advance(engine, 0.9f);
            shot(Name("finish"));
            finger.Held = false;
            Until(() => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen, 10f, engine);
            Advance(engine, 1.6f);
            shot(Name("complete-strong"));
        });
        // A bad piece swallowed: the icy hole in the middle of its freeze.
        rc |= Session(w, h, Levels("TARGET 500\nSPAWN GOOD 1\nSPAWN BAD\nSPAWN GOOD 3\n"), (engine, finger, shot) =>
        {
            Skip(engine);
            Advance(engine, 1.5f);
            Tap(engine, finger);
            finger.Held = true;
            Until(() => GameManager.Instance?.Player is { IsFrozen: true }, 30f, engine);
            finger.Held = false;
            Advance(engine, 0.5f);
            shot(Name("frozen"));
        });
        // A bomb among bad pieces coming up.
        rc |= Session(w, h, Levels("TARGET 500\nSPAWN GOOD 4\nSPAWN BAD\nSPAWN BOMB\nSPAWN BAD\nSPAWN GOOD 3\n"), (engine, finger, shot) =>
        {
            Skip(engine);
            Advance(engine, 1.5f);
            Tap(engine, finger);
            Until(() => Hud() != null, 10f, engine);
            Advance(engine, 0.6f);
            Until(() => NearestBombZ() < 18f, 30f, engine);
            shot(Name("bomb-and-bad"));
        });
        // A bomb swallowed just short of the target: the blast (the white flash, the shock ring, the shake, the cubes thrown up), then the
        // start screen after it, telling how close the attempt came.
        rc |= Session(w, h, Levels("TARGET 195\nSPAWN GOOD 2\nSPAWN BOMB\nSPAWN GOOD 3\n"), (engine, finger, shot) =>
        {
            Skip(engine);
            Advance(engine, 1.5f);
            Tap(engine, finger);
            finger.Held = true;
            bool exploded = false;
            Bomb.Exploded += () => exploded = true;
            Until(() => exploded, 30f, engine);
            Advance(engine, 0.15f); // the ring on its way out, the flash still bright
            shot(Name("bomb"));
            finger.Held = false;
            Until(() => ScreenManager.Instance?.GetCurrentScreen() is StartScreen, 10f, engine);
            Advance(engine, 1.5f);
            shot(Name("so-close"));
        });
        return rc;
    }

    private static GameScreen? Hud() => ScreenManager.Instance?.GetCurrentScreen() as GameScreen;

    private static float NearestBombZ()
    {
        var groups = new List<VoxelPrefab>();
        Engine.Current.Scenes.FindActiveComponents(groups);
        float z = float.MaxValue;
        foreach (var g in groups)
            if (g.IsBomb && g.Transform.Position.Z > 0f) z = MathF.Min(z, g.Transform.Position.Z);
        return z;
    }

    // The hints are for a fresh install's first shots only; the other moments show the game as a player who knows it sees it.
    private static void Skip(Engine engine)
    {
        engine.Settings.SetInt(FirstRunHints.HOLD_KEY, 1);
        engine.Settings.SetInt(FirstRunHints.LET_GO_KEY, 1);
        engine.Settings.SetInt(FirstRunHints.BOMB_KEY, 1);
    }

    private static int Session(int width, int height, string script, Action<Engine, ShotFinger, Action<string>> play)
    {
        using var window = ShotWindow.Open("game-shots", width, height, seed: 11);
        if (window == null) return 2;
        var finger = window.UseFinger();
        GameScene.Register(window.Engine, script);
        window.Engine.Scenes.Load(GameScene.NAME);
        play(window.Engine, finger, window.Shot);
        return 0;
    }

    private static void Advance(Engine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += DT) engine.Frame(DT);
    }

    private static void Until(Func<bool> condition, float maxSeconds, Engine engine)
    {
        for (float t = 0; t < maxSeconds && !condition(); t += DT) engine.Frame(DT);
        if (!condition()) Console.Error.WriteLine($"game-shots: a moment did not come in time; the picture shows what there is");
    }

    private static void Tap(Engine engine, ShotFinger finger)
    {
        finger.Held = true;
        engine.Frame(DT);
        finger.Held = false;
        engine.Frame(DT);
    }
}
