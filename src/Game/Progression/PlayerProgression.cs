using Platform;
using ZQGameplay;

/// <summary>
/// The player's progression beyond the level counter: each won level pays coins into the bank and
/// experience into the experience levels (more for a higher peak multiplier), and a few computer-named
/// rivals race the player's best score on a board every few levels. Lives on its own persistent object
/// with the framework's managers, made on first use.
/// </summary>
public sealed class PlayerProgression : Component
{
    public const int COINS_BASE = 20;
    public const int COINS_PER_MULTIPLIER = 10;
    public const int XP_BASE = 50;
    public const int XP_PER_MULTIPLIER = 10;
    public const int RIVAL_COUNT = 9;
    /// <summary>The rivals board shows on the level-complete screen of every this many levels won.</summary>
    public const int BOARD_EVERY = 3;
    /// <summary>The player's name on the board (a key of <see cref="Strings"/>), in the language of the moment it is shown.</summary>
    public const string PLAYER_NAME_KEY = "rivals.you";

    /// <summary>What one won level paid.</summary>
    public readonly record struct Reward(int DisplayLevel, int PeakMultiplier, int Score, int Coins, int Xp, bool LevelUp);

    private static PlayerProgression? s_current;
    private static Engine? s_engine;

    [NoClone] private readonly List<RankedPlayer> m_rivals = new();
    [NoClone] private readonly List<Reward> m_paid = new();
    [NoClone] private RankedPlayer? m_player;
    [NoClone] private int m_peakMultiplier = 1;
    [NoClone] private int m_runScore;
    [NoClone] private BasicDelegate? m_onStarted;

    /// <summary>Rewards paid this process, in order.</summary>
    public IReadOnlyList<Reward> Paid => m_paid;

    /// <summary>The highest multiplier of the attempt in play (or just won).</summary>
    public int PeakMultiplier => m_peakMultiplier;

    /// <summary>The score of the attempt in play (or just won).</summary>
    public int RunScore => m_runScore;

    public static int CoinsFor(int peakMultiplier) => COINS_BASE + COINS_PER_MULTIPLIER * Math.Clamp(peakMultiplier, 1, 6);

    public static int XpFor(int peakMultiplier) => XP_BASE + XP_PER_MULTIPLIER * Math.Clamp(peakMultiplier, 1, 6);

    public static bool BoardDue(int wonDisplayLevel) => wonDisplayLevel > 0 && wonDisplayLevel % BOARD_EVERY == 0;

    /// <summary>The experience thresholds: running totals of 100, 140, 180 ... points for 99 levels.</summary>
    public static ExpData Thresholds() => ExpData.Accumulative(99, first: 100, growth: 40);

    /// <summary>The one instance, with the bank, the experience levels and the rivals, made on first use.</summary>
    public static PlayerProgression Ensure()
    {
        if (s_current != null && ReferenceEquals(s_engine, Engine.Current)) return s_current;
        // The rival names are shuffled from the clock, which reseeds the shared generator: put it back, so a
        // seeded run plays the same whether or not progression was touched.
        var state = GameRandom.State;
        try
        {
            var so = new SceneObject("Progression");
            so.SetActive(false);
            so.AddComponent<Experience>().m_xpData = Thresholds();
            so.AddComponent<ExperienceManager>().m_saveBetweenBoots = true;
            so.AddComponent<SimpleBank>();
            so.AddComponent<Ranking>();
            so.AddComponent<RandomAINameManager>();
            s_current = so.AddComponent<PlayerProgression>();
            s_engine = Engine.Current;
            so.SetActive(true);
            SceneObject.DontDestroyOnLoad(so);
            return s_current;
        }
        finally
        {
            GameRandom.State = state;
        }
    }

    protected override void OnCreate()
    {
        s_current = this;
        m_onStarted = OnGameStarted;
        GameplayEvents.GameStarted += m_onStarted;
        foreach (var name in RivalNames(RandomAINameManager.Instance!, RIVAL_COUNT))
        {
            var rival = new SceneObject("Rival", Transform).AddComponent<RankedPlayer>();
            rival.Init(name, false);
            m_rivals.Add(rival);
        }
        m_player = new SceneObject("Player", Transform).AddComponent<RankedPlayer>();
        m_player.Init(Strings.Get(PLAYER_NAME_KEY), true);
    }

