/*
 * Turns the rows of level statistics into a chart with two vertical axes over one level axis. Png
 * builds the plot, renders it at the fixed size and disposes of it; a direct caller of Build owns
 * the plot it gets. Build adds the shading, then the bars, then the curve, and sets the axis
 * limits by hand at the end.
 */
using System.Globalization;
using ScottPlot;

/// <summary>The designer's table as a chart: win rate and bombs per attempt by level, bonus levels shaded.</summary>
public static class SimulationPlot
{
    public const int WIDTH = 1000;
    public const int HEIGHT = 520;
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;

    /// <summary>The chart as PNG bytes.</summary>
    public static byte[] Png(IReadOnlyList<LevelStats> rows, int runs, float skill)
    {
        using var plot = Build(rows, runs, skill);
        return plot.GetImageBytes(WIDTH, HEIGHT, ImageFormat.Png);
    }

    public static Plot Build(IReadOnlyList<LevelStats> rows, int runs, float skill)
    {
        var plot = new Plot();
        double[] levels = rows.Select(r => (double)r.Level).ToArray();
        double[] winRate = rows.Select(r => r.WinRate * 100).ToArray();
        double[] bombs = rows.Select(r => r.BombsPerAttempt).ToArray();

        // Bonus levels first, so the curves draw over their shading.
        bool bonusLabelled = false;
        foreach (var r in rows.Where(r => r.IsBonus))
        {
            // Half a level to each side: level 3 is shaded from 2.5 to 3.5, so neighbouring bonus
            // levels join without a gap.
            var span = plot.Add.HorizontalSpan(r.Level - 0.5, r.Level + 0.5);
            span.FillStyle.Color = Colors.Gold.WithAlpha(0.25);
            span.LineStyle.Width = 0;
            // Only the first span carries the text, so the legend has one entry however many bonus
            // levels there are.
            if (!bonusLabelled) span.LegendText = "bonus level";
            bonusLabelled = true;
        }

        var bars = plot.Add.Bars(levels, bombs);
        // Bombs are a small count beside percentages up to 100, so they get their own scale on the
        // right.
        bars.Axes.YAxis = plot.Axes.Right;
        bars.Color = Colors.OrangeRed.WithAlpha(0.55);
        bars.LegendText = "bombs per attempt (right)";
        foreach (var bar in bars.Bars) bar.Size = 0.5;

        var win = plot.Add.Scatter(levels, winRate);
        win.Color = Colors.SteelBlue;
        win.LineWidth = 2.5f;
        win.MarkerSize = 8;
        win.LegendText = "win rate, % of attempts (left)";

        plot.Title(string.Create(s_c, $"Levels at skill {skill:0.##}, {SimulationTable.Runs(runs)} each"));
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Right.Label.Text = "bombs per attempt";
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        // Max throws on an empty array, so a table without rows falls back to 1 here, and to 0 for
        // the bombs below.
        double maxLevel = levels.Length > 0 ? levels.Max() : 1;
        plot.Axes.SetLimitsX(0.4, maxLevel + 0.6);
        plot.Axes.SetLimitsY(0, 102, plot.Axes.Left);
        double maxBombs = bombs.Length > 0 ? bombs.Max() : 0;
        // Leaves 15% of headroom: a highest value of 2 gives a top of 2.3. With no bombs at all
        // the floor of 0.1 keeps the axis from having zero height.
        plot.Axes.SetLimitsY(0, Math.Max(0.1, maxBombs * 1.15), plot.Axes.Right);
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.Orientation = Orientation.Horizontal;
        return plot;
    }
}
