/*
 * Shows the core services at work by running a 14-second script of calls and printing what the
 * services hold afterwards. Build makes the panels and a CoreDemo component; its Update runs the
 * CoreMoves that are due and then has CoreUi read the save-data buckets, use statistics and logger
 * channels again. The buttons call the same moves. The script runs on unscaled time because one of
 * its moves stops game time, and OnDestroy closes what it may have left open. ShowcaseSaveData and
 * ShowcaseBucket add the showcase's own values, which RecordVisit updates and stores.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;
using ZQCore;
using ZQCore.Debugging;
using ZQCore.SaveData;
using static UI.UiBuild;

namespace Showcase;

/// <summary>
/// The core services as a game meets them: save-data buckets and the envelope each is stored in, use
/// statistics, an info pop-up, the assert dialog that stops game time, and the logger's channels (one
/// switched off still keeps its lines). A script plays it all round; the buttons do the same.
/// </summary>
public sealed class CoreScene : IShowcaseScene
{
    public string Name => "core";

    public string Caption => "save-data buckets and envelope · use statistics · pop-ups · assert dialog · logger channels";

    public void Build(Engine engine)
    {
        var canvas = MakeCanvas();
        var ui = new CoreUi(canvas.Transform);
        ui.Build();
        new SceneObject("Core demo").AddComponent<CoreDemo>().Ui = ui;
    }
}

/// <summary>The showcase's own save data: how often each scene was opened, kept in a bucket of its own.</summary>
public sealed class ShowcaseSaveData : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> buckets) => buckets.Add(new ShowcaseBucket());
}

public sealed class ShowcaseBucket : BucketBase
{
    /// <summary>
    /// Refresh reads the stored envelope back under this same key, so after a change of name it
    /// would no longer find what was saved before.
    /// </summary>
    public const string BUCKET_KEY = "BUCKET_SHOWCASE";
    public const string SCENE_VISITS = "showcase_scene_visits";
    public const string LAST_SCENE = "showcase_last_scene";

    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// RecordVisit names just the key and not the bucket, so the registry filled here is what ties
    /// a value to this bucket; a new value needs its own line.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> registry)
    {
        AddKey(registry, SCENE_VISITS);
        AddKey(registry, LAST_SCENE);
    }

    /// <summary>Counts one opening of a scene and stores the buckets.</summary>
    public static void RecordVisit(string scene)
    {
        var core = Umbrella.Instance.Core;
        if (core is null) return;
        var visits = core.GetDictionary<string, int>(SCENE_VISITS);
        // A scene not seen before reads as 0 and becomes 1.
        visits[scene] = visits.GetValueOrDefault(scene) + 1;
        // The changed table is handed back and the last scene set before Save, so that one save
        // takes in both.
        core.SetDictionary(SCENE_VISITS, visits);
        core.SetString(LAST_SCENE, scene);
        core.SaveDataManager?.Save();
    }
}

/// <summary>What the scene does with the core services, for the script and the buttons alike.</summary>
public static class CoreMoves
{
    public const int CORE = (int)SharedSystems.Systems.CORE, SAVE_DATA = (int)SharedSystems.Systems.SAVE_DATA, AUDIO = (int)SharedSystems.Systems.AUDIO;

    /// <summary>
    /// Sets each of the three channels outright, whatever they were before. CoreUi.Refresh prints
    /// its on and off labels from literals, so a change here has to be made there too.
    /// </summary>
    public static void SwitchChannels()
    {
        Debugger.SetLoggingEnabled(true, CORE);
        Debugger.SetLoggingEnabled(true, SAVE_DATA);
        Debugger.SetLoggingEnabled(false, AUDIO);
    }

    public static void Play()
    {
        var stats = Umbrella.Instance.Core?.GetUseStats();
        stats?.RecordANewPlay();
        // Read after the play is recorded, so that the count includes it; with no statistics it
        // logs 0.
        Debugger.Log($"play {stats?.GetNumberOfPlaysThisBoot() ?? 0} recorded", CORE);
        Debugger.Log("music loop restarted", AUDIO); // kept on its channel, though the channel is off
    }

    public static void Save()
    {
        Umbrella.Instance.Core?.SaveDataManager?.Save();
        Debugger.Log("buckets written to the settings store", SAVE_DATA);
    }

    /// <summary>
    /// The callback runs when the pop-up closes, so its line on CORE shows that ClosePopUps, or the
    /// user, has closed it.
    /// </summary>
    public static void PopUp() =>
        Umbrella.Instance.Core?.CoreUI?.ShowInfoPopUp(() => Debugger.Log("info pop-up closed", CORE),
            "Progress lives in buckets: each one a table, stored as a packed envelope under its own key.");

    public static void ClosePopUps()
    {
        // Gathered into a list before closing, so that closing a pop-up does not disturb the
        // search. It takes those that are active whoever opened them, the script or a button.
        var open = new List<ZQCore.UI.PopUpInfo>();
        Engine.Current.Scenes.FindActiveComponents(open);
        foreach (var p in open) p.Close();
    }

    public static void Assert() => Debugger.GetAssertManager()?.HandleError("CORE",
        "A check failed on purpose. Game time stands still until CLOSE or IGNORE (IGNORE stops this message for the rest of the run).");

    public static void CloseAssert() => Debugger.GetAssertManager()?.Close();
}

/// <summary>Plays the scene's round of moves on real time (the assert dialog stops game time).</summary>
public sealed class CoreDemo : Component
{
    public CoreUi? Ui;

    /// <summary>
    /// Times must rise, since Update stops at the first entry not yet due. Opening moves need a
    /// closing one later in the round: the pop-up of 3 s is closed at 6 s and the dialog of 8 s at
    /// 10.5 s.
    /// </summary>
    private static readonly (float at, string what, Action move)[] s_script =
    {
        (0.3f, "a play recorded: use statistics, a line on CORE", CoreMoves.Play),
        (1.5f, "the buckets saved: a line on SAVE_DATA", CoreMoves.Save),
        (3.0f, "an info pop-up on the core canvas", CoreMoves.PopUp),
        (6.0f, "closed: its callback logs a line", CoreMoves.ClosePopUps),
        (7.0f, "a play recorded", CoreMoves.Play),
        (8.0f, "an assertion: the dialog stops game time", CoreMoves.Assert),
        (10.5f, "CLOSE: time runs again", CoreMoves.CloseAssert),
        (11.5f, "saved again", CoreMoves.Save),
    };

    private const float ROUND = 14f;

    private float m_time;
    private int m_next;

    /// <summary>
    /// Done ahead of the first entry at 0.3 s, so that the script's first lines meet the channels
    /// as set.
    /// </summary>
    protected override void OnStart() => CoreMoves.SwitchChannels();

    protected override void Update()
    {
        // On scaled time the clock would stand still with the dialog open at 8 s, and the entry at
        // 10.5 s that closes it would never come due.
        m_time += Time.UnscaledDeltaTime;
        while (m_next < s_script.Length && m_time >= s_script[m_next].at)
        {
            var (_, what, move) = s_script[m_next++];
            move();
            Ui?.Say(what);
        }
        if (m_time >= ROUND)
        {
            // Keeps the overshoot, so rounds do not drift; from index 0 the whole script then runs
            // again.
            m_time -= ROUND;
            m_next = 0;
        }
        // Comes after the moves, so the panels show their effect in the same frame.
        Ui?.Refresh();
    }

    protected override void OnDestroy()
    {
        // Leaving the scene must not leave time stopped under a dialog no one sees, nor a pop-up over the next scene.
        CoreMoves.CloseAssert();
        CoreMoves.ClosePopUps();
    }
}

/// <summary>The scene's panels: buckets and an envelope, the statistics as the logger prints a table, the channels, the buttons.</summary>
public sealed class CoreUi
{
    private static readonly Color s_back = ColorUtility.ParseHtmlString("#1E1A30");
    private static readonly Color s_card = new(1f, 1f, 1f, 0.07f);
    private static readonly Color s_gold = ColorUtility.ParseHtmlString("#FFD23F");
    private static readonly Color s_mint = ColorUtility.ParseHtmlString("#41E0A3");
    private static readonly Color s_pink = ColorUtility.ParseHtmlString("#FF5D8F");
    private static readonly Color s_faint = new(1f, 1f, 1f, 0.6f);
    private static readonly Vector2 Top = new(0.5f, 1f), Center = new(0.5f, 0.5f);
    private static readonly float s_top = -ShowcaseStage.TABS_HEIGHT;

    private readonly Transform m_root;
    private Text? m_buckets, m_envelopeCaption, m_envelope, m_stats, m_printed, m_channels, m_now;

    public CoreUi(Transform root) => m_root = root;

    public void Say(string line)
    {
        if (m_now != null) m_now.Value = "now: " + line;
    }

    public void Build()
    {
        var bg = Box(m_root, "Background", Center, Vector2.Zero, Vector2.Zero, s_back, raycastTarget: false);
        bg.RectTransform.StretchToParent();
        Label(m_root, "Title", "CORE", 44, Top, new Vector2(0, s_top - 34), new Vector2(520, 54), color: s_gold, face: Typeface.Display, raycastTarget: false);

        var save = Panel("SaveData", s_top - 210, 250, "SAVE-DATA BUCKETS");
        m_buckets = Text(save, "Buckets", new Vector2(0, 40), new Vector2(470, 96), 14, Color.White, TextAnchor.UpperLeft);
        m_envelopeCaption = Text(save, "EnvelopeCaption", new Vector2(0, -30), new Vector2(470, 20), 14, s_mint, TextAnchor.MiddleLeft);
        m_envelope = Text(save, "Envelope", new Vector2(0, -80), new Vector2(470, 76), 13, s_faint, TextAnchor.UpperLeft);

        var stats = Panel("Stats", s_top - 455, 220, "USE STATISTICS");
        m_stats = Text(stats, "Stats", new Vector2(-118, -12), new Vector2(230, 170), 16, Color.White, TextAnchor.UpperLeft);
        Text(stats, "PrintedCaption", new Vector2(118, 72), new Vector2(230, 18), 13, s_mint, TextAnchor.MiddleLeft).Value = "as the logger prints a table:";
        m_printed = Text(stats, "Printed", new Vector2(118, -22), new Vector2(230, 160), 12, s_faint, TextAnchor.UpperLeft);

        var log = Panel("Logger", s_top - 680, 210, "LOGGER CHANNELS");
        m_channels = Text(log, "Channels", new Vector2(0, -14), new Vector2(470, 166), 15, Color.White, TextAnchor.UpperLeft);

        string[] labels = { "Pop-up", "Assert", "Save", "Play" };
        Action[] moves = { CoreMoves.PopUp, CoreMoves.Assert, CoreMoves.Save, CoreMoves.Play };
        // Labels and moves are paired by index, so both arrays must keep the same order and
        // length. Steps of 124 with a width of 112 leave 12 between buttons.
        for (int i = 0; i < labels.Length; i++) ButtonBox(labels[i], new Vector2(-186 + i * 124, s_top - 815), moves[i]);
        m_now = Label(m_root, "Now", "", 16, Top, new Vector2(0, s_top - 860), new Vector2(510, 24), color: s_gold, raycastTarget: false);
    }

    public void Refresh()
    {
        var core = Umbrella.Instance.Core;
        var data = core?.SaveDataManager;
        // Without save data nothing is refreshed, the logger panel included. Past this point core
        // cannot be null, which the core! below relies on.
        if (data is null) return;
        var sb = new StringBuilder();
        foreach (var bucket in data.Buckets)
        {
            // The fallback makes a key with nothing stored read as zero length, which is shown as
            // not stored yet.
            string stored = data.Store.GetString(bucket.GetBucketKey(), "");
            sb.Append(bucket.GetBucketKey()).Append(": ").Append(Count(bucket.GetData().Count, "value"))
                // Whether, not how long: the statistics hold clock times, and the picture should repeat.
                .Append(stored.Length > 0 ? " · stored" : " · not stored yet")
                .Append(bucket.NeedsSaveToDisk ? " · unsaved" : "").Append('\n');
        }
        Set(m_buckets, sb.ToString());
        string envelope = data.Store.GetString(ShowcaseBucket.BUCKET_KEY, "");
        Set(m_envelopeCaption, string.Create(CultureInfo.InvariantCulture, $"how {ShowcaseBucket.BUCKET_KEY} is stored ({envelope.Length} chars):"));
        // Cut to 150 characters to keep the text short; the caption above gives the full length.
        Set(m_envelope, envelope.Length > 150 ? envelope[..150] + "…" : envelope);

        var stats = core!.GetUseStats();
        if (stats is not null)
        {
            Set(m_stats, string.Create(CultureInfo.InvariantCulture,
                $"boots: {stats.GetNumberOfBoots()}\nsessions: {stats.GetNumberOfSessions()}\nplays this boot: {stats.GetNumberOfPlaysThisBoot()}\nplays in all: {stats.GetTotalNumberOfPlays()}\ndays since install: {stats.NumberOfDaysSinceInstall()}"));
            var table = new Dictionary<string, object>
            {
                ["boots"] = stats.GetNumberOfBoots(),
                ["plays"] = new Dictionary<string, int> { ["this boot"] = stats.GetNumberOfPlaysThisBoot(), ["in all"] = stats.GetTotalNumberOfPlays() },
                ["scenes"] = core.GetDictionary<string, int>(ShowcaseBucket.SCENE_VISITS),
            };
            Set(m_printed, TablePrinter.Print(table));
        }

        var lines = new StringBuilder();
        foreach (var (system, name, on) in new[] { (CoreMoves.CORE, "CORE", true), (CoreMoves.SAVE_DATA, "SAVE_DATA", true), (CoreMoves.AUDIO, "AUDIO", false) })
        {
            var logs = Debugger.GetSystemLogs(system);
            lines.Append(name).Append(on ? " (on)" : " (off: kept, not written)").Append(": ").Append(Count(logs.Count, "line")).Append('\n');
            // Prints the last two lines: with five kept these are indexes 3 and 4, and with one
            // the lower bound of 0 keeps the index from going negative.
            for (int i = Math.Max(0, logs.Count - 2); i < logs.Count; i++) lines.Append("   ").Append(logs[i]).Append('\n');
        }
        Set(m_channels, lines.ToString());
    }

    /// <summary>
    /// Adds an s unless n is 1, so 0 gives "0 values"; the word passed in must have a regular
    /// plural.
    /// </summary>
    private static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    /// <summary>
    /// Refresh runs each frame, so a text that has not changed is left alone and not assigned
    /// again.
    /// </summary>
    private static void Set(Text? text, string value)
    {
        if (text != null && text.Value != value) text.Value = value;
    }

    /// <summary>
    /// Returns the transform so that callers can place their texts inside the panel, measured from
    /// its centre.
    /// </summary>
    private Transform Panel(string name, float y, float height, string caption)
    {
        var panel = Box(m_root, name, Top, new Vector2(0, y), new Vector2(500, height), s_card, 16, raycastTarget: false);
        Label(panel.Transform, "Caption", caption, 16, Top, new Vector2(0, -18), new Vector2(480, 22), color: s_faint, raycastTarget: false);
        return panel.Transform;
    }

    private static Text Text(Transform parent, string name, Vector2 pos, Vector2 box, int size, Color colour, TextAnchor align)
    {
        var t = Label(parent, name, "", size, Center, pos, box, align, colour, raycastTarget: false);
        t.Wrap = true;
        return t;
    }

    private void ButtonBox(string label, Vector2 pos, Action onClick)
    {
        var box = Box(m_root, label, Top, pos, new Vector2(112, 46), new Color(1, 1, 1, 0.14f), 12);
        box.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        // Takes no ray casts, so that a click on the text reaches the box that carries the Button.
        Label(box.Transform, "Label", label, 16, Center, Vector2.Zero, new Vector2(112, 46), color: Color.White, raycastTarget: false);
    }
}