    protected override void OnDestroy()
    {
        if (m_onStarted != null) GameplayEvents.GameStarted -= m_onStarted;
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    /// <summary>
    /// Names in the manager's shuffled order, but with at least one Han, one kana and one Hangul name among
    /// them near the top of the board, so the rivals read as players from around the world.
    /// </summary>
    public static List<string> RivalNames(RandomAINameManager names, int count)
    {
        var picked = new List<string>();
        var scripts = new string?[3];
        var others = new List<string>();
        for (int i = 0; i < RandomAINameManager.NAME_COUNT && (others.Count < count || Array.IndexOf(scripts, null) >= 0); i++)
        {
            string name = names.GetRandomName().Trim();
            int script = ScriptOf(name);
            if (script >= 0 && scripts[script] is null) scripts[script] = name;
            else if (!others.Contains(name) && Array.IndexOf(scripts, name) < 0) others.Add(name);
        }
        int o = 0, s = 0;
        for (int i = 0; i < count; i++)
        {
            // Slots 0, 1 and 3 (the top of the board) take the three scripts.
            if ((i == 0 || i == 1 || i == 3) && s < 3 && scripts[s] is { } scripted)
            {
                picked.Add(scripted);
                s++;
            }
            else if (o < others.Count)
            {
                picked.Add(others[o++]);
            }
        }
        return picked;
    }

    private static int ScriptOf(string name)
    {
        foreach (char c in name)
        {
            if (c >= 0x4E00 && c <= 0x9FFF) return 0;
            if (c >= 0x3040 && c <= 0x30FF) return 1;
            if (c >= 0xAC00 && c <= 0xD7AF) return 2;
        }
        return -1;
    }

    private void OnGameStarted()
    {
        m_peakMultiplier = 1;
        m_runScore = 0;
    }

    protected override void LateUpdate()
    {
        if (UI.ScreenManager.Instance.OrNull()?.GetCurrentScreen() is GameScreen hud)
        {
            if (hud.Multiplier > m_peakMultiplier) m_peakMultiplier = hud.Multiplier;
            m_runScore = hud.CurrentScore;
        }
    }

    /// <summary>Pays the level just won into the bank and the experience levels.</summary>
    public Reward PayLevel(int wonDisplayLevel)
    {
        int coins = CoinsFor(m_peakMultiplier), xp = XpFor(m_peakMultiplier);
        var experience = ExperienceManager.Instance!;
        int before = experience.Level;
        SimpleBank.Instance!.AddMoney(coins);
        experience.GiveXP(xp);
        var reward = new Reward(wonDisplayLevel, m_peakMultiplier, m_runScore, coins, xp, experience.Level != before);
        m_paid.Add(reward);
        return reward;
    }

    /// <summary>
    /// The rivals' scores, best first: a fixed ladder from a scraped win's points (a level pays about 3,500
    /// to 6,000) up to just above a flawless run at x6, so the place follows the player's best alone and the
    /// podium takes a strong run.
    /// </summary>
    public static readonly int[] RivalScores = { 6240, 5980, 5710, 5430, 5120, 4790, 4430, 4020, 3560 };

    /// <summary>
    /// Sets the board for the player's best: the player on their best score, each rival on their rung of
    /// the ladder, so the player starts low on the board and climbs to the top as their best grows; a tie
    /// goes to the player. Sorted at once; nothing moves until the next board.
    /// </summary>
    public void PrepareBoard(int bestScore)
    {
        m_player!.ChangeName(Strings.Get(PLAYER_NAME_KEY));
        m_player.SetPoints(Math.Max(0, bestScore));
        for (int i = 0; i < m_rivals.Count; i++)
            m_rivals[i].SetPoints(RivalScores[Math.Min(i, RivalScores.Length - 1)]);
        Ranking.Instance!.SortIfChanged();
    }

    /// <summary>The player's place on the board as last sorted, 1 for the top.</summary>
    public int PlayerPlace => m_player == null ? 0 : Ranking.RankedPlayers.IndexOf(m_player) + 1;
}
