using Platform;
using UI;
using ZQGameplay;

/// <summary>
/// One autoplayed or hand-played run seen from outside the game: records every attempt, writes the report,
/// checks the game at every start screen, and says when the wanted number of levels is won or the run is hopeless.
/// </summary>
public sealed class PlaySession : IDisposable
{
    /// <summary>Attempts on one level before a run gives up on it.</summary>
    public const int DEFAULT_ATTEMPT_CAP = 25;
    /// <summary>How a hopeless run's one line begins.</summary>
    public const string GAVE_UP = "autoplay gave up";
    /// <summary>Simulated seconds without an attempt starting or ending before a run counts as stuck.</summary>
    public const double STUCK_SECONDS = 600;
    // The start screen has settled (old attempt torn down, new tracks laid out) well before the player taps it.
    private const double CHECK_AFTER_SECONDS = 0.5;

    private readonly Engine m_engine;
    private readonly int? m_levels;
    private readonly int m_attemptCap;
    private readonly ReportWriter? m_report;
    private readonly bool m_checkStartScreens;
    private readonly bool m_collectAtEveryCheck;
    private readonly List<StartScreenCheck> m_checks = new();
    private readonly List<VeggieSpawner> m_tracks = new();
    private readonly List<VoxelPrefab> m_groups = new();
    private readonly List<ZQCore.UI.PopUpBase> m_popUps = new();

    private int m_won;
    private int m_attemptsOnLevel;
    private double m_lastProgress;
    private UI.Screen? m_startScreen;
    private double m_startScreenSince;
    private bool m_checked;

    /// <param name="collectAtEveryCheck">
    /// Take each start screen's memory after a full collection: exact, for a leak check, but every forced collection
    /// starts the runtime's allocation budget afresh, so the collections counted in play are no longer the game's own.
    /// Otherwise only the first start screen collects (before any attempt is measured) and the run's end is measured
    /// apart (<see cref="CollectedManagedBytes"/>).
    /// </param>
    public PlaySession(Engine engine, int? levels, ReportWriter? report, bool checkStartScreens, int attemptCap = DEFAULT_ATTEMPT_CAP,
        bool collectAtEveryCheck = false)
    {
        m_engine = engine;
        m_collectAtEveryCheck = collectAtEveryCheck;
        m_levels = levels;
        m_report = report;
        m_checkStartScreens = checkStartScreens;
        m_attemptCap = attemptCap;
        Recorder = new AttemptRecorder(engine);
        Recorder.Finished += OnFinished;
    }

    public AttemptRecorder Recorder { get; }

    /// <summary>Every check's memory was taken after a full collection.</summary>
    public bool CollectsAtEveryCheck => m_collectAtEveryCheck;

    /// <summary>Managed memory after a full collection now: for the end of a run, once no attempt is measured any more.</summary>
    public static long CollectedManagedBytes() => GC.GetTotalMemory(forceFullCollection: true);

    /// <summary>One check per start screen, in order.</summary>
    public IReadOnlyList<StartScreenCheck> Checks => m_checks;

    public int LevelsWon => m_won;

    /// <summary>The wanted levels are won and the game is back at the start screen with its counters moved on.</summary>
    public bool Done { get; private set; }

    /// <summary>Why the run stopped short, or null.</summary>
    public string? GaveUp { get; private set; }

    public bool Over => Done || GaveUp is not null;

    /// <summary>Call after every frame with the frame's wall milliseconds.</summary>
    public void AfterFrame(double frameMs)
    {
        Recorder.AfterFrame(frameMs);
        double now = m_engine.Clock.Seconds;
        var screen = ScreenManager.Instance.OrNull()?.GetCurrentScreen();
        if (screen is StartScreen && screen != m_startScreen)
        {
            m_startScreen = screen;
            m_startScreenSince = now;
            m_checked = false;
        }
        if (screen is StartScreen && !m_checked && now - m_startScreenSince >= CHECK_AFTER_SECONDS && !Recorder.InAttempt)
        {
            m_checked = true;
            m_lastProgress = now;
            if (m_checkStartScreens) m_checks.Add(Check());
            if (m_levels is { } wanted && m_won >= wanted) Done = true;
        }
        if (m_levels is not null && GaveUp is null && now - m_lastProgress > STUCK_SECONDS)
            GaveUp = $"{GAVE_UP}: nothing happened for {STUCK_SECONDS:0} simulated seconds on level {GameManager.Instance.OrNull()?.DisplayLevel ?? 0}";
    }

    private void OnFinished(AttemptReport report)
    {
        m_lastProgress = m_engine.Clock.Seconds;
        m_report?.Write(report);
        if (report.Won)
        {
            m_won++;
            m_attemptsOnLevel = 0;
            return;
        }
        m_attemptsOnLevel++;
        if (m_levels is not null && m_attemptsOnLevel >= m_attemptCap)
            GaveUp = $"{GAVE_UP}: level {report.DisplayLevel} was not won in {m_attemptCap} attempts";
    }

    private StartScreenCheck Check()
    {
        // The group pool is a cache the content bounds; a leak check that collects at every start screen weighs
        // what the game holds beside it (the pool refills in the next attempt).
        if (m_collectAtEveryCheck) GameManager.Instance.OrNull()?.Groups.OrNull()?.Clear();
        m_tracks.Clear();
        m_engine.Scenes.FindActiveComponents(m_tracks);
        int trackObjects = 0;
        int groups = 0;
        foreach (var track in m_tracks)
        {
            trackObjects += CountTree(track.SceneObject);
            m_groups.Clear();
            track.SceneObject.GetComponentsInChildren(m_groups, includeInactive: true);
            groups += m_groups.Count;
        }
        // The idle groups the pool keeps follow the layouts too.
        var idle = GameManager.Instance.OrNull()?.Groups.OrNull()?.IdleRoot;
        if (idle != null)
        {
            trackObjects += CountTree(idle) - 1;
            m_groups.Clear();
            idle.GetComponentsInChildren(m_groups, includeInactive: true);
            groups += m_groups.Count;
        }
        // A pop-up (the damage notice on the first start screen) is not part of what should stay the same.
        int popUpObjects = 0;
        m_popUps.Clear();
        m_engine.Scenes.FindActiveComponents(m_popUps);
        foreach (var popUp in m_popUps) popUpObjects += CountTree(popUp.SceneObject);
        var subscribers = new Dictionary<string, int>(GameplayEvents.SubscriberCounts());
        // Every group of the fresh layout (and every idle one) listens for the target; that count follows the random layouts.
        subscribers["AllCubesAteEvent"] -= groups;
        var settings = m_engine.Settings;
        return new StartScreenCheck(
            m_won,
            Recorder.Reports.Count,
            m_engine.Scenes.CountObjects() - trackObjects - popUpObjects,
            subscribers,
            GC.GetTotalMemory(forceFullCollection: m_collectAtEveryCheck || m_checks.Count == 0),
            settings.GetInt(GameProgressManager.LEVEL_KEY, 0),
            GameManager.StoredDisplayLevel(settings),
            GameManager.StoredLoopedLevel(settings));
    }

    private static int CountTree(SceneObject root)
    {
        int n = 1;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i).SceneObject);
        return n;
    }

    public void Dispose()
    {
        Recorder.Finished -= OnFinished;
        Recorder.Dispose();
    }
}
