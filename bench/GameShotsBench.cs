/*
 * Plays three separate sessions of the game in a window and saves pictures at chosen moments. Run
 * gives Session a level script and a play routine; Session builds a fresh engine and finger and
 * hands them over with a function that takes a shot. The routines move the game on only through
 * Advance, Until and Tap, which run frames of a fixed 1/60 s, so waits are in simulated seconds.
 * The folder is kept in s_dir, which must be set before the first session.
 */
using System.Numerics;
using Platform;
using UI;
using ZQCore.Utils;

namespace Bench;

/// <summary>
/// "game-shots DIR": plays the real game in a window with a scripted finger and saves the moments
/// players see: the start screen, the run, the HUD at x3, a bomb, the finish and the level-complete screen.
/// Run it under xvfb-run on a machine without a display.
/// </summary>
public sealed class GameShotsBench : ICustomBench
{
    private const float DT = 1f / 60f;

    public string Name => "game-shots";

    /// <summary>A finger held by the script.</summary>
    private sealed class ScriptedFinger : IPointerSource
    {
        public bool Held;

        /// <summary>
        /// While not held, the backend's own press and position pass through unchanged; while held,
        /// the position is forced to the middle of the screen.
        /// </summary>
        public void Read(ref bool held, ref Vector2 position)
        {
            held |= Held;
            if (Held) position = Platform.Screen.Size * 0.5f;
        }
    }

    public int Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : "docs";
        Directory.CreateDirectory(dir);
        s_dir = dir;
        string easy = string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 1000\nSPAWN GOOD 14\n"));
        string bomb = string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 500\nSPAWN GOOD 2\nSPAWN BOMB\nSPAWN GOOD 3\n"));
        // Each session returns 0 or 2, and the results are joined with |=, so one failure does not
        // stop the later sessions but still shows in the exit code.
        int rc = Session(LevelScriptFile.Load(null), (engine, finger, shot) =>
        {
            Advance(engine, 2f);
            shot("game-start.png");
        });
        rc |= Session(easy, (engine, finger, shot) =>
        {
            Advance(engine, 1.5f);
            Tap(engine, finger);
            Advance(engine, 1f);
            finger.Held = true;
            Advance(engine, 3.5f);
            shot("game-run.png");
            Until(engine, () => Hud()?.Multiplier >= 3, 60f);
            Advance(engine, 0.5f);
            shot("game-hud-x3.png");
            bool complete = false;
            GameplayEvents.LevelComplete += () => complete = true;
            Until(engine, () => complete, 60f);
            Advance(engine, 0.9f);
            shot("game-finish.png");
            finger.Held = false;
            Until(engine, () => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen, 10f);
            Advance(engine, 0.8f);
            shot("game-level-complete.png");
        });
        rc |= Session(bomb, (engine, finger, shot) =>
        {
            Advance(engine, 1.5f);
            Tap(engine, finger);
            Advance(engine, 0.5f);
            finger.Held = true;
            // The pattern is false while Instance is null, so the wait goes on until a manager
            // exists and its speed is exactly 0.
            Until(engine, () => GameManager.Instance is { CurrentMoveSpeed: 0f }, 30f);
            Advance(engine, 0.25f); // the explosion and the shake come 0.6 s after the bomb is eaten
            shot("game-bomb.png");
        });
        return rc;
    }

    /// <summary>
    /// Null on any other screen; comparing a null multiplier with 3 gives false, so the wait for x3
    /// simply continues.
    /// </summary>
    private static GameScreen? Hud() => ScreenManager.Instance?.GetCurrentScreen() as GameScreen;

    private static int Session(string script, Action<Engine, ScriptedFinger, Action<string>> play)
    {
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"game-shots: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        // State held in singletons would carry over from the session before, so it is cleared
        // before the new engine and scene are made.
        SingletonState.ResetAllForTesting();
        GameRandom.InitState(11);
        using var engine = new Engine(backend, new EngineOptions { InMemory = true });
        var finger = new ScriptedFinger();
        engine.PointerSource = finger;
        GameScene.Register(engine, script);
        engine.Scenes.Load(GameScene.NAME);
        play(engine, finger, name =>
        {
            string path = Path.Combine(s_dir, name);
            // The request needs a frame to be drawn after it, so each picture also moves the game
            // on by 1/60 s.
            backend.RequestScreenshot(path);
            engine.Frame(DT);
            Console.WriteLine($"wrote {Path.GetFullPath(path)}");
        });
        return 0;
    }

    private static string s_dir = "docs";

    private static void Advance(Engine engine, float seconds)
    {
        // Half a second is about 30 frames; zero seconds runs none.
        for (float t = 0; t < seconds; t += DT) engine.Frame(DT);
    }

    private static void Until(Engine engine, Func<bool> condition, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds && !condition(); t += DT) engine.Frame(DT);
        // A timeout only warns: the routine goes on, the picture is still taken and the exit code
        // stays the same. The condition is evaluated again here, so it must have no side effects.
        if (!condition()) Console.Error.WriteLine("game-shots: a moment did not come in time; the picture shows what there is");
    }

    private static void Tap(Engine engine, ScriptedFinger finger)
    {
        // Press and release each get a frame of their own; without a frame between them the game
        // would never see the finger down.
        finger.Held = true;
        engine.Frame(DT);
        finger.Held = false;
        engine.Frame(DT);
    }
}
