/*
 * Sets up the game world by hand, steps it at a fixed 1/60 s and saves three pictures: the track
 * in motion, the finish near the player, and the confetti. Each picture is requested first and
 * then followed by one more frame. Run returns 2 without a display, 1 when no finish could be
 * built, and 0 once the pictures have been requested. The waiting loops have a frame limit, so a
 * moment that does not come cannot hang the run.
 */
using System.Numerics;
using Platform;
using UI;

namespace DocShots;

/// <summary>"finish-shot FILE": plays a level in a window until the finish rolls in and saves the view, then a second picture with the confetti.</summary>
public sealed class FinishShot : IDocShot
{
    public string Name => "finish-shot";

    public int Run(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "docs/finish-shot.png";
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"finish-shot: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        using var engine = new Engine(backend, new EngineOptions { InMemory = true });
        // A fixed seed, set before the world is built, keeps the random choices repeatable between
        // runs.
        GameRandom.InitState(7);
        GameLog.Logged += e => { if (e.Level == LogLevel.Error) Console.Error.WriteLine(e.Message); };
        var templates = engine.Templates;
        WorldContent.RegisterTemplates(templates);
        TrackContent.RegisterTemplates(templates);
        var start = SceneObject.CreateDetached("StartScreen");
        start.AddComponent<RectTransform>();
        start.AddComponent<UI.Screen>();
        templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.START_SCREEN), start);

        var managerObject = new SceneObject("GameManager");
        // Kept inactive until the canvas, track and level data are set, so the manager does not
        // become active with those fields empty.
        managerObject.SetActive(false);
        var gm = managerObject.AddComponent<GameManager>();
        gm.m_canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        gm.m_veggieTrack = templates.Load(TrackContent.TRACK_PATH);
        gm.m_chunkData = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "levels.txt"));
        managerObject.SetActive(true);
        WorldContent.BuildWorld(engine.Scenes.ActiveScene);
        var goal = TrackContent.BuildFinish(engine.Scenes.ActiveScene);
        if (goal == null) return 1;

        const float DT = 1f / 60f;
        // Bring the finish in just after a track has recycled, when the groups reach furthest ahead.
        var roots = new List<SceneObject>();
        engine.Scenes.ActiveScene.GetRoots(roots);
        // Looks only at root objects, and First throws if none of them has a VeggieSpawner.
        var track = roots.Select(r => r.GetComponent<VeggieSpawner>()).First(t => t != null)!;
        float last = track.Transform.Position.Z;
        for (int i = 0; i < 60 * 30; i++)
        {
            engine.Frame(DT);
            float z = track.Transform.Position.Z;
            // Z falls as the track moves, so a rise from one frame to the next means it has been
            // put back ahead. Recycles in the first 180 frames (3 s) are ignored, and the loop
            // gives up after 1800 (30 s).
            if (z > last && i > 60 * 3) break;
            last = z;
        }
        // For docs/finish-shot.png this gives docs/finish-shot-run.png, in the same folder.
        string run = Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + "-run.png");
        backend.RequestScreenshot(run);
        engine.Frame(DT);
        // Raised here instead of waiting for the level to be eaten; the loop below then steps
        // until the goal's circle is at Z 48 or nearer, or for 2000 frames, about 33 s.
        GameplayEvents.SendAllCubesAteEvent();
        var circle = goal.m_circle!.Transform;
        int guard = 0;
        while (circle.Position.Z > 48f && guard++ < 2000) engine.Frame(DT);
        backend.RequestScreenshot(path);
        engine.Frame(DT);

        string confetti = Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + "-confetti.png");
        bool complete = false;
        GameplayEvents.LevelComplete += () => complete = true;
        guard = 0;
        while (!complete && guard++ < 2000) engine.Frame(DT);
        // 50 frames, about 0.8 s after the level completes, before the last picture.
        for (int i = 0; i < 50; i++) engine.Frame(DT);
        backend.RequestScreenshot(confetti);
        engine.Frame(DT);
        Console.WriteLine($"wrote {Path.GetFullPath(run)}, {Path.GetFullPath(path)} and {Path.GetFullPath(confetti)}; errors logged: {GameLog.ErrorCount}");
        return 0;
    }
}
