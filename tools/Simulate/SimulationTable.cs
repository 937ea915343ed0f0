/*
 * Renders the same rows of level statistics as text in two ways. Format builds the console table:
 * it turns each row into cells through the column list, and Aligned measures and pads them between
 * a heading and a footnote. Csv does not use that list but writes its own fixed set of fields.
 * Both use the invariant culture, so the output does not change with the machine's locale, and
 * both show a figure that has no value as "-".
 */
using System.Globalization;
using System.Text;

/// <summary>The simulate command's table, for the console and as CSV.</summary>
public static class SimulationTable
{
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;

    // The console table's columns: a header and a cell per row; numbers stand right-aligned under their headers.
    private static readonly (string Header, Func<LevelStats, string> Cell)[] s_columns =
    {
        ("level", r => r.Name),
        ("target", r => r.Target.ToString(s_c)),
        ("win rate", r => (r.WinRate * 100).ToString("0.0", s_c) + "%"),
        ("attempts/win", r => Num(r.AttemptsPerWin, "0.00")),
        ("seconds/win", r => Num(r.SecondsPerWin, "0.0")),
        ("bombs/attempt", r => r.BombsPerAttempt.ToString("0.00", s_c)),
        ("restarts/attempt", r => r.RestartsPerAttempt.ToString("0.00", s_c)),
        ("bad/attempt", r => r.BadPerAttempt.ToString("0.00", s_c)),
        ("target at", r => Percent(r.TargetShare)),
        ("peak x (mean)", r => $"{r.PeakMultiplier.ToString(s_c)} ({Num(r.MeanPeakMultiplier, "0.0")})"),
        ("runs lost", r => r.RunsLost.ToString(s_c)),
        ("bonus", r => r.IsBonus ? "yes" : ""),
    };

    /// <summary>"1 run", "3 runs".</summary>
    public static string Runs(int runs) => runs.ToString(s_c) + (runs == 1 ? " run" : " runs");

    /// <summary>
    /// The run count and the skill only fill the heading line; the figures come from the rows
    /// alone.
    /// </summary>
    public static string Format(IReadOnlyList<LevelStats> rows, int runs, float skill)
    {
        var sb = new StringBuilder();
        sb.Append(s_c, $"{Runs(runs)} per level at skill {skill:0.##}; a run plays until the level is won or {PlaySession.DEFAULT_ATTEMPT_CAP} attempts\n");
        var headers = s_columns.Select(c => c.Header).ToArray();
        var cells = rows.Select(r => s_columns.Select(c => c.Cell(r)).ToArray()).ToList();
        sb.Append(Aligned(headers, cells));
        sb.Append("target at: when a won attempt reached its target, as a share of its time; peak x: the highest multiplier of any attempt (the mean of each attempt's highest)\n");
        return sb.ToString();
    }

    /// <summary>Columns as wide as their widest cell or header, two spaces apart, every cell right-aligned.</summary>
    public static string Aligned(IReadOnlyList<string> headers, IReadOnlyList<string[]> rows)
    {
        // Widths are settled over all rows before anything is written. Each row needs at least as
        // many cells as there are headers. Under "level" (5 characters) a cell "12" leaves the
        // width at 5, while a daily's name of 16 characters widens it to 16.
        var widths = new int[headers.Count];
        for (int c = 0; c < headers.Count; c++)
        {
            widths[c] = headers[c].Length;
            foreach (var row in rows) widths[c] = Math.Max(widths[c], row[c].Length);
        }
        var sb = new StringBuilder();
        AppendRow(sb, headers, widths);
        foreach (var row in rows) AppendRow(sb, row, widths);
        return sb.ToString();
    }

    private static void AppendRow(StringBuilder sb, IReadOnlyList<string> cells, int[] widths)
    {
        for (int c = 0; c < cells.Count; c++)
        {
            if (c > 0) sb.Append("  ");
            sb.Append(cells[c].PadLeft(widths[c]));
        }
        while (sb.Length > 0 && sb[^1] == ' ') sb.Length--; // an empty last cell leaves no trailing blanks
        // Besides ending the row, this newline stops the next row's trimming from reaching back
        // into this one.
        sb.Append('\n');
    }

    public static string Csv(IReadOnlyList<LevelStats> rows)
    {
        // The names here and the values appended below are matched by position only, so a field
        // must be added, moved or removed in both places.
        var sb = new StringBuilder("level,target,win_rate,attempts_per_win,seconds_per_win,bombs_per_attempt,bad_per_attempt,runs,runs_lost,target_share,peak_multiplier,mean_peak_multiplier,restarts_per_attempt\n");
        foreach (var r in rows)
        {
            // Rates are written as plain fractions, not percentages: a win rate of 0.125 is
            // "0.125" here and "12.5%" in the console table.
            sb.Append(s_c, $"{r.Name},{r.Target},{r.WinRate:0.####},{Num(r.AttemptsPerWin, "0.####")},{Num(r.SecondsPerWin, "0.###")},{r.BombsPerAttempt:0.####},{r.BadPerAttempt:0.####},{r.Runs},{r.RunsLost},{Num(r.TargetShare, "0.####")},{r.PeakMultiplier},{Num(r.MeanPeakMultiplier, "0.##")},{r.RestartsPerAttempt:0.####}\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// NaN means that no won attempt gave a target share. Otherwise the share is scaled to a whole
    /// percentage, 0.5 becoming "50%".
    /// </summary>
    private static string Percent(double v) => double.IsNaN(v) ? "-" : (v * 100).ToString("0", s_c) + "%";

    /// <summary>
    /// NaN comes from an average over nothing, such as attempts per win when no run was won, and
    /// the dash keeps it from reading as a zero.
    /// </summary>
    private static string Num(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, s_c);
}
