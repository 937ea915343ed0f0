/*
 * Sets up the engine options and builds each run from nothing. Start registers the track's chunks
 * and the run scene, then loads that scene; its builder calls Build for the camera, light, runner
 * and rivals, and Build ends with BuildHud, which hands the labels and timer to the runner. When a
 * finished run is tapped away, the runner's Finished callback loads the same scene again, so a new
 * run gets a new Runner and no state is carried over except the best distance in Settings.
 */
using System.Numerics;
using Platform;
using UI;
using ZQGameplay;

namespace LaneDash;

/// <summary>The game's identity and its one scene: the track, the runner, three rivals and the HUD.</summary>
public static class LaneDashGame
{
    public const string TITLE = "Lane Dash";
    public const string RUN = "Run";
    public const string BEST_KEY = "best";

    /// <summary>
    /// Pace is in units per second against the runner's top speed of 7, so Mira at 6.5 is beaten
    /// only by a run with few stops. At 2.05 from the middle a rival half a unit wide reaches 2.3,
    /// just where the rail of a full-width chunk begins.
    /// </summary>
    private static readonly (string Name, float Pace, float Lane, Color Colour)[] s_rivals =
    {
        ("Mira", 6.5f, -2.05f, new Color(0.3f, 0.75f, 1f)),
        ("Tobi", 5.2f, 2.05f, new Color(0.45f, 0.9f, 0.5f)),
        ("Suki", 4f, -2.05f, new Color(1f, 0.55f, 0.8f)),
    };

    /// <summary>
    /// The HUD's offsets and sizes are written for this 540 by 960 portrait layout: the banner, for
    /// one, is 520 wide.
    /// </summary>
    public static EngineOptions Options(string? dataDir = null, int? seed = null) => new()
    {
        Title = TITLE,
        DataDir = dataDir,
        Seed = seed,
        ReferenceResolution = new Vector2(540, 960),
        Orientation = ScreenOrientation.Portrait,
    };

    /// <summary>Registers the scenes and starts the first run; the runner of each run is handed to <paramref name="started"/>.</summary>
    public static void Start(Engine engine, bool autoplay, Action<Runner>? started = null)
    {
        // The chunks must be known before the run scene loads, because Runner.OnStart has the
        // scenario manager compose the first scenario from them.
        Track.Register(engine.Scenes);
        engine.Scenes.Register(RUN, _ =>
        {
            var runner = Build(autoplay);
            // This builder runs again for each load, so the started callback is given a different
            // Runner every time; a caller must drop the one it held before.
            runner.Finished = _ => engine.Scenes.Load(RUN);
            started?.Invoke(runner);
        });
        engine.Scenes.Load(RUN);
    }

