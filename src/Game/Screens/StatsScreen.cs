using System.Globalization;
using Platform;
using ZQCore;

/// <summary>
/// The player's statistics: sessions, play time and plays from the use statistics, and the game's own counts
/// (levels won, best score, best multiplier, bombs dodged). Its back control pops it off the stack.
/// </summary>
public sealed class StatsScreen : UI.Screen
{
    /// <summary>The rows' name keys, in order.</summary>
    public static readonly string[] ROWS = { "stats.sessions", "stats.play_time", "stats.plays", "stats.levels_won", "stats.best_score", "stats.best_multiplier", "stats.bombs_dodged" };

    public Text[] Values { get; set; } = Array.Empty<Text>();

    [NoClone] private float m_refreshAt;

    protected override void OnCreate() => Refresh();

    // The play time runs on while the screen is open, and the session of this launch is counted after the first frame.
    protected override void Update()
    {
        if (Time.UnscaledSeconds < m_refreshAt) return;
        m_refreshAt = Time.UnscaledSeconds + 0.5f;
        Refresh();
    }

    /// <summary>The values in the order of <see cref="ROWS"/>.</summary>
    public static string[] Read()
    {
        var stats = Umbrella.Instance.Core?.GetUseStats();
        long seconds = Math.Max(0, stats?.GetAccumulativeSessionTimeSeconds() ?? 0);
        int best = GameCounts.BestMultiplier;
        return new[]
        {
            Number(stats?.GetNumberOfSessions() ?? 0),
            Duration(seconds),
            Number(stats?.GetTotalNumberOfPlays() ?? 0),
            Number(GameCounts.LevelsWon),
            Number(PlayerHole.BestPoints()),
            best > 0 ? "x" + best.ToString(CultureInfo.InvariantCulture) : "-",
            Number(GameCounts.BombsDodged),
        };
    }

    public void Refresh()
    {
        var values = Read();
        for (int i = 0; i < Values.Length && i < values.Length; i++) Values[i].Value = values[i];
    }

    private static string Number(long n) => Math.Max(0, n).ToString("N0", Language.Info.Culture);

    /// <summary>Play time as a player reads it: seconds under a minute, minutes under an hour, then hours and minutes.</summary>
    public static string Duration(long seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds < 60) return Strings.Format("time.seconds", seconds);
        long minutes = seconds / 60;
        if (minutes < 60) return Strings.Format("time.minutes", minutes);
        return Strings.Format("time.hours", (minutes / 60).ToString("N0", Language.Info.Culture), (minutes % 60).ToString("00", CultureInfo.InvariantCulture));
    }
}
