/*
 * Sets up a small pretend game and the widgets that show it. ProgressionScene.Build makes the
 * managers, then the canvas through ProgressionUi, then a ProgressionDemo that feeds the managers.
 * The widgets are not told of changes by the demo; it changes scores, money and points, and they
 * read their managers. Control alternates between two phases: the timer's end calls EndRun, which
 * shows the results, and Update later hides them and starts the next run. TouchFeedback and
 * LeadersLine listen to static events, while ShowcaseAudio supplies the sounds through
 * GameplayAudio.Service.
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
/// with timed actions, a typewriter line, a touch area and the sound toggle. When the count-down ends the
/// run's results come up (the game-over score with its record badges and the whole board), then a new run.
/// </summary>
public sealed class ProgressionScene : IShowcaseScene
{
    public string Name => "progression";

    public string Caption => "score · coins · gems · levels · live rivals · count-down · typewriter · results with records";

    /// <summary>Seconds of one run before its results.</summary>
    public const float RUN_SECONDS = 20f;

    /// <summary>Seconds the results stay up.</summary>
    public const float RESULTS_SECONDS = 6f;

    public void Build(Engine engine)
    {
        // The rival-name shuffle reseeds the shared generator from the clock when the managers start: the
        // demo puts this state back once they have, so the same frame count shows the same picture.
        var seeded = GameRandom.State;
        // The service is static and shared, so it is replaced before the managers and widgets come
        // up.
        GameplayAudio.Service = new ShowcaseAudio();

        // The managers, configured as a scene would: experience saved between launches with its table.
        var managers = new SceneObject("Progression");
        // Inactive while it is being filled, so that the managers wake together with their
        // settings made, not one by one as they are added.
        managers.SetActive(false);
        managers.AddComponent<Experience>().m_xpData = ExpData.Accumulative(30, first: 60, growth: 40);
        managers.AddComponent<ExperienceManager>().m_saveBetweenBoots = true;
        managers.AddComponent<SimpleBank>();
        managers.AddComponent<ResourcesManager>();
        managers.AddComponent<ScoreManager>();
        managers.AddComponent<Ranking>();
        managers.AddComponent<RandomAINameManager>();
        managers.SetActive(true);

        // After the managers: a scene activates its roots in order, and the widgets read them as they start.
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        var ui = new ProgressionUi(root.Transform);

        ui.Build();
        var demoObject = new SceneObject("Demo");
        // Ui and SeededState have to be set before the component comes alive, because OnCreate
        // reads the state and OnStart reaches the widgets through Ui.
        demoObject.SetActive(false);
        var demo = demoObject.AddComponent<ProgressionDemo>();
        demo.Ui = ui;
        demo.SeededState = seeded;
        demoObject.SetActive(true);
    }
}

/// <summary>Plays the part of a game: scores, earns, levels up and races the rivals, then shows the results.</summary>
public sealed class ProgressionDemo : Component
{
    /// <summary>
    /// Must already be built when the demo starts: StartRun uses its Timer without a null check.
    /// </summary>
    public ProgressionUi? Ui;
    /// <summary>
    /// The generator state taken before the managers started; null leaves the generator as it is.
    /// </summary>
    public (uint, uint, uint, uint)? SeededState;

    /// <summary>
    /// Filled once in OnStart and kept from run to run. StartRun does not reset anyone's points, so
    /// the race goes on across runs.
    /// </summary>
    private readonly List<RankedPlayer> m_rivals = new();
    private RankedPlayer? m_me;
    /// <summary>
    /// Seconds until the next beat. It begins at zero, so the first update already scores.
    /// </summary>
    private float m_next;
    private int m_beat;
    /// <summary>
    /// Seconds the results still have to stay up; a value above zero also marks the results phase
    /// and holds back the scoring in Update.
    /// </summary>
    private float m_resultsLeft;

    protected override void OnCreate()
    {
        if (SeededState is { } state) GameRandom.State = state;
    }

    protected override void OnStart()
    {
        // Eleven computer rivals named from the framework's list (drawn from the seeded generator, not the
        // clock-shuffled order, so runs repeat), and the local player among them.
        var pool = RandomAINameManager.ConstructionOrder;
        var taken = new HashSet<int>();
        for (int i = 0; i < 11; i++)
        {
            // Draws until it hits an index not used yet, as Add returns false for a repeat. The
            // pool needs at least eleven names, or this would not end.
            int pick;
            do pick = GameRandom.Range(0, pool.Count);
            while (!taken.Add(pick));
            var p = new SceneObject("Rival").AddComponent<RankedPlayer>();
            p.Init(pool[pick], false);
            // Starting points run from 400 down to 100 in steps of 30, which leaves the local
            // player, with 40, in last place at first.
            p.SetPoints(400 - i * 30);
            m_rivals.Add(p);
        }
        m_me = new SceneObject("Me").AddComponent<RankedPlayer>();
        m_me.Init("You", true);
        m_me.SetPoints(40);
        StartRun();
    }

    /// <summary>
    /// Begins a run, both at the start and after each set of results. The timer's actions are
    /// cleared first because the same two are added again every time and would otherwise pile up.
    /// </summary>
    private void StartRun()
    {
        var ui = Ui!;
        var timer = ui.Timer!;
        timer.m_timeActions.Clear();
        // The number is the time left, not the time gone: 20 - 14 = 6 seconds have passed when
        // this line is said. Changing RUN_SECONDS calls for a change to the wording here.
        timer.m_timeActions.Add(new TimerWidget.TimeAction(14, () => ui.Say("Six seconds gone. <b>Keep</b> going!")));
        timer.m_timeActions.Add(new TimerWidget.TimeAction(7, () => ui.Say("Nearly there: the <b>rivals</b> are close.")));
        timer.StartCountDown(ProgressionScene.RUN_SECONDS, EndRun);
        ui.Say("Welcome back! Your <b>coins</b> and <b>gems</b> are counting up.");
    }

    /// <summary>
    /// Called by the timer at zero. Setting m_resultsLeft is what makes Update switch from scoring
    /// to waiting.
    /// </summary>
    private void EndRun()
    {
        m_resultsLeft = ProgressionScene.RESULTS_SECONDS;
        Ui!.ShowResults();
        Ui.Say("Time! Here is how the <b>board</b> ended.");
    }

    /// <summary>
    /// While results are up it only counts them down. On the frame they run out it removes them,
    /// starts the run and returns, so scoring resumes on the following frame. Otherwise it waits
    /// for the next beat and then changes the managers once.
    /// </summary>
    protected override void Update()
    {
        if (m_resultsLeft > 0f)
        {
            m_resultsLeft -= Time.DeltaTime;
            if (m_resultsLeft > 0f) return;
            Ui!.HideResults();
            StartRun();
            return;
        }
        m_next -= Time.DeltaTime;
        if (m_next > 0f) return;
        // Set afresh instead of added to, so a long frame yields a single beat and no catching up.
        m_next = 0.35f;
        m_beat++;
        var score = ScoreManager.Instance!;
        score.AddScore(GameRandom.Range(5, 40));
        // Coins come on beats 1, 4, 7 and gems on beats 2, 6, 10, so the counters do not all move
        // together. These draws share one generator with everything else here; adding, dropping or
        // reordering one changes all the later values of a seeded run.
        if (m_beat % 3 == 1) SimpleBank.Instance!.AddMoney(GameRandom.Range(150, 900));
        if (m_beat % 4 == 2) ResourcesManager.Instance!.Add(ProgressionUi.GEMS, GameRandom.Range(1, 6));
        ExperienceManager.Instance!.GiveXP(GameRandom.Range(8, 30));
        // Several point changes in one frame: the ranking sorts once, at the frame's end.
        for (int i = 0; i < 3; i++) m_rivals[GameRandom.Range(0, m_rivals.Count)].AddPoints(GameRandom.Range(0, 40));
        m_me!.AddPoints(GameRandom.Range(0, 30));
    }
}

/// <summary>The scene's widgets: plain UI objects with the framework's widget components on them.</summary>
public sealed class ProgressionUi
{
    /// <summary>
    /// The key under which the demo adds gems and the gem widget looks them up; both use this
    /// constant so that they cannot drift apart.
    /// </summary>
    public const string GEMS = "gems";

    private static readonly Color s_back = ColorUtility.ParseHtmlString("#1B2340");
    private static readonly Color s_card = new(1f, 1f, 1f, 0.08f);
    private static readonly Color s_gold = ColorUtility.ParseHtmlString("#FFD23F");
    private static readonly Color s_mint = ColorUtility.ParseHtmlString("#41E0A3");
    private static readonly Color s_pink = ColorUtility.ParseHtmlString("#FF5D8F");
    private static readonly Color s_faint = new(1f, 1f, 1f, 0.6f);
    private readonly Transform m_root;
    private Transform? m_board;
    /// <summary>
    /// The results panel while it is up, otherwise null.
    /// </summary>
    private SceneObject? m_results;

    public ProgressionUi(Transform root) => m_root = root;

    /// <summary>
    /// Null until Build has run, as is Writer.
    /// </summary>
    public TimerWidget? Timer { get; private set; }
    public ZQGameplay.TextWriter? Writer { get; private set; }

    /// <summary>
    /// Does nothing before Build has made the writer.
    /// </summary>
    public void Say(string line) => Writer?.SetText(line, null);

    // Clear of the showcase's tabs above and its caption below.
    private static readonly float s_top = -ShowcaseStage.TABS_HEIGHT, s_bottom = ShowcaseStage.CAPTION_HEIGHT;

    /// <summary>
    /// Lays everything out from the top down with offsets from s_top, and the touch row from
    /// s_bottom up. The background comes first so that the rest is drawn over it. Call it once,
    /// before the demo starts.
    /// </summary>
    public void Build()
    {
        var bg = Box(m_root, "Background", Center, Vector2.Zero, new Vector2(540, 960), s_back);
        bg.RectTransform.StretchToParent();
        bg.RaycastTarget = false;
        Label(m_root, "Title", "PROGRESSION", 44, Top, new Vector2(0, s_top - 34), new Vector2(520, 54), color: s_gold, face: Typeface.Display);

        // Score, coins and gems: three cards.
        var score = Card("ScoreCard", new Vector2(-175, s_top - 122), "SCORE");
        // The pattern for each widget below: an inactive holder, the component with its labels
        // assigned, then activation. Activated earlier, the widget could start with its fields
        // still empty.
        var scoreW = Inactive(score, "Score");
        var sw = scoreW.AddComponent<ScoreWidget>();
        sw.m_where = ScoreWidget.TYPE.GAME;
        sw.m_score = Number(scoreW.Transform, "Value", Color.White, 0);
        sw.m_bestScore = Label(score, "Best", "", 15, Bottom, new Vector2(40, 12), new Vector2(60, 20), TextAnchor.MiddleLeft, s_faint);
        Label(score, "BestCaption", "best", 15, Bottom, new Vector2(-22, 12), new Vector2(60, 20), TextAnchor.MiddleRight, s_faint);
        scoreW.SetActive(true);

        var coins = Card("CoinCard", new Vector2(0, s_top - 122), "COINS");
        var coinW = Inactive(coins, "Coins");
        var cw = coinW.AddComponent<CoinWidget>();
        cw.m_currentMoney = Number(coinW.Transform, "Value", s_gold, 0);
        coinW.SetActive(true);

        var gems = Card("GemCard", new Vector2(175, s_top - 122), "GEMS");
        var gemW = Inactive(gems, "Gems");
        var gw = gemW.AddComponent<ResourcesWidget>();
        gw.m_resource = GEMS;
        gw.m_resourcePrefix = "x ";
        gw.m_currentValue = Number(gemW.Transform, "Value", s_pink, 0);
        gemW.SetActive(true);

        // Experience: level, next level and a bar that fills as points come in.
        var xpCard = Box(m_root, "XpCard", Top, new Vector2(0, s_top - 222), new Vector2(500, 64), s_card, 16);
        var xpW = Inactive(xpCard.Transform, "Experience");
        Box(xpW.Transform, "Track", Center, Vector2.Zero, new Vector2(300, 18), new Color(1, 1, 1, 0.15f), 9);
        var fill = Box(xpW.Transform, "Fill", Center, Vector2.Zero, new Vector2(300, 18), s_mint, 0);
        // A filled image shows just a part of its width, so the widget can move the bar by
        // changing the fill and leave the box size alone. The faint track of the same size behind
        // it shows the rest.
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
        const int ROWS = 5;
        var panel = Box(m_root, "Ranking", Top, new Vector2(0, s_top - 433), new Vector2(500, 334), s_card, 16);
        m_board = panel.Transform;
        Label(panel.Transform, "Caption", "RIVALS", 22, Top, new Vector2(0, -22), new Vector2(480, 30), color: s_faint);
        var holder = Inactive(panel.Transform, "Rows");
        // The arrays run in parallel: index i is the same row in all of them, and each needs ROWS
        // entries.
        var w = holder.AddComponent<RealTimeRankingWidget>();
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
            // Row centres lie 44 apart, from -62 to -238 for five rows, which leaves 6 between
            // rows 38 high.
            var row = Row(holder.Transform, "Row" + i, new Vector2(0, -62 - i * 44), w.m_otherColor);
            w.m_elements[i] = row.SceneObject;
            w.m_rankingRenderers[i] = row;
            // The place number and its colour belong to the position, not to the player, so the
            // label is written once and not handed to the widget. The first three places get their
            // own colours and the rest the faint one.
            var place = Label(row.Transform, "Place", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20, new Vector2(0, 0.5f),
                new Vector2(26, 0), new Vector2(40, 38), color: i switch { 0 => RankingColors.Yellow, 1 => new Color(0.8f, 0.8f, 0.8f, 1f), 2 => RankingColors.Magenta, _ => s_faint });
            place.Typeface = Typeface.Display;
            w.m_rankingNames[i] = Label(row.Transform, "Name", "", 20, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(240, 38), TextAnchor.MiddleLeft);
            w.m_rankingPoints[i] = Label(row.Transform, "Points", "", 20, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 38), TextAnchor.MiddleRight);
        }
        // One more row at -286, set 4 further off than the usual spacing to keep it apart from the
        // ranked five. Its place label is given to the widget, since this row's rank is not fixed.
        var extra = Row(holder.Transform, "Extra", new Vector2(0, -62 - ROWS * 44 - 4), s_mint);
        w.m_extraElement = extra.SceneObject;
        w.m_rankingExtraRenderer = extra;
        w.m_extraRank = Label(extra.Transform, "Place", "", 20, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(40, 38), color: s_faint);
        w.m_rankingExtraName = Label(extra.Transform, "Name", "", 20, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(240, 38), TextAnchor.MiddleLeft, s_mint);
        w.m_rankingExtraPoints = Label(extra.Transform, "Points", "", 20, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 38), TextAnchor.MiddleRight);
        holder.SetActive(true);
    }

    /// <summary>
    /// The 464 by 32 face inside the 470 by 38 box leaves a rim 3 wide. It returns the outer image,
    /// so a widget that recolours the row touches the rim and leaves the dark face alone.
    /// </summary>
    private static Image Row(Transform parent, string name, Vector2 pos, Color edge)
    {
        var row = Box(parent, name, Top, pos, new Vector2(470, 38), edge, 10);
        Box(row.Transform, "Face", Center, Vector2.Zero, new Vector2(464, 32), s_back, 7);
        return row;
    }

    /// <summary>
    /// The card spans -250 to -90 and the bubble -80 to 250, which lines their outer edges up with
    /// the 500 wide panels above.
    /// </summary>
    private void BuildTimerAndWriter()
    {
        var card = Box(m_root, "TimerCard", Top, new Vector2(-170, s_top - 652), new Vector2(160, 80), s_card, 16);
        Label(card.Transform, "Caption", "TIME LEFT", 14, Top, new Vector2(0, -12), new Vector2(150, 18), color: s_faint);
        var tw = Inactive(card.Transform, "Timer");
        var timer = tw.AddComponent<TimerWidget>();
        timer.m_displayFormat = TimerWidget.Format.MINUTES_SECONDS;
        timer.m_display = Label(tw.Transform, "Time", "01:00", 34, Center, new Vector2(0, -8), new Vector2(150, 44), color: Color.White, face: Typeface.Display);
        tw.SetActive(true);
        Timer = timer;

        var bubble = Box(m_root, "Bubble", Top, new Vector2(85, s_top - 652), new Vector2(330, 80), new Color(1, 1, 1, 0.92f), 18);
        var writerObj = Inactive(bubble.Transform, "Writer");
        Place(writerObj, Center, Vector2.Zero, new Vector2(306, 70));
        // The writer gets no reference to this text, so the two must sit on the same object.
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
        var area = Box(m_root, "TouchArea", Bottom, new Vector2(-95, s_bottom + 86), new Vector2(300, 84), new Color(0.25f, 0.88f, 0.64f, 0.25f), 20);
        var caption = Label(area.Transform, "Caption", "HOLD HERE", 24, Center, Vector2.Zero, new Vector2(300, 84), color: s_mint, face: Typeface.Display);
        // These go on an object that is already active. That works for TouchFeedback because its
        // OnCreate only subscribes, and the fields set on the next line are not read until an
        // input arrives.
        area.SceneObject.AddComponent<TouchArea>();
        var feedback = area.SceneObject.AddComponent<TouchFeedback>();
        (feedback.Area, feedback.Caption, feedback.Held, feedback.Idle, feedback.Ink) = (area, caption, s_mint, new Color(0.25f, 0.88f, 0.64f, 0.25f), s_back);

        var toggleBox = Box(m_root, "SoundToggle", Bottom, new Vector2(165, s_bottom + 86), new Vector2(180, 84), s_card, 20);
        var toggleObj = Inactive(toggleBox.Transform, "Toggle");
        // Both labels fill the same spot, and the widget is given the two objects to switch
        // between.
        var on = Label(toggleObj.Transform, "On", "SOUND ON", 22, Center, Vector2.Zero, new Vector2(180, 90), color: s_gold).SceneObject;
        var off = Label(toggleObj.Transform, "Off", "SOUND OFF", 22, Center, Vector2.Zero, new Vector2(180, 90), color: s_faint).SceneObject;
        var toggle = toggleObj.AddComponent<SoundToggleWidget>();
        (toggle.m_on, toggle.m_off) = (on, off);
        // The button sits on the visible box so the whole card can be pressed, while the toggle
        // lives on the child. The listener is bound by method name, and nameof keeps that name
        // tied to the real method.
        var button = toggleBox.SceneObject.AddComponent<Button>();
        button.AddPersistentListener(toggle, nameof(SoundToggleWidget.OnMusicTooglePressed));
        toggleObj.SetActive(true);
        // The leaders' names as the board has them, after every re-sort.
        var footer = Label(m_root, "Footer", "", 16, Bottom, new Vector2(0, s_bottom + 24), new Vector2(520, 24), color: s_faint);
        // Line is assigned after the component is added, which is why Write tolerates null; the
        // next change of the ranking fills the text.
        footer.SceneObject.AddComponent<LeadersLine>().Line = footer;
    }

    /// <summary>
    /// The run's results over the level bar and the board: the game-over score widget (its record badges, its
    /// sound, and the end of the run's score) and the whole board as it stands, one cell per player.
    /// </summary>
    public void ShowResults()
    {
        // Clears any panel still standing, so calling this twice does not stack two.
        HideResults();
        // Covers s_top - 190 to s_top - 606, from the upper edge of the level bar to just below
        // the board.
        var panel = Box(m_root, "Results", Top, new Vector2(0, s_top - 398), new Vector2(500, 416), new Color(0.16f, 0.2f, 0.36f, 1f), 16);
        m_results = panel.SceneObject;
        // With the panel inactive, activating the children further down does not start them yet.
        // They come alive when the panel does, once the badges, list and cell model are all in
        // place.
        m_results.SetActive(false);
        Label(panel.Transform, "Caption", "RESULTS", 24, Top, new Vector2(0, -24), new Vector2(480, 30), color: s_gold, face: Typeface.Display);

        var scoreObj = Inactive(panel.Transform, "Score");
        var sw = scoreObj.AddComponent<ScoreWidget>();
        sw.m_where = ScoreWidget.TYPE.GAMEOVER;
        sw.m_score = Label(scoreObj.Transform, "Value", "", 34, Top, new Vector2(-120, -70), new Vector2(200, 44), color: Color.White, face: Typeface.Display);
        Label(scoreObj.Transform, "BestCaption", "best", 15, Top, new Vector2(-140, -102), new Vector2(60, 20), TextAnchor.MiddleRight, s_faint);
        sw.m_bestScore = Label(scoreObj.Transform, "Best", "", 15, Top, new Vector2(-78, -102), new Vector2(60, 20), TextAnchor.MiddleLeft, s_faint);
        // Both badges share one spot and start hidden; the score widget holds them and decides
        // about showing them.
        sw.m_bestTag = Badge(scoreObj.Transform, "NewBest", "NEW BEST!", s_gold, new Vector2(110, -80));
        sw.m_dailyBestTag = Badge(scoreObj.Transform, "DailyBest", "BEST TODAY", s_mint, new Vector2(110, -80));
        scoreObj.SetActive(true);

        // One cell per participant, laid out down the list in board order.
        var list = Inactive(panel.Transform, "Board");
        // Room for twelve players, the eleven rivals and the local one, each a cell 24 high plus a
        // spacing of 1. A change to the number of rivals or the cell height has to be carried over
        // here.
        var listRect = Place(list, Top, new Vector2(0, -258), new Vector2(470, 12 * 25));
        listRect.Pivot = new Vector2(0.5f, 0.5f);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 1;
        var widget = list.AddComponent<RankingWidget>();
        widget.m_layout = layout;
        widget.m_cellModel = CellTemplate();
        list.SetActive(true);
        m_results.SetActive(true);
    }

    /// <summary>
    /// May be called with no results up. The field is cleared as well, so the destroyed panel is
    /// not used again.
    /// </summary>
    public void HideResults()
    {
        if (m_results != null) SceneObject.Destroy(m_results);
        m_results = null;
    }

    private static SceneObject Badge(Transform parent, string name, string text, Color colour, Vector2 pos)
    {
        var badge = Box(parent, name, Top, pos, new Vector2(170, 40), colour, 20);
        Label(badge.Transform, "Text", text, 20, Center, Vector2.Zero, new Vector2(170, 40), color: s_back, face: Typeface.Display);
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    /// <summary>
    /// Builds the model from which the ranking widget makes its cells. It is detached and inactive,
    /// so it neither shows up as a row itself nor runs while its fields are being set.
    /// </summary>
    private static RankingCell CellTemplate()
    {
        var cell = SceneObject.CreateDetached("Cell");
        cell.SetActive(false);
        Place(cell, Top, Vector2.Zero, new Vector2(470, 24));
        var back = cell.AddComponent<Image>();
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        var c = cell.AddComponent<RankingCell>();
        c.m_renderer = back;
        // Makes the cell use m_playerColor for the local player and m_otherColor for the others.
        c.m_colorLocalPlayerDifferent = true;
        c.m_playerColor = new Color(0.25f, 0.88f, 0.64f, 0.35f);
        c.m_otherColor = new Color(1, 1, 1, 0.05f);
        c.m_normalColor = s_faint;
        c.m_secondColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        c.m_pointsPrefix = "";
        c.m_pointsSuffix = " pts";
        c.m_position = Label(cell.Transform, "Place", "", 16, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(36, 24), face: Typeface.Display);
        c.m_name = Label(cell.Transform, "Name", "", 16, new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(220, 24), TextAnchor.MiddleLeft);
        c.m_points = Label(cell.Transform, "Points", "", 16, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 24), TextAnchor.MiddleRight);
        return c;
    }

    // ---- building blocks -------------------------------------------------

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Center = new(0.5f, 0.5f);

    /// <summary>
    /// Returns the card's transform so the caller can hang its widget holder and extra labels on
    /// it.
    /// </summary>
    private Transform Card(string name, Vector2 pos, string caption)
    {
        var card = Box(m_root, name, Top, pos, new Vector2(160, 110), s_card, 16);
        Label(card.Transform, "Caption", caption, 16, Top, new Vector2(0, -16), new Vector2(150, 22), color: s_faint);
        return card.Transform;
    }

    /// <summary>
    /// A large figure reading "0" until its widget writes to it; y shifts it from its usual place 4
    /// below the centre.
    /// </summary>
    private static Text Number(Transform parent, string name, Color color, int y) =>
        Label(parent, name, "0", 34, Center, new Vector2(0, y - 4), new Vector2(156, 46), color: color, face: Typeface.Display);

    /// <summary>
    /// Makes a holder that is switched off before anything is added and stretched over its parent,
    /// so anchors used inside it behave as if set on the parent. The caller must activate it once
    /// the widget's fields are set.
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

/// <summary>Lights the touch area while it is held (subscribed for the area's life only).</summary>
public sealed class TouchFeedback : Component
{
    public Image? Area;
    public Text? Caption;
    /// <summary>
    /// Held colours the box while pressed and the caption while not; Ink is the caption's colour on
    /// the lit box.
    /// </summary>
    public Color Held, Idle, Ink;

    /// <summary>
    /// The very delegate that was subscribed, kept so that OnDestroy removes the same one.
    /// TouchArea.Input is static and outlives this object, so a handler left behind would go on
    /// being called after the object is gone.
    /// </summary>
    private Action<TouchArea.PressType>? m_handler;

    protected override void OnCreate()
    {
        m_handler = OnInput;
        TouchArea.Input += m_handler;
    }

    protected override void OnDestroy()
    {
        if (m_handler != null) TouchArea.Input -= m_handler;
    }

    /// <summary>
    /// Any press type other than DOWN counts as a release. Either target may be missing: the box is
    /// coloured without a caption, and the caption without a box.
    /// </summary>
    private void OnInput(TouchArea.PressType press)
    {
        bool down = press == TouchArea.PressType.DOWN;
        if (Area != null) Area.Color = down ? Held : Idle;
        if (Caption == null) return;
        Caption.Color = down ? Ink : Held;
        Caption.Value = down ? "HELD!" : "HOLD HERE";
    }
}

/// <summary>Names the board's three leaders after every re-sort, so the line always matches the board.</summary>
public sealed class LeadersLine : Component
{
    public Text? Line;

    private Action? m_handler;

    /// <summary>
    /// Writes once straight away as well, since a board that is already sorted may not raise the
    /// event again soon.
    /// </summary>
    protected override void OnCreate()
    {
        m_handler = Write;
        Ranking.RankingChanged += m_handler;
        Write();
    }

    /// <summary>
    /// The event is static, so the handler has to be taken off here; m_handler is still null if
    /// OnCreate never ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (m_handler != null) Ranking.RankingChanged -= m_handler;
    }

    /// <summary>
    /// Takes the first three names in board order, or fewer on a smaller board: two players give
    /// "Leading: A · B", and an empty board gives an empty line.
    /// </summary>
    private void Write()
    {
        if (Line == null) return;
        var board = Ranking.RankedPlayers;
        int n = Math.Min(3, board.Count);
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = board[i].Name;
        Line.Value = n == 0 ? "" : "Leading: " + string.Join(" · ", names);
    }
}

/// <summary>The showcase's own sounds and switches: a chime for records, a blip for typing, made in code.</summary>
public sealed class ShowcaseAudio : IGameplayAudio
{
    /// <summary>
    /// Made by Play at the first sound that is let through and reused after that.
    /// </summary>
    private AudioSource? m_source;
    /// <summary>
    /// Each clip is synthesised at its first use and then kept, so later calls cost no new samples.
    /// </summary>
    private AudioClip? m_record, m_talk;

    public bool MusicEnabled { get; set; } = true;
    public bool SfxEnabled { get; set; } = true;

    /// <summary>
    /// Two triangle tones end to end, 784 Hz for 0.12 seconds and 1175 Hz for 0.25, a rising fifth
    /// of 0.37 seconds in all. The clip is made even when effects are off, because the argument is
    /// evaluated before Play checks the switch.
    /// </summary>
    public void PlayNewRecord() => Play(m_record ??= Synth.ToClip("Record", Synth.Concat(
        Synth.Shape(Synth.Tone(Waveform.Triangle, 784f, 0.12f, 0.5f), new Envelope(0.005f, 0.05f, 0.6f, 0.05f)),
        Synth.Shape(Synth.Tone(Waveform.Triangle, 1175f, 0.25f, 0.5f), new Envelope(0.005f, 0.1f, 0.5f, 0.15f)))));

    /// <summary>
    /// At 0.035 seconds it is about as short as the writer's 0.03 second letter pause, which keeps
    /// it a tick and not a tone.
    /// </summary>
    public void PlayTalk() => Play(m_talk ??= Synth.ToClip("Talk",
        Synth.Shape(Synth.Tone(Waveform.Square, 660f, 0.035f, 0.15f), new Envelope(0.002f, 0.01f, 0.5f, 0.015f))));

    private void Play(AudioClip clip)
    {
        // Checked before the source is created, so a muted showcase adds no audio object to the
        // scene.
        if (!SfxEnabled) return;
        if (m_source == null) m_source = new SceneObject("Showcase audio").AddComponent<AudioSource>();
        m_source.PlayOneShot(clip);
    }
}
