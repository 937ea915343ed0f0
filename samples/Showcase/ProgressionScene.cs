/*
 * Shows the progression widgets fed by a small simulated game. Build installs the sounds, wakes
 * the managers, then builds the widgets and finally adds the ProgressionDemo that drives them. The
 * demo never writes scores or balances to the screen: it changes the managers, and the widgets
 * show their state. It speaks to the interface directly only for the timer and the typewriter
 * line. The widgets follow one pattern throughout: an inactive holder is made, the component is
 * added and given its references, and only then is the holder activated.
 */
using System.Numerics;
using Platform;
using UI;
using ZQGameplay;
using static UI.UiBuild;

namespace Showcase;

/// <summary>
/// The gameplay framework's progression widgets, each live against its manager: score, coins, gems and
/// experience counting up (with level-ups), rivals re-sorting as their points change, a count-down timer
/// with timed actions, a typewriter line, a touch area and the sound toggle.
/// </summary>
public sealed class ProgressionScene : IShowcaseScene
{
    public string Name => "progression";

    public void Build(Engine engine)
    {
        // Set before any manager or widget exists, so the first sound they ask for already finds
        // this service.
        GameplayAudio.Service = new ShowcaseAudio();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        // Only stores the root. The widgets are made by ui.Build below, after the managers have
        // been activated.
        var ui = new ProgressionUi(root.Transform);

        // The managers, configured as a scene would: experience saved between launches with its table.
        var managers = new SceneObject("Progression");
        // Inactive while the components are added, so that they wake with the experience table and
        // the save setting in place and with all their fellow managers present.
        managers.SetActive(false);
        managers.AddComponent<Experience>().m_xpData = ExpData.Accumulative(30, first: 60, growth: 40);
        managers.AddComponent<ExperienceManager>().m_saveBetweenBoots = true;
        managers.AddComponent<SimpleBank>();
        managers.AddComponent<ResourcesManager>();
        managers.AddComponent<ScoreManager>();
        managers.AddComponent<Ranking>();
        managers.AddComponent<RandomAINameManager>();
        managers.SetActive(true);

        ui.Build();
        var demo = new SceneObject("Demo").AddComponent<ProgressionDemo>();
        // Assigned after the component is added, which works because OnStart runs later than
        // AddComponent. OnStart relies on both this and a finished ui.Build, since it reads
        // Ui.Timer.
        demo.Ui = ui;
    }
}

/// <summary>Plays the part of a game: scores, earns, levels up and races the rivals.</summary>
public sealed class ProgressionDemo : Component
{
    public ProgressionUi? Ui;

    private readonly List<RankedPlayer> m_rivals = new();
    private RankedPlayer? m_me;
    /// <summary>
    /// Seconds left until the next beat. It starts at zero, so the first Update already plays one.
    /// </summary>
    private float m_next;
    /// <summary>
    /// Counts the beats from 1 and decides by remainder which of them bring coins or gems.
    /// </summary>
    private int m_beat;

    protected override void OnStart()
    {
        // Eleven computer rivals with shuffled names, and the local player among them.
        var names = RandomAINameManager.Instance!;
        for (int i = 0; i < 11; i++)
        {
            var p = new SceneObject("Rival").AddComponent<RankedPlayer>();
            p.Init(names.GetRandomName(), false);
            // The rivals start from 400 down to 100 in steps of 30 and the player with 40, so the
            // player begins last of twelve, below the six rows of the table.
            p.SetPoints(400 - i * 30);
            m_rivals.Add(p);
        }
        m_me = new SceneObject("Me").AddComponent<RankedPlayer>();
        m_me.Init("You", true);
        m_me.SetPoints(40);

        var timer = Ui!.Timer!;
        // The number is the time still on the clock: 50 left of 60 means ten seconds have gone,
        // and 30 is half way.
        timer.m_timeActions.Add(new TimerWidget.TimeAction(50, () => Ui.Say("Ten seconds gone. <b>Keep</b> going!")));
        timer.m_timeActions.Add(new TimerWidget.TimeAction(30, () => Ui.Say("Half way: the <b>rivals</b> are close.")));
        // When the first minute ends the timer starts a second one. That one has no callback, so
        // the demo does not restart it again.
        timer.StartCountDown(60f, () => timer.StartCountDown(60f, null));
        Ui.Say("Welcome back! Your <b>coins</b> and <b>gems</b> are counting up.");
    }

