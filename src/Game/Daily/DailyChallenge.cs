using System.Globalization;
using System.Text;
using Platform;
using ZQCore;
using ZQGameplay;

/// <summary>
/// The daily challenge: one level a day, composed from track chunks with the shared generator seeded by the
/// date alone (never the clock), so a date gives the same layout on every machine. Its best points and the run
/// of consecutive days won are kept in the "Daily" save-data bucket.
/// </summary>
public static class DailyChallenge
{
    public const string DATE_FORMAT = "yyyy-MM-dd";

    /// <summary>The chunks a day's level is made of, and the difficulty they sit around (of the five, the middle one).</summary>
    public const int CHUNK_COUNT = 4, MIDDLE_DIFFICULTY = 2;

    /// <summary>The daily's target: the shipped middle levels ask about as much, whatever their number of good runs.</summary>
    public const int TARGET = 4500;

    /// <summary>The looped level whose world and piece set the daily level borrows: one in the middle of the ramp.</summary>
    public const int LOOKS_LIKE_LEVEL = 7;

    public static readonly Setting Best = new("DAILY_BEST", 0, 0, int.MaxValue);
    public static readonly Setting Streak = new("DAILY_STREAK", 0, 0, int.MaxValue);
    /// <summary>The day number of the last daily won (0: none yet).</summary>
    public static readonly Setting LastDay = new("DAILY_LAST_DAY", 0, 0, int.MaxValue);

    public static readonly IReadOnlyList<Setting> All = new[] { Best, Streak, LastDay };

    // Track chunks by difficulty, easiest first: as many bad or bomb groups as runs of good groups, as the shipped
    // levels alternate them, and a bomb only behind a bad group (the hole has closed by then), as they place it.
    private static readonly string[][] s_chunks =
    {
        new[] { "SPAWN GOOD 15 17\nSPAWN BAD", "SPAWN GOOD 14 16\nSPAWN BAD" },
        new[] { "SPAWN GOOD 13 15\nSPAWN BAD", "SPAWN BAD\nSPAWN GOOD 13 15" },
        new[] { "SPAWN GOOD 12 14\nSPAWN BAD", "SPAWN BAD\nSPAWN BOMB\nSPAWN GOOD 13 15\nSPAWN GOOD 12 14" },
        new[] { "SPAWN BAD\nSPAWN BOMB\nSPAWN GOOD 12 14\nSPAWN GOOD 11 13", "SPAWN BAD\nSPAWN GOOD 12 14" },
        new[] { "SPAWN BAD\nSPAWN BOMB\nSPAWN GOOD 11 13\nSPAWN GOOD 11 13", "SPAWN GOOD 11 13\nSPAWN BAD" },
    };

    /// <summary>"today" (the device's date) or a calendar date written yyyy-MM-dd; anything else is a <see cref="UsageException"/>.</summary>
    public static DateOnly Parse(string text)
    {
#pragma warning disable RS0030 // "today" asks for the device's date; the layout is seeded by the date, never the clock
        if (text == "today") return DateOnly.FromDateTime(DateTime.Now);
#pragma warning restore RS0030
        if (DateOnly.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        throw new UsageException($"--daily needs a calendar date written {DATE_FORMAT} or today, not '{text}'");
    }

    public static string Name(DateOnly date) => date.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>The day's level as level-script text (a TARGET line, then the chunks' SPAWN runs); the generator is left where it stood.</summary>
    public static string Compose(DateOnly date)
    {
        var saved = GameRandom.State;
        try
        {
            GameRandom.InitState(date.DayNumber + Chunks.RandomSeedFudge);
            // Each chunk within one of the middle difficulty, as the chunk loader scales a scenario's chunks round its own.
            var spawns = new StringBuilder();
            for (int i = 0; i < CHUNK_COUNT; i++)
            {
                int difficulty = Math.Clamp(GameRandom.Range(MIDDLE_DIFFICULTY - 1, MIDDLE_DIFFICULTY + 2), 0, s_chunks.Length - 1);
                var list = s_chunks[difficulty];
                string chunk = list[GameRandom.Range(0, list.Length)];
                spawns.Append(chunk).Append('\n');
            }
            // The last hazard and the finish straight every level ends with.
            spawns.Append("SPAWN BAD\nSPAWN GOOD 15 17\n");
            return "LEVEL 1\nTARGET " + TARGET.ToString(CultureInfo.InvariantCulture) + "\n" + spawns;
        }
        finally
        {
            GameRandom.State = saved;
        }
    }

    /// <summary>The day's level as commands.</summary>
    public static List<Command> Commands(DateOnly date) => ComandParser.Parse(Compose(date))[0];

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
}
