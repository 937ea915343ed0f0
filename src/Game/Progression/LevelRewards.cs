using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>
/// On the level-complete screen: pays the level (the coin and experience widgets on the screen count it
/// up), and every few levels swaps the stars for the rivals board.
/// </summary>
public sealed class LevelRewards : Component
{
    /// <summary>Keys of <see cref="Strings"/>: the experience earned, the board's caption and the caption with the level won.</summary>
    public const string XP_KEY = "complete.xp", RIVALS_KEY = "complete.rivals", RIVALS_BEST_KEY = "complete.rivals_best";
    /// <summary>The key of a daily's line on the card: the map's "BEST n · STREAK n".</summary>
    public const string DAILY_RECORD_KEY = "levels.daily_record";

    public Text? CoinsEarned { get; set; }
    public Text? XpEarned { get; set; }
    public SceneObject? Board { get; set; }
    public Text? BoardCaption { get; set; }
    public SceneObject[] HiddenByBoard { get; set; } = Array.Empty<SceneObject>();
    /// <summary>A daily's best and streak of days, with this win counted; hidden after a level of the map.</summary>
    public Text? DailyRecord { get; set; }

    [NoClone] private PlayerProgression.Reward m_reward;
    [NoClone] private long m_moneyBefore;
    [NoClone] private float m_xpBefore;

    public PlayerProgression.Reward Reward => m_reward;

    protected override void OnCreate()
    {
        var progression = PlayerProgression.Ensure();
        // The screen's own creation has just counted the level (a replay's win counts nothing on, and is paid too).
        int won = GameManager.Instance.OrNull()?.LastWonDisplayLevel ?? 0;
        // Paid in the same frame as the level counters move on: an autosave (or a kill) between the two would
        // keep a level counted with its coins and experience never paid.
        m_moneyBefore = SimpleBank.Instance.OrNull()?.Money ?? 0;
        m_xpBefore = ExperienceManager.Instance.OrNull()?.CurrentXPNormalized ?? 0f;
        m_reward = progression.PayLevel(won);
        var run = RunTracker.Find().OrNull()?.Current ?? new AttemptPlay(0, 0, 0, 1);
        // The points the card shows (the HUD's), as the best score does.
        LevelBests.Record(Engine.Current.Settings, won, StarRating.Stars(run), m_reward.Score);
        GameCounts.RecordWin(m_reward.PeakMultiplier);
        var daily = GameManager.Instance.OrNull()?.DailyDate;
        if (daily is { } day) DailyChallenge.RecordWin(day, m_reward.Score);
        if (DailyRecord != null)
        {
            if (daily is not null) DailyRecord.ShowKey(DAILY_RECORD_KEY, DailyChallenge.StoredBest.ToString("N0", Language.Info.Culture), DailyChallenge.StoredStreak);
            DailyRecord.SceneObject.SetActive(daily is not null);
        }
        if (CoinsEarned != null) CoinsEarned.Value = "+" + m_reward.Coins.ToString(CultureInfo.InvariantCulture);
        if (XpEarned != null) XpEarned.ShowKey(XP_KEY, m_reward.Xp);
        int best = PlayerHole.BestPoints();
        bool board = PlayerProgression.BoardDue(won) && Board != null;
        if (board)
        {
            progression.PrepareBoard(best);
            if (BoardCaption != null) BoardCaption.ShowKey(RIVALS_BEST_KEY, won);
        }
        // Before the widgets below are created: the board's rows read the sorted list as they come up.
        if (Board != null) Board.SetActive(board);
        foreach (var o in HiddenByBoard)
            if (o != null) o.SetActive(!board);
    }

    protected override void OnStart()
    {
        // The widgets below were created on the new balance and progress: they count up to it from the old.
        var coins = new List<CoinWidget>();
        GetComponentsInChildren(coins, includeInactive: true);
        foreach (var c in coins)
        {
            long now = c.Target;
            c.SetValue(m_moneyBefore, false);
            c.SetValue(now, true);
        }
        if (m_reward.LevelUp) return; // a level-up sets the bar at once
        var bars = new List<ExperienceWidget>();
        GetComponentsInChildren(bars, includeInactive: true);
        foreach (var b in bars)
        {
            float now = b.Target;
            b.SetValue(m_xpBefore, false);
            b.SetValue(now, true);
        }
    }
}