    protected override void Update()
    {
        m_next -= Time.DeltaTime;
        // At most one beat is played in a frame. The wait is set back to 0.35 instead of being
        // added to, so a frame of a whole second still gives a single beat.
        if (m_next > 0f) return;
        m_next = 0.35f;
        m_beat++;
        var score = ScoreManager.Instance!;
        score.AddScore(GameRandom.Range(5, 40));
        // Coins come on beats 1, 4, 7 and so on, gems on beats 2, 6, 10 and so on, which keeps the
        // counters from all moving together.
        if (m_beat % 3 == 1) SimpleBank.Instance!.AddMoney(GameRandom.Range(150, 900));
        if (m_beat % 4 == 2) ResourcesManager.Instance!.Add(ProgressionUi.GEMS, GameRandom.Range(1, 6));
        ExperienceManager.Instance!.GiveXP(GameRandom.Range(8, 30));
        // Several point changes in one frame: the ranking sorts once, at the frame's end.
        for (int i = 0; i < 3; i++) m_rivals[GameRandom.Range(0, m_rivals.Count)].AddPoints(GameRandom.Range(0, 40));
        // The player gains about 15 points a beat on average, while three draws of about 20 shared
        // among eleven rivals give each of them between 5 and 6. The player therefore climbs the
        // table over time.
        m_me!.AddPoints(GameRandom.Range(0, 30));
    }
}

/// <summary>The scene's widgets: plain UI objects with the framework's widget components on them.</summary>
public sealed class ProgressionUi
{
    /// <summary>
    /// The key under which the demo adds gems and the widget reads them. Both use this constant so
    /// they cannot drift apart.
    /// </summary>
    public const string GEMS = "gems";

    private static readonly Color s_back = ColorUtility.ParseHtmlString("#1B2340");
    private static readonly Color s_card = new(1f, 1f, 1f, 0.08f);
    private static readonly Color s_gold = ColorUtility.ParseHtmlString("#FFD23F");
    private static readonly Color s_mint = ColorUtility.ParseHtmlString("#41E0A3");
    private static readonly Color s_pink = ColorUtility.ParseHtmlString("#FF5D8F");
    private static readonly Color s_faint = new(1f, 1f, 1f, 0.6f);
    private readonly Transform m_root;

    public ProgressionUi(Transform root) => m_root = root;

    /// <summary>
    /// Null until Build has run, as is Writer.
    /// </summary>
    public TimerWidget? Timer { get; private set; }
    public ZQGameplay.TextWriter? Writer { get; private set; }

    /// <summary>
    /// Does nothing while there is no writer, so a call before Build is dropped, not queued.
    /// </summary>
    public void Say(string line) => Writer?.SetText(line, null);

    /// <summary>
    /// Later boxes are drawn over earlier ones, so the background comes first. Each section
    /// finishes its holder before the next begins.
    /// </summary>
    public void Build()
    {
        var bg = Box(m_root, "Background", Center, Vector2.Zero, new Vector2(540, 960), s_back);
        // Stretching replaces the fixed 540 by 960, so the background also covers screens of
        // another shape.
        bg.RectTransform.StretchToParent();
        bg.RaycastTarget = false;
        Label(m_root, "Title", "PROGRESSION", 60, Top, new Vector2(0, -58), new Vector2(520, 70), color: s_gold, face: Typeface.Display);

        // Score, coins and gems: three cards.
        var score = Card("ScoreCard", new Vector2(-175, -150), "SCORE");
        // The score widget sits on its own holder inside the card. The caption and the best value
        // hang from the card itself, so only the holder has to be inactive during the wiring.
        var scoreW = Inactive(score, "Score");
        var sw = scoreW.AddComponent<ScoreWidget>();
        sw.m_where = ScoreWidget.TYPE.GAME;
        sw.m_score = Number(scoreW.Transform, "Value", Color.White, 0);
        sw.m_bestScore = Label(score, "Best", "", 15, Bottom, new Vector2(40, 12), new Vector2(60, 20), TextAnchor.MiddleLeft, s_faint);
        Label(score, "BestCaption", "best", 15, Bottom, new Vector2(-22, 12), new Vector2(60, 20), TextAnchor.MiddleRight, s_faint);
        scoreW.SetActive(true);

        var coins = Card("CoinCard", new Vector2(0, -150), "COINS");
        var coinW = Inactive(coins, "Coins");
        var cw = coinW.AddComponent<CoinWidget>();
        cw.m_currentMoney = Number(coinW.Transform, "Value", s_gold, 0);
        coinW.SetActive(true);

        var gems = Card("GemCard", new Vector2(175, -150), "GEMS");
        var gemW = Inactive(gems, "Gems");
        var gw = gemW.AddComponent<ResourcesWidget>();
        gw.m_resource = GEMS;
        gw.m_resourcePrefix = "x ";
        gw.m_currentValue = Number(gemW.Transform, "Value", s_pink, 0);
        gemW.SetActive(true);

        // Experience: level, next level and a bar that fills as points come in.
        var xpCard = Box(m_root, "XpCard", Top, new Vector2(0, -262), new Vector2(500, 70), s_card, 16);
        var xpW = Inactive(xpCard.Transform, "Experience");
        Box(xpW.Transform, "Track", Center, Vector2.Zero, new Vector2(300, 18), new Color(1, 1, 1, 0.15f), 9);
        // Same place and size as Track, so a full bar covers it. The horizontal fill lets the
        // widget show progress without changing the width.
        var fill = Box(xpW.Transform, "Fill", Center, Vector2.Zero, new Vector2(300, 18), s_mint, 0);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var ew = xpW.AddComponent<ExperienceWidget>();
        ew.m_progressImage = fill;
        ew.m_prefix = "LV";
        ew.m_levelText = Label(xpW.Transform, "Level", "", 26, new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(90, 40), color: s_mint);
        ew.m_nextLevelText = Label(xpW.Transform, "Next", "", 20, new Vector2(1, 0.5f), new Vector2(-55, 0), new Vector2(90, 40), color: s_faint);
        xpW.SetActive(true);

        BuildRanking();
        BuildTimerAndWriter();
        BuildTouchAndToggle();
    }

