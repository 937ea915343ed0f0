/*
 * Plays the real game scene in a window and saves pictures of chosen moments. Run replaces the
 * engine's pointer source with a scripted finger, then repeats one cycle per level: tap to start,
 * hold until the level completes, release, and wait for the start screen to return. Advance passes
 * a fixed time, while Until steps frames until a condition holds or its time runs out.
 */
using System.Numerics;
using Platform;
using UI;
using ZQCore.Utils;

namespace Bench;

/// <summary>
/// "progression-shots DIR": plays three easy levels in a window with a scripted finger and saves the
/// progression moments: the level-complete screen counting coins and experience up, the start screen with
/// the balance and level, and the rivals board of the third level (run it under xvfb-run -a).
/// </summary>
public sealed class ProgressionShotsBench : ICustomBench
{
    private const float DT = 1f / 60f;

    public string Name => "progression-shots";

    private sealed class Finger : IPointerSource
    {
        public bool Held;

        /// <summary>
        /// Adds to a press already reported rather than cancelling it, and leaves the position
        /// alone while the finger is up.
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
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"progression-shots: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        // Static game state and the random seed are set before the scene loads, so each run starts
        // from the same point.
        SingletonState.ResetAllForTesting();
        GameRandom.InitState(11);
        using var engine = new Engine(backend, new EngineOptions { InMemory = true });
        var finger = new Finger();
        engine.PointerSource = finger;
        string easy = string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 1000\nSPAWN GOOD 14\n"));
        GameScene.Register(engine, easy);
        engine.Scenes.Load(GameScene.NAME);
        // The request must come before the frame, which is the one that gets pictured. Each shot
        // therefore also moves the game on by one step.
        void Shot(string name)
        {
            string path = Path.Combine(dir, name);
            backend.RequestScreenshot(path);
            engine.Frame(DT);
            Console.WriteLine($"wrote {Path.GetFullPath(path)}");
        }

        for (int level = 1; level <= 3; level++)
        {
            Advance(engine, 1.5f);
            // Taken at the second level because the start screen then has the first level's
            // earnings to show.
            if (level == 2) Shot("game-start-progression.png");
            finger.Held = true;
            engine.Frame(DT);
            finger.Held = false;
            Advance(engine, 1f);
            // Held from here until completion, unlike the one-frame tap that started the level.
            finger.Held = true;
            bool complete = false;
            BasicDelegate onComplete = () => complete = true;
            GameplayEvents.LevelComplete += onComplete;
            Until(engine, () => complete, 90f);
            // Removed each time, so handlers from earlier levels do not pile up on the static
            // event.
            GameplayEvents.LevelComplete -= onComplete;
            finger.Held = false;
            Until(engine, () => ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen, 10f);
            if (level == 1)
            {
                // Short enough to catch the counters still running.
                Advance(engine, 0.45f);
                Shot("game-level-complete-counting.png");
            }
            if (level == 3)
            {
                Advance(engine, 1.4f);
                Shot("game-rivals-board.png");
            }
            Until(engine, () => ScreenManager.Instance?.GetCurrentScreen() is StartScreen, 15f);
        }
        return 0;
    }

    private static void Advance(Engine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += DT) engine.Frame(DT);
    }

    /// <summary>
    /// Tests before each frame, so a condition already true costs no frame. The limit is game time:
    /// 90 seconds is about 5,400 frames. A timeout only prints a warning and the run goes on.
    /// </summary>
    private static void Until(Engine engine, Func<bool> condition, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds && !condition(); t += DT) engine.Frame(DT);
        if (!condition()) Console.Error.WriteLine("progression-shots: a moment did not come in time; the picture shows what there is");
    }
}