    private static Runner Build(bool autoplay)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_TAG };
        camera.AddComponent<Camera>().FieldOfView = 60f;
        var sky = camera.AddComponent<BackgroundGradient>();
        sky.Top = new Color(0.4f, 0.66f, 0.98f);
        sky.Bottom = new Color(0.98f, 0.86f, 0.78f);
        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;
        sun.Transform.Rotation = MathUtil.Euler(55f, 30f, 0f);
        RenderSettings.AmbientColor = new Color(0.5f, 0.5f, 0.58f);

        var body = new SceneObject("Runner");
        // Twice HALF makes the cube 0.7 on each side, so what is drawn matches the half extents
        // the runner passes to Hazard.Touches. Change the size through HALF, not here.
        body.Transform.LocalScale = Runner.HALF * 2f;
        var look = body.AddComponent<MeshRenderer>();
        look.Mesh = Primitives.Cube;
        look.SharedMaterial = new Material("Runner", new Color(1f, 0.8f, 0.2f));
        var runner = body.AddComponent<Runner>();
        runner.Camera = camera.Transform;
        runner.Autoplay = autoplay;
        runner.Me = body.AddComponent<RankedPlayer>();
        runner.Me.Init("You", isLocalPlayer: true);

        foreach (var (name, pace, lane, colour) in s_rivals)
        {
            var so = new SceneObject("Rival " + name);
            so.Transform.LocalScale = new Vector3(0.5f);
            // A rival stands here until the player first runs. The z of 1 equals the start value
            // of Rival's own distance, and 0.3 is the lift it adds to the track height, so it
            // doesn't jump on its first step.
            so.Transform.Position = new Vector3(lane, 0.3f, 1f);
            var r = so.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube;
            r.SharedMaterial = new Material(name, colour);
            var rival = so.AddComponent<Rival>();
            // The runner has to exist before the rivals: each one reads Running from it to know
            // when to move and Newest to find the track's height.
            rival.Player = runner;
            rival.Pace = pace;
            rival.Lane = lane;
            rival.Rank = so.AddComponent<RankedPlayer>();
            rival.Rank.Init(name, isLocalPlayer: false);
        }
        BuildHud(runner);
        return runner;
    }

    private static void BuildHud(Runner runner)
    {
        var canvas = UiBuild.MakeCanvas();
        var root = canvas.Transform;
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        var white = Color.White;
        var panel = new Color(0.07f, 0.1f, 0.2f, 0.55f);

        UiBuild.Box(root, "Time Panel", topLeft, new Vector2(95, -60), new Vector2(170, 90), panel, 16f, raycastTarget: false);
        UiBuild.Label(root, "Time Caption", "TIME", 18, topLeft, new Vector2(95, -32), new Vector2(160, 24), raycastTarget: false);
        // The text repeats Runner.START_SECONDS, 20 seconds, by hand; change the two together.
        var time = UiBuild.Label(root, "Time", "0:20", 40, topLeft, new Vector2(95, -70), new Vector2(160, 50), face: Typeface.Display, raycastTarget: false);
        var timer = canvas.SceneObject.AddComponent<TimerWidget>();
        timer.SetDisplay(time);
        runner.Timer = timer;

        runner.DistanceLabel = UiBuild.Label(root, "Distance", "0", 64, top, new Vector2(0, -62), new Vector2(200, 80), face: Typeface.Display,
            raycastTarget: false);
        UiBuild.Label(root, "Metres", "metres", 20, top, new Vector2(0, -112), new Vector2(200, 26), raycastTarget: false);

        // The rivals' board: four rows, the player's coloured.
        var board = new SceneObject("Board", root);
        var widget = board.AddComponent<RealTimeRankingWidget>();
        widget.m_pointsSuffix = " m";
        // Four is the three entries of s_rivals plus the player, written out here and in the loop.
        // Another rival needs a larger count in all of these places.
        var rows = new SceneObject[4];
        var backs = new Image[4];
        var names = new Text[4];
        var points = new Text[4];
        var topRight = new Vector2(1f, 1f);
        for (int i = 0; i < 4; i++)
        {
            // Rows are 30 high and 34 apart, which leaves a gap of 4: y runs -30, -64, -98, -132.
            float y = -30 - i * 34;
            var back = UiBuild.Box(root, "Row " + i, topRight, new Vector2(-95, y), new Vector2(170, 30), white, 8f, raycastTarget: false);
            names[i] = UiBuild.Label(back.Transform, "Name", "", 18, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(90, 28), TextAnchor.MiddleLeft, raycastTarget: false);
            points[i] = UiBuild.Label(back.Transform, "Points", "", 18, new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(70, 28), TextAnchor.MiddleRight, raycastTarget: false);
            rows[i] = back.SceneObject;
            backs[i] = back;
        }
        // The four arrays are parallel: index i is the same row in each, so they must keep one
        // length and one order.
        widget.m_elements = rows;
        widget.m_rankingRenderers = backs;
        widget.m_rankingNames = names;
        widget.m_rankingPoints = points;

        // The runner empties the banner and footer on the first hold, then uses both again for the
        // ending, so these texts only serve the wait before a run.
        runner.Banner = UiBuild.Label(root, "Banner", "Hold to run", 56, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(520, 90),
            face: Typeface.Display, raycastTarget: false);
        runner.Footer = UiBuild.Label(root, "Footer", $"Let go to stop before the blocks\nBest {Settings.GetInt(BEST_KEY)} m", 26, new Vector2(0.5f, 0f),
            new Vector2(0, 120), new Vector2(520, 100), raycastTarget: false);
    }
}
