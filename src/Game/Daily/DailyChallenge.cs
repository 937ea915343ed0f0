using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;
using ZQCore.Utils;
using ZQGameplay;

/// <summary>
/// The daily challenge: one level a day, composed by the chunk scenario loader from the daily's track chunks
/// (chunk scenes, each carrying its SPAWN lines) with the loader seeded by the date alone (never the clock), so a
/// date gives the same layout on every machine. Its best points and the run of consecutive days won are kept in
/// the "Daily" save-data bucket.
/// </summary>
public static class DailyChallenge
{
    public const string DATE_FORMAT = "yyyy-MM-dd";

    /// <summary>The chunks a day's level is made of, and the difficulty they sit around (of the five, the middle one).</summary>
    public const int CHUNK_COUNT = 4, MIDDLE_DIFFICULTY = (int)ScenarioDifficulty.Difficulty.DIFFICULTY_MEDIUM;

    /// <summary>The daily's target: the shipped middle levels ask about as much, whatever their number of good runs.</summary>
    public const int TARGET = 4500;

    /// <summary>The looped level whose world and piece set the daily level borrows: one in the middle of the ramp.</summary>
    public const int LOOKS_LIKE_LEVEL = 7;

    /// <summary>The chunk scenes' names start so: "Daily chunk 2b" is the second chunk of the middle difficulty.</summary>
    public const string CHUNK_SCENE_PREFIX = "Daily chunk ";

    /// <summary>How far along the lane one SPAWN line of a chunk reaches: the chunk's end point is its lines' length.</summary>
    public const float LINE_LENGTH = 10f;

    // The loader's own fudge, fixed for the daily so a date keeps its layout whatever other content sets.
    private const int SEED_FUDGE = 360;

    // The last hazard and the finish straight every level ends with.
    private const string CLOSING = "SPAWN BAD\nSPAWN GOOD 15 17\n";

    public static readonly Setting Best = new("DAILY_BEST", 0, 0, int.MaxValue);
    public static readonly Setting Streak = new("DAILY_STREAK", 0, 0, int.MaxValue);
    /// <summary>The day number of the last daily won (0: none yet).</summary>
    public static readonly Setting LastDay = new("DAILY_LAST_DAY", 0, 0, int.MaxValue);

    public static readonly IReadOnlyList<Setting> All = new[] { Best, Streak, LastDay };

    /// <summary>Tests fix "today" here; null reads the device's date.</summary>
    public static Func<DateOnly>? TodayOverride { get; set; }

    // Track chunks by difficulty, easiest first: as many bad or bomb groups as runs of good groups, as the shipped
    // levels alternate them, and a bomb only behind a bad group, as they place it: right behind it (the hole has
    // closed by then) or, from the middle difficulty's harder neighbour up, behind a lone good group after it that
    // lures the hole open again.
    private static readonly string[][] s_chunks =
    {
        new[] { "SPAWN GOOD 15 17\nSPAWN BAD", "SPAWN GOOD 14 16\nSPAWN BAD" },
        new[] { "SPAWN GOOD 13 15\nSPAWN BAD", "SPAWN BAD\nSPAWN GOOD 13 15" },
        new[] { "SPAWN GOOD 13 15\nSPAWN BAD\nSPAWN BOMB\nSPAWN GOOD 13 15", "SPAWN BAD\nSPAWN BAD\nSPAWN GOOD 13 15\nSPAWN GOOD 12 14" },
        new[] { "SPAWN BAD\nSPAWN GOOD 0 1\nSPAWN BOMB\nSPAWN GOOD 13 15", "SPAWN BAD\nSPAWN GOOD 1\nSPAWN BOMB\nSPAWN GOOD 12 14" },
        new[] { "SPAWN BAD\nSPAWN GOOD 0 1\nSPAWN BOMB\nSPAWN GOOD 11 13", "SPAWN BAD\nSPAWN GOOD 1\nSPAWN BOMB\nSPAWN GOOD 11 13" },
    };

