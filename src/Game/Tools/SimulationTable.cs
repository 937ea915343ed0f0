/*
 * Renders one row per LevelStats, either as aligned text with a legend or as comma-separated
 * values. Both forms format with the invariant culture, so a decimal comma can't split a CSV
 * field, and both send figures that may be NaN through Num or Percent, which write a dash.
 */
using System.Globalization;
using System.Text;

/// <summary>The simulate command's table, for the console and as CSV.</summary>
public static class SimulationTable
{
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;

    public static string Format(IReadOnlyList<LevelStats> rows, int runs, float skill)
    {
        var sb = new StringBuilder();
        sb.Append(s_c, $"{runs} runs per level at skill {skill:0.##}; a run plays until the level is won or {PlaySession.DEFAULT_ATTEMPT_CAP} attempts\n");
        sb.Append("level  target  win rate  attempts/win  seconds/win  bombs/attempt  bad/attempt  target at  peak x (mean)  runs lost\n");
        foreach (var r in rows)
        {
            // Field widths follow the header's words, such as 12 for attempts/win, so change the
            // two together. A longer value isn't cut; it pushes the rest of its row right.
            sb.Append(s_c, $"{r.Level,5}  {r.Target,6}  {r.WinRate * 100,7:0.0}%  {Num(r.AttemptsPerWin, "0.00"),12}  {Num(r.SecondsPerWin, "0.0"),11}  {r.BombsPerAttempt,13:0.00}  {r.BadPerAttempt,11:0.00}  {Percent(r.TargetShare),9}  {r.PeakMultiplier,6} ({Num(r.MeanPeakMultiplier, "0.0"),3})  {r.RunsLost,9}\n");
        }
        sb.Append("target at: when a won attempt reached its target, as a share of its time; peak x: the highest multiplier of any attempt (the mean of each attempt's highest)\n");
        return sb.ToString();
    }

    public static string Csv(IReadOnlyList<LevelStats> rows)
    {
        var sb = new StringBuilder("level,target,win_rate,attempts_per_win,seconds_per_win,bombs_per_attempt,bad_per_attempt,runs,runs_lost,target_share,peak_multiplier,mean_peak_multiplier\n");
        foreach (var r in rows)
        {
            // Field order must match the header above. Shares stay fractions here: a win rate of
            // 0.85 is written 0.85, where the text table shows 85.0%.
            sb.Append(s_c, $"{r.Level},{r.Target},{r.WinRate:0.####},{Num(r.AttemptsPerWin, "0.####")},{Num(r.SecondsPerWin, "0.###")},{r.BombsPerAttempt:0.####},{r.BadPerAttempt:0.####},{r.Runs},{r.RunsLost},{Num(r.TargetShare, "0.####")},{r.PeakMultiplier},{Num(r.MeanPeakMultiplier, "0.##")}\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Takes a fraction and rounds to whole percents: 0.734 gives 73%.
    /// </summary>
    private static string Percent(double v) => double.IsNaN(v) ? "-" : (v * 100).ToString("0", s_c) + "%";

    private static string Num(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, s_c);
}
