using System.Numerics;
using Platform;
using UI;

namespace GulpLaneGame;

/// <summary>
/// The game: its name to the engine, its three screens (each an engine scene built in code) and the round in play.
/// Hold to pour water into the glass, let go inside the marked band; overfill it or stop outside the band and the
/// round ends. Each good pour narrows the band and speeds the pour up.
/// </summary>
public sealed class HoldToFill
{
    public const string TITLE = "Hold to Fill";
    public const string START = "Start", PLAY = "Play", END = "End";

    /// <summary>The key of the best score in <see cref="Settings"/>: a game's own values live there, saved by the engine.</summary>
    public const string BEST_KEY = "best";

    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Color s_background = new(0.1f, 0.14f, 0.22f);
    private static readonly Color s_accent = new(1f, 0.78f, 0.3f);

    private readonly Engine m_engine;

    private HoldToFill(Engine engine) => m_engine = engine;

    /// <summary>The score of the round in play, or of the last one.</summary>
    public int Score { get; private set; }

    /// <summary>Whether the last round beat the best before it.</summary>
    public bool NewBest { get; private set; }

    public int Best => Settings.GetInt(BEST_KEY);

    /// <summary>How the last round ended ("overflow", "missed"), empty while one plays.</summary>
    public string Ending { get; private set; } = "";

    /// <summary>The engine options this game runs with; the data folder is named after the title ("hold-to-fill").</summary>
    public static EngineOptions EngineOptions(string? dataDir = null, int? seed = null) => new()
    {
        Title = TITLE,
        DataDir = dataDir,
        Seed = seed,
        ReferenceResolution = new Vector2(540, 960),
        Orientation = ScreenOrientation.Portrait,
    };

    /// <summary>Registers the screens on an engine and opens the start screen.</summary>
    public static HoldToFill Start(Engine engine)
    {
        var game = new HoldToFill(engine);
        engine.Scenes.Register(START, game.BuildStart);
        engine.Scenes.Register(PLAY, game.BuildPlay);
        engine.Scenes.Register(END, game.BuildEnd);
        engine.Scenes.Load(START);
        return game;
    }

    /// <summary>Called by the glass for each good pour.</summary>
    public void Scored()
    {
        Score++;
        Sounds.Play(Sounds.Pour);
    }

    /// <summary>Ends the round: keeps a new best and opens the end screen.</summary>
    public void Finish(string ending)
    {
        Ending = ending;
        NewBest = Score > Best;
        if (NewBest) Settings.SetInt(BEST_KEY, Score);
        m_engine.Scenes.Load(END);
    }

    private void Open(string screen)
    {
        Sounds.Play(Sounds.Click);
        m_engine.Scenes.Load(screen);
    }

    private void BuildStart(Scene scene)
    {
        var root = Backdrop();
        UiBuild.Label(root, "Title", TITLE, 64, s_centre, new Vector2(0, 220), new Vector2(500, 160), face: Typeface.Display, raycastTarget: false);
        UiBuild.Label(root, "Best", $"Best {Best}", 36, s_centre, new Vector2(0, 60), new Vector2(500, 60), color: s_accent, raycastTarget: false);
        UiBuild.Label(root, "How", "Hold to pour, let go in the band", 28, s_centre, new Vector2(0, -60), new Vector2(500, 80), raycastTarget: false);
        TapAnywhere(root, "Tap to play", () =>
        {
            Score = 0;
            Ending = "";
            Open(PLAY);
        });
    }

    private void BuildPlay(Scene scene)
    {
        var root = Backdrop();
        var score = UiBuild.Label(root, "Score", "0", 72, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(400, 120), face: Typeface.Display,
            raycastTarget: false);
        var glassSize = new Vector2(220, 440);
        var glass = UiBuild.Box(root, "Glass", s_centre, new Vector2(0, -20), glassSize, new Color(0.75f, 0.85f, 0.95f, 0.18f), 18f, raycastTarget: false);
        var water = UiBuild.Box(glass.Transform, "Water", s_centre, Vector2.Zero, glassSize, new Color(0.3f, 0.62f, 1f), 18f, raycastTarget: false);
        water.Type = ImageType.Filled;
        water.FillMethod = FillMethod.Vertical;
        water.FillAmount = 0f;
        var band = UiBuild.Box(glass.Transform, "Band", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(glassSize.X + 40, 10), new Color(1f, 1f, 1f, 0.3f),
            raycastTarget: false);
        UiBuild.Label(root, "Hint", "Hold anywhere", 28, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(500, 60), raycastTarget: false);

        var pour = glass.SceneObject.AddComponent<Glass>();
        pour.Game = this;
        pour.Water = water;
        pour.Band = band.GetComponent<RectTransform>();
        pour.ScoreLabel = score;
        pour.Height = glassSize.Y;
    }

    private void BuildEnd(Scene scene)
    {
        var root = Backdrop();
        string why = Ending == "overflow" ? "It ran over!" : "Not in the band";
        UiBuild.Label(root, "Why", why, 44, s_centre, new Vector2(0, 240), new Vector2(500, 80), raycastTarget: false);
        UiBuild.Label(root, "Score", Score.ToString(System.Globalization.CultureInfo.InvariantCulture), 120, s_centre, new Vector2(0, 90),
            new Vector2(500, 160), face: Typeface.Display, raycastTarget: false);
        UiBuild.Label(root, "Best", NewBest ? "New best!" : $"Best {Best}", 36, s_centre, new Vector2(0, -40), new Vector2(500, 60), color: s_accent,
            raycastTarget: false);
        TapAnywhere(root, "Tap to play again", () => Open(START));
    }

    // A full-view canvas with the background colour.
    private static Transform Backdrop()
    {
        var canvas = UiBuild.MakeCanvas();
        var back = UiBuild.Box(canvas.Transform, "Background", s_centre, Vector2.Zero, new Vector2(540, 960), s_background, raycastTarget: false);
        return back.Transform;
    }

    // The whole view is the button, so one tap anywhere goes on: a one-touch game needs no aiming.
    private static void TapAnywhere(Transform root, string caption, Action onTap)
    {
        var area = UiBuild.Box(root, "Tap", s_centre, Vector2.Zero, new Vector2(540, 960), new Color(0f, 0f, 0f, 0f));
        area.SceneObject.AddComponent<Button>().OnClick.AddListener(onTap);
        UiBuild.Label(root, "Caption", caption, 34, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(500, 60), color: s_accent,
            raycastTarget: false);
    }
}