    /// <summary>"today" (the device's date) or a calendar date written yyyy-MM-dd; anything else is a <see cref="UsageException"/>.</summary>
    public static DateOnly Parse(string text)
    {
        if (text == "today") return Today;
        if (DateOnly.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        throw new UsageException($"--daily needs a calendar date written {DATE_FORMAT} or today, not '{text}'");
    }

    /// <summary>The device's date (the day the player sees on the device, so the daily turns at local midnight).</summary>
    public static DateOnly Today
    {
        get
        {
            if (TodayOverride is { } today) return today();
#pragma warning disable RS0030 // "today" asks for the device's date; the layout is seeded by the date, never the clock
            return DateOnly.FromDateTime(DateTime.Now);
#pragma warning restore RS0030
        }
    }

    public static string Name(DateOnly date) => date.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>The date as the player writes dates (the language's short date).</summary>
    public static string Shown(DateOnly date, CultureInfo culture) => date.ToString("d", culture);

    /// <summary>The loader's scenario index of a date: its day number, so the loader's own reseed (index + fudge) is the date's.</summary>
    public static int ScenarioIndex(DateOnly date) => date.DayNumber;

    // The difficulty array is drawn before the loader reseeds: from the date too, but apart from the chunk draws.
    private static int DifficultySeed(DateOnly date) => unchecked(date.DayNumber * -1640531535);

    public static string ChunkSceneName(int difficulty, int k) =>
        CHUNK_SCENE_PREFIX + difficulty.ToString(CultureInfo.InvariantCulture) + (char)('a' + k);

    /// <summary>
    /// Registers the chunk scenes with the engine: a root with its <see cref="Chunk"/>, whose end point is as long as its
    /// lines, and a <see cref="DailyChunk"/> with the lines. Registering again replaces them, so every compose may.
    /// </summary>
    public static void RegisterChunkScenes(SceneManager scenes)
    {
        for (int d = 0; d < s_chunks.Length; d++)
        {
            for (int k = 0; k < s_chunks[d].Length; k++)
            {
                string name = ChunkSceneName(d, k), lines = s_chunks[d][k];
                int count = lines.Split('\n').Length;
                scenes.Register(name, _ =>
                {
                    var root = new SceneObject(name);
                    var chunk = root.AddComponent<Chunk>();
                    chunk.m_endPoint = new Vector3(0f, 0f, count * LINE_LENGTH);
                    chunk.m_drawGizmos = false;
                    root.AddComponent<DailyChunk>().m_spawns = lines;
                });
            }
        }
    }

    // The loader's tables for the daily: four counted chunks, no starter, final, in-between or fixed lists, and a
    // total difficulty one above the middle, so the loader's draws (total - 2 to total) stay within one of it.
    private static void UseDailyTables(int scenarioIndex)
    {
        Chunks.RandomSeedFudge = SEED_FUDGE;
        Chunks.SCENARIO_START_OFFSET = Vector3.Zero;
        Chunks.CHUNK_BETWEEN_OFFSET = Vector3.Zero;
        Chunks.CHUNK_START_OFFSET = Vector3.Zero;
        Chunks.StarterChunk = "";
        Chunks.FinalChunk = "";
        Chunks.InBetweenChunk = "";
        Chunks.LevelOverride = Array.Empty<List<string>>();
        Chunks.SimpleLevels = Array.Empty<string>();
        Chunks.ScenarioSizes = new[] { CHUNK_COUNT };
        var lists = new List<string>[s_chunks.Length];
        for (int d = 0; d < lists.Length; d++)
        {
            lists[d] = new List<string>();
            for (int k = 0; k < s_chunks[d].Length; k++) lists[d].Add(ChunkSceneName(d, k));
            // The loader never draws a list's last name: the first again stands there as the spare, so every chunk comes up.
            lists[d].Add(ChunkSceneName(d, 0));
        }
        Chunks.ChunksByDifficulty = lists;
        // index / (index / 3) is 3 for every index from 9 on: every date from 0001-01-10.
        Chunks.IncreaseDifficultEveryXLevels = Math.Max(1, scenarioIndex / (MIDDLE_DIFFICULTY + 1));
    }

    /// <summary>
    /// Composes the day's level with the chunk scenario loader and hands it over once the loader has loaded and
    /// unloaded its chunks again (two frames later). The loader's settings and tables, and the shared generator, are
    /// put back at once: nothing else sees the daily's. False, and nothing composed, while the game quits (no manager).
    /// </summary>
    public static bool Compose(DateOnly date, Action<DailyLevel> composed)
    {
        ArgumentNullException.ThrowIfNull(composed);
        var manager = ScenarioManager.Instance;
        if (manager == null) return false;
        RegisterChunkScenes(Engine.Current.Scenes);
        int index = ScenarioIndex(date);
        var saved = LoaderState.Save(manager);
        var random = GameRandom.State;
        try
        {
            UseDailyTables(index);
            manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, assureEveryChunk: false);
            GameRandom.InitState(DifficultySeed(date));
            manager.GenerateScenario(index, () => Collect(manager, date, index, composed), resetPosition: true);
        }
        finally
        {
            GameRandom.State = random;
            saved.Restore(manager);
        }
        return true;
    }

    // One frame after the load: the chunk roots in the order the loader placed them make the level; then the scenario goes.
    private static void Collect(ScenarioManager manager, DateOnly date, int index, Action<DailyLevel> composed)
    {
        var roots = manager.GetChunksForLevel(index);
        var names = manager.GetLoadedChunkNames(index).ToArray();
        var spawns = new StringBuilder();
        var placed = new List<string>(roots.Count);
        foreach (var root in roots)
        {
            var chunk = root == null ? null : root.GetComponent<DailyChunk>();
            if (chunk == null) continue;
            placed.Add(root!.SceneObject.Name);
            spawns.Append(chunk.m_spawns).Append('\n');
        }
        spawns.Append(CLOSING);
        string script = "LEVEL 1\nTARGET " + TARGET.ToString(CultureInfo.InvariantCulture) + "\n" + spawns;
        var level = new DailyLevel(date, script, names, placed);
        manager.CleanScenario(index, () => composed(level));
    }

    public static int StoredBest => GameSettings.Get(Best);
    public static int StoredStreak => GameSettings.Get(Streak);

    /// <summary>
    /// A won daily: its best rises only, and the streak grows by the day after the last one won, stays for the
    /// same day again and starts again at 1 after a gap. An earlier date than the last won leaves the streak alone.
    /// </summary>
    public static void RecordWin(DateOnly date, int points)
    {
        if (points > StoredBest) GameSettings.Set(Best, points);
        int day = date.DayNumber, last = GameSettings.Get(LastDay);
        if (last != 0 && day <= last)
        {
            if (day == last && StoredStreak == 0) GameSettings.Set(Streak, 1);
            return;
        }
        GameSettings.Set(Streak, last != 0 && day == last + 1 ? Math.Max(StoredStreak, 0) + 1 : 1);
        GameSettings.Set(LastDay, day);
    }

    // What the daily changes on the loader, taken before and put back after.
    private sealed class LoaderState
    {
        private ScenarioManager.Loader m_loader;
        private ScenarioDifficulty? m_difficulty;
        private bool m_assure;
        private Vector3 m_scenarioStart, m_between, m_chunkStart;
        private string m_starter = "", m_final = "", m_inBetween = "";
        private List<string>[] m_byDifficulty = Array.Empty<List<string>>(), m_override = Array.Empty<List<string>>();
        private int[] m_sizes = Array.Empty<int>();
        private int m_every, m_fudge;
        private string[] m_simple = Array.Empty<string>();

        public static LoaderState Save(ScenarioManager manager) => new()
        {
            m_loader = manager.m_loader,
            m_difficulty = manager.m_difficultyOverride,
            m_assure = manager.m_assureEveryChunk,
            m_scenarioStart = Chunks.SCENARIO_START_OFFSET,
            m_between = Chunks.CHUNK_BETWEEN_OFFSET,
            m_chunkStart = Chunks.CHUNK_START_OFFSET,
            m_starter = Chunks.StarterChunk,
            m_final = Chunks.FinalChunk,
            m_inBetween = Chunks.InBetweenChunk,
            m_byDifficulty = Chunks.ChunksByDifficulty,
            m_override = Chunks.LevelOverride,
            m_sizes = Chunks.ScenarioSizes,
            m_every = Chunks.IncreaseDifficultEveryXLevels,
            m_fudge = Chunks.RandomSeedFudge,
            m_simple = Chunks.SimpleLevels,
        };

        public void Restore(ScenarioManager manager)
        {
            manager.Configure(m_loader, m_difficulty, m_assure);
            Chunks.SCENARIO_START_OFFSET = m_scenarioStart;
            Chunks.CHUNK_BETWEEN_OFFSET = m_between;
            Chunks.CHUNK_START_OFFSET = m_chunkStart;
            Chunks.StarterChunk = m_starter;
            Chunks.FinalChunk = m_final;
            Chunks.InBetweenChunk = m_inBetween;
            Chunks.ChunksByDifficulty = m_byDifficulty;
            Chunks.LevelOverride = m_override;
            Chunks.ScenarioSizes = m_sizes;
            Chunks.IncreaseDifficultEveryXLevels = m_every;
            Chunks.RandomSeedFudge = m_fudge;
            Chunks.SimpleLevels = m_simple;
        }
    }
}

/// <summary>The game's part of a daily chunk scene: the chunk's SPAWN lines, read once the loader has placed it.</summary>
public sealed class DailyChunk : Component
{
    public string m_spawns = "";
}

/// <summary>A composed daily: its level-script text, the chunk scenes the loader loaded and the chunks in the order it placed them.</summary>
public sealed record DailyLevel(DateOnly Date, string Script, IReadOnlyList<string> LoadedScenes, IReadOnlyList<string> PlacedChunks)
{
    /// <summary>The level as commands.</summary>
    public List<Command> Commands() => ComandParser.Parse(Script)[0];
}
