/*
 * Checks how the statistics screen words play time and whether its counts agree with the attempt
 * reports of autoplayed runs. Script builds levels in which the order of bombs and fruit decides
 * what counts as a dodge. AutoRun.Play plays them, and the results are then read from the use
 * statistics, GameCounts and the screen's own rows.
 */
using Game.Tests.App;
using Game.Tests.Tools;
using Platform;
using ZQCore;

namespace Game.Tests.Progression;

/// <summary>The statistics screen's counts, from the use statistics and the game's own, after real play.</summary>
public sealed class StatsTests
{
    /// <summary>
    /// Smaller units are cut off, not rounded: 3599 s reads 59 min. The row of 11,225 s gives 3 h
    /// 07 min, its minutes padded to two digits, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59, "59 s")]
    [InlineData(60, "1 min")]
    [InlineData(3599, "59 min")]
    [InlineData(3600, "1 h 00 min")]
    [InlineData(3 * 3600 + 7 * 60 + 5, "3 h 07 min")]
    [InlineData(-5, "0 s")]
    public void Play_time_reads_in_the_largest_unit_that_fits(long seconds, string text) => Assert.Equal(text, StatsScreen.Duration(seconds));

    /// <summary>
    /// Repeats one level body under the headings LEVEL 1 to LEVEL 5, so whichever level a run
    /// reaches plays by the same script.
    /// </summary>
    private static string Script(string level) => string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\n{level}"));

    [Fact]
    public void Two_autoplayed_levels_with_bombs_ahead_count_plays_wins_the_best_multiplier_and_the_bombs_let_by()
    {
        // A bomb at the front of every level: the built-in player lets each go by.
        using var run = new AutoRun(seed: 6, script: Script("TARGET 300\nSPAWN BOMB\nSPAWN GOOD 3\nSPAWN BOMB\nSPAWN GOOD 8\n"), skill: 1f, levels: 2);
        Assert.True(run.Play(10), "two levels were not won");
        var reports = run.Session.Recorder.Reports;
        var won = reports.Where(r => r.Result == "won").ToList();
        Assert.Equal(2, won.Count);
        Assert.DoesNotContain(reports, r => r.Result != "won"); // no bomb eaten

        var stats = Umbrella.Instance.Core!.GetUseStats()!;
        Assert.Equal(reports.Count, stats.GetTotalNumberOfPlays());
        Assert.Equal(1, stats.GetNumberOfSessions());
        Assert.Equal(2, GameCounts.LevelsWon);
        Assert.Equal(won.Max(r => r.MaxMultiplier), GameCounts.BestMultiplier);
        // The second bomb of a level may pass before or after the target is reached, so the count
        // has a lower bound of one per level and no exact value.
        Assert.InRange(GameCounts.BombsDodged, 2, 100); // at least the front bomb of each level

        var screen = (StatsScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.STATS, false)!;
        run.Host.Step();
        var shown = screen.Values.Select(v => v.Value).ToArray();
        Assert.Equal(StatsScreen.ROWS.Length, shown.Length);
        // Rows are picked by their position in StatsScreen.ROWS, so reordering those rows means
        // changing these indexes. Row 4 is compared below, because its number has thousands
        // separators.
        Assert.Equal(new[] { "1", reports.Count.ToString(), "2", "x" + GameCounts.BestMultiplier, GameCounts.BombsDodged.ToString() },
            new[] { shown[0], shown[2], shown[3], shown[5], shown[6] });
        Assert.Equal(PlayerHole.BestPoints().ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shown[4]);
    }

    [Fact]
    public void A_bomb_that_passes_after_the_target_is_not_a_dodge()
    {
        // The target is reached on the first fruit; the bombs behind it only pass.
        using var run = new AutoRun(seed: 6, script: Script("TARGET 10\nSPAWN GOOD 2\nSPAWN BOMB 3\n"), skill: 1f, levels: 1);
        Assert.True(run.Play(5), "the level was not won");
        Assert.Equal(0, GameCounts.BombsDodged);
        // Shows that the zero above comes from a level really played and won.
        Assert.Equal(1, GameCounts.LevelsWon);
    }

    [Fact]
    public void Open_stats_through_the_game_runs_and_exits_cleanly()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gulp-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, errors) = StartupRobustnessTests.RunMain("--open", "stats", "--headless", "--frames", "20", "--data-dir", dir);
            Assert.True(code == 0, string.Join("\n", errors));
        }
        finally
        {
            // Runs even when the exit code check throws, so a failed test leaves no folder behind.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
