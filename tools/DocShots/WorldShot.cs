/*
 * Builds a small world by hand and saves one frame of it after a fixed number of steps. Run sets
 * up the engine, templates and game manager, lines up sixteen groups under one moving track, sends
 * the game-started event, then steps the engine up to the screenshot. HeldPointer stands between
 * engine and window to report a constant press, and TrackMover pulls the groups in.
 */
using System.Numerics;
using Platform;
using UI;

namespace DocShots;

/// <summary>"world-shot FILE": the world with the hole held open and groups rolling in, saved as a screenshot (run under xvfb-run -a).</summary>
public sealed class WorldShot : IDocShot
{
    public string Name => "world-shot";

    /// <summary>
    /// Units per second along negative z: the default 40 frames of 1/60 s bring the groups about 10
    /// units closer.
    /// </summary>
    private const float SPEED = 15f;

    public int Run(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "docs/world-shot.png";
        // A second argument sets the frame count; a missing, unreadable, zero or negative one
        // gives 40.
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 40;
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"world-shot: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        GameLog.EchoToStandardError = true;
        // The engine reads input through the wrapper, while screenshots are still requested from
        // the window itself.
        var held = new HeldPointer(backend);
        using var engine = new Engine(held, new EngineOptions { InMemory = true, Seed = 11 });
        var start = SceneObject.CreateDetached("StartScreen");
        start.AddComponent<RectTransform>();
        start.AddComponent<UI.Screen>();
        engine.Templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.START_SCREEN), start);
        WorldContent.RegisterTemplates(engine.Templates);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var gm = new SceneObject("GameManager");
        // The object stays inactive until canvas, track and level text are set, so the manager is
        // not switched on with empty fields.
        gm.SetActive(false);
        var manager = gm.AddComponent<GameManager>();
        manager.m_canvas = canvas;
        manager.m_veggieTrack = SceneObject.CreateDetached("EmptyTrack");
        manager.m_chunkData = "LEVEL 1\nTARGET 10\n";
        gm.SetActive(true);
        WorldContent.BuildWorld(engine.Scenes.ActiveScene);

        var track = new SceneObject("Track");
        track.AddComponent<TrackMover>();
        var good = WorldContent.GoodGroupPaths;
        float z = 2.2f;
        for (int i = 0; i < 16; i++)
        {
            // Slots 6, 9 and 12 hold a bad group, a bomb and a bonus; the others step through the
            // good list by four, wrapping at its end.
            string groupPath = i == 6 ? WorldContent.BadGroupPaths[1] : i == 9 ? WorldContent.BOMB_PATH : i == 12 ? WorldContent.BonusGroupPaths[0] : good[(i * 4) % good.Count];
            var template = engine.Templates.Load(groupPath)!;
            float x = (i % 3 - 1) * 1.6f;
            var group = SceneObject.Instantiate(template, new Vector3(x, 0f, z), Quaternion.Identity, track.Transform);
            var box = group.GetComponent<BoxCollider>()!.Bounds;
            // The next group starts further on by this one's collider depth plus 1.1: a box 2 deep
            // at z 2.2 puts the next at 5.3.
            z += box.Size.Z + 1.1f;
        }

        GameplayEvents.SendGameStartedEvent();
        // One frame fewer than asked, because the frame that takes the picture is the last of the
        // count.
        for (int i = 0; i < frames - 1; i++) engine.Frame(1f / 60f);
        backend.RequestScreenshot(path);
        engine.Frame(1f / 60f);
        Console.WriteLine($"wrote {Path.GetFullPath(path)}");
        return 0;
    }

    /// <summary>The window with the pointer held down all along, so the hole stays open for the shot.</summary>
    private sealed class HeldPointer : IBackend
    {
        private readonly DesktopBackend m_window;

        public HeldPointer(DesktopBackend window) => m_window = window;

        public bool IsHeadless => false;
        public bool CloseRequested => m_window.CloseRequested;
        public Vector2 ScreenSize => m_window.ScreenSize;
        public float NextDeltaTime() => m_window.NextDeltaTime();
        public void Present(Engine engine) => m_window.Present(engine);
        public void Dispose() => m_window.Dispose();

        public void PollInput(out bool pointerHeld, out Vector2 pointerPosition)
        {
            // The real pointer position is passed on; the real press state is dropped.
            m_window.PollInput(out _, out pointerPosition);
            pointerHeld = true;
        }
    }

    /// <summary>Moves the groups toward the hole as a track does.</summary>
    private sealed class TrackMover : Component
    {
        /// <summary>
        /// The groups are children of this object, so moving it moves the whole row.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, -SPEED * Time.DeltaTime);
    }
}