    private void BuildRanking()
    {
        // Sizes the four arrays and sets the place of the extra row. Rows are 44 apart and the
        // extra one is centred at -62 - 264 - 4 = -330, so its lower edge at -349 still fits the
        // panel's 360. One more row would need a taller panel.
        const int ROWS = 6;
        var panel = Box(m_root, "Ranking", Top, new Vector2(0, -500), new Vector2(500, 360), s_card, 16);
        Label(panel.Transform, "Caption", "RIVALS", 22, Top, new Vector2(0, -22), new Vector2(480, 30), color: s_faint);
        var holder = Inactive(panel.Transform, "Rows");
        var w = holder.AddComponent<RealTimeRankingWidget>();
        // The four arrays are parallel: index i is the same row in all of them, and each slot must
        // be filled before the holder is activated.
        w.m_elements = new SceneObject[ROWS];
        w.m_rankingRenderers = new Image[ROWS];
        w.m_rankingNames = new Text[ROWS];
        w.m_rankingPoints = new Text[ROWS];
        // The widget colours a row's back and name: the back is an edge round a dark face that every place colour and
        // the points read on, so the player's row is a mint edge with a mint name.
        w.m_playerColor = s_mint;
        w.m_otherColor = new Color(1, 1, 1, 0.06f);
        w.m_playerTextColour = s_mint;
        w.m_otherPlayerTextColour = Color.White;
        w.m_pointsSuffix = " pts";
        for (int i = 0; i < ROWS; i++)
        {
            var row = Row(holder.Transform, "Row" + i, new Vector2(0, -62 - i * 44), w.m_otherColor);
            w.m_elements[i] = row.SceneObject;
            w.m_rankingRenderers[i] = row;
            // The number and colour belong to the place and not to a player, so they are written
            // once here. Name and points start empty and are the widget's to fill.
            var place = Label(row.Transform, "Place", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20, new Vector2(0, 0.5f),
                new Vector2(26, 0), new Vector2(40, 38), color: i switch { 0 => RankingColors.Yellow, 1 => new Color(0.8f, 0.8f, 0.8f, 1f), 2 => RankingColors.Magenta, _ => s_faint });
            place.Typeface = Typeface.Display;
            w.m_rankingNames[i] = Label(row.Transform, "Name", "", 20, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(240, 38), TextAnchor.MiddleLeft);
            w.m_rankingPoints[i] = Label(row.Transform, "Points", "", 20, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 38), TextAnchor.MiddleRight);
        }
        // Kept 4 further down than the regular spacing, to set it apart from the ranked rows. Its
        // edge and name have the player's colour, and its rank text is left empty because, unlike
        // the others, its place is not fixed.
        var extra = Row(holder.Transform, "Extra", new Vector2(0, -62 - ROWS * 44 - 4), s_mint);
        w.m_extraElement = extra.SceneObject;
        w.m_rankingExtraRenderer = extra;
        w.m_extraRank = Label(extra.Transform, "Place", "", 20, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(40, 38), color: s_faint);
        w.m_rankingExtraName = Label(extra.Transform, "Name", "", 20, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(240, 38), TextAnchor.MiddleLeft, s_mint);
        w.m_rankingExtraPoints = Label(extra.Transform, "Points", "", 20, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 38), TextAnchor.MiddleRight);
        holder.SetActive(true);
    }

    /// <summary>
    /// Draws a border with two boxes: the face is 6 smaller each way, which leaves 3 of the edge
    /// showing on every side. It returns the outer box, so colouring the result changes the edge
    /// and leaves the face dark. Labels added to it afterwards lie over the face.
    /// </summary>
    private static Image Row(Transform parent, string name, Vector2 pos, Color edge)
    {
        var row = Box(parent, name, Top, pos, new Vector2(470, 38), edge, 10);
        Box(row.Transform, "Face", Center, Vector2.Zero, new Vector2(464, 32), s_back, 7);
        return row;
    }

    private void BuildTimerAndWriter()
    {
        var card = Box(m_root, "TimerCard", Top, new Vector2(-170, -735), new Vector2(160, 80), s_card, 16);
        Label(card.Transform, "Caption", "TIME LEFT", 14, Top, new Vector2(0, -12), new Vector2(150, 18), color: s_faint);
        var tw = Inactive(card.Transform, "Timer");
        var timer = tw.AddComponent<TimerWidget>();
        timer.m_displayFormat = TimerWidget.Format.MINUTES_SECONDS;
        // The first text matches the 60 seconds the demo counts down from, so the display does not
        // change when the timer starts.
        timer.m_display = Label(tw.Transform, "Time", "01:00", 34, Center, new Vector2(0, -8), new Vector2(150, 44), color: Color.White, face: Typeface.Display);
        tw.SetActive(true);
        Timer = timer;

        var bubble = Box(m_root, "Bubble", Top, new Vector2(85, -735), new Vector2(330, 80), new Color(1, 1, 1, 0.92f), 18);
        var writerObj = Inactive(bubble.Transform, "Writer");
        // Replaces the full stretch set by Inactive with a 306 by 70 box, leaving a margin of 12
        // at the sides and 5 above and below inside the bubble.
        Place(writerObj, Center, Vector2.Zero, new Vector2(306, 70));
        // The Text goes on the same object as the writer and is set up before it, while the holder
        // is still inactive.
        var text = writerObj.AddComponent<Text>();
        text.FontSize = 18;
        text.Color = s_back;
        text.Alignment = TextAnchor.MiddleLeft;
        var writer = writerObj.AddComponent<ZQGameplay.TextWriter>();
        writer.m_letterPause = 0.03f;
        writer.m_sound = true;
        writerObj.SetActive(true);
        Writer = writer;
    }

    private void BuildTouchAndToggle()
    {
        var area = Box(m_root, "TouchArea", Bottom, new Vector2(-95, 80), new Vector2(300, 90), new Color(0.25f, 0.88f, 0.64f, 0.25f), 20);
        var caption = Label(area.Transform, "Caption", "HOLD HERE", 24, Center, Vector2.Zero, new Vector2(300, 90), color: s_mint, face: Typeface.Display);
        area.SceneObject.AddComponent<TouchArea>();
        // The event belongs to the TouchArea type and not to this one area. The handler keeps hold
        // of the box and the caption, and any press type other than DOWN brings back the resting
        // look, whose colour must match the one the box was created with.
        TouchArea.Input += press =>
        {
            area.Color = press == TouchArea.PressType.DOWN ? s_mint : new Color(0.25f, 0.88f, 0.64f, 0.25f);
            caption.Color = press == TouchArea.PressType.DOWN ? s_back : s_mint;
            caption.Value = press == TouchArea.PressType.DOWN ? "HELD!" : "HOLD HERE";
        };

        var toggleBox = Box(m_root, "SoundToggle", Bottom, new Vector2(165, 80), new Vector2(180, 90), s_card, 20);
        var toggleObj = Inactive(toggleBox.Transform, "Toggle");
        // Both labels fill the same spot, so the toggle has to show one and hide the other. It
        // gets their objects, not their texts, to switch them as a whole.
        var on = Label(toggleObj.Transform, "On", "SOUND ON", 22, Center, Vector2.Zero, new Vector2(180, 90), color: s_gold).SceneObject;
        var off = Label(toggleObj.Transform, "Off", "SOUND OFF", 22, Center, Vector2.Zero, new Vector2(180, 90), color: s_faint).SceneObject;
        var toggle = toggleObj.AddComponent<SoundToggleWidget>();
        (toggle.m_on, toggle.m_off) = (on, off);
        // The button is on the visible box and not on the inner holder, so the whole card can be
        // pressed. The labels let the pointer through to it.
        var button = toggleBox.SceneObject.AddComponent<Button>();
        button.AddPersistentListener(toggle, nameof(SoundToggleWidget.OnMusicTooglePressed));
        toggleObj.SetActive(true);
        Label(m_root, "Footer", "Rivals: 王秀兰 · はると · 민준 and friends", 16, Bottom, new Vector2(0, 22), new Vector2(520, 24), color: s_faint);
    }

    // ---- building blocks -------------------------------------------------

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Center = new(0.5f, 0.5f);

    /// <summary>
    /// Returns the card's transform, so callers can hang a holder and further labels in it.
    /// </summary>
    private Transform Card(string name, Vector2 pos, string caption)
    {
        var card = Box(m_root, name, Top, pos, new Vector2(160, 110), s_card, 16);
        Label(card.Transform, "Caption", caption, 16, Top, new Vector2(0, -16), new Vector2(150, 22), color: s_faint);
        return card.Transform;
    }

    private static Text Number(Transform parent, string name, Color color, int y) =>
        Label(parent, name, "0", 34, Center, new Vector2(0, y - 4), new Vector2(156, 46), color: color, face: Typeface.Display);

    /// <summary>
    /// Makes a full-size holder that is already inactive when components are added, so that they
    /// don't wake before their fields are set. The caller must activate it as the last step.
    /// Stretching it lets children anchored at x = 0 or 1 line up with the card's edges.
    /// </summary>
    private static SceneObject Inactive(Transform parent, string name)
    {
        var so = new SceneObject(name, parent);
        so.SetActive(false);
        Place(so, Center, Vector2.Zero, Vector2.Zero).StretchToParent();
        return so;
    }

    // Its labels are decoration: pointer input passes through them to the touch area and the toggle.
    private static Text Label(Transform parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, Typeface face = Typeface.Auto) =>
        UiBuild.Label(parent, name, value, size, anchor, pos, box, align, color, face, raycastTarget: false);
}

/// <summary>The showcase's own sounds and switches: a chime for records, a blip for typing, made in code.</summary>
public sealed class ShowcaseAudio : IGameplayAudio
{
    /// <summary>
    /// Created by the first sound that is played, since the service itself is made before the scene
    /// has any objects.
    /// </summary>
    private AudioSource? m_source;
    /// <summary>
    /// Each clip is synthesised once, on first request, and then kept. This happens before Play
    /// checks the switch, so a muted request still makes the clip.
    /// </summary>
    private AudioClip? m_record, m_talk;

    public bool MusicEnabled { get; set; } = true;
    public bool SfxEnabled { get; set; } = true;

    /// <summary>
    /// Two notes, the second a fifth above the first (1175 / 784 is about 1.5), lasting 0.12 + 0.25
    /// = 0.37 seconds together.
    /// </summary>
    public void PlayNewRecord() => Play(m_record ??= Synth.ToClip("Record", Synth.Concat(
        Synth.Shape(Synth.Tone(Waveform.Triangle, 784f, 0.12f, 0.5f), new Envelope(0.005f, 0.05f, 0.6f, 0.05f)),
        Synth.Shape(Synth.Tone(Waveform.Triangle, 1175f, 0.25f, 0.5f), new Envelope(0.005f, 0.1f, 0.5f, 0.15f)))));

    public void PlayTalk() => Play(m_talk ??= Synth.ToClip("Talk",
        Synth.Shape(Synth.Tone(Waveform.Square, 660f, 0.035f, 0.15f), new Envelope(0.002f, 0.01f, 0.5f, 0.015f))));

    /// <summary>
    /// Only SfxEnabled silences these sounds; MusicEnabled plays no part here. PlayOneShot lets
    /// quick blips overlap instead of cutting each other off.
    /// </summary>
    private void Play(AudioClip clip)
    {
        if (!SfxEnabled) return;
        if (m_source == null) m_source = new SceneObject("Showcase audio").AddComponent<AudioSource>();
        m_source.PlayOneShot(clip);
    }
}
