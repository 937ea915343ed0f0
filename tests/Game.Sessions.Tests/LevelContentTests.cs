/*
 * Plays shipped levels through AutoRun and checks the attempt's report, the laid-out scene and the
 * screens. The level script is parsed once into s_levels, which the tests use to tell bonus levels
 * from normal ones; the runs themselves get a level by its number. PlayOne plays one level to its
 * end for the pacing test. The other two tests step the run's host themselves, because they look
 * at the tracks or the screens while the level is still going.
 */
using Game.Tests.Tools;
using Platform;
using UI;

namespace Game.Tests.Content;

/// <summary>The shipped levels as a skilled player meets them, headless with the built-in player.</summary>
public sealed class LevelContentTests
{
    private static readonly List<List<Command>> s_levels = ComandParser.Parse(LevelScriptFile.Load(null));

    /// <summary>
    /// Levels count from 1, the list from 0. The bonus mark is looked for in the second command, so
    /// a level with one command or none counts as normal instead of throwing.
    /// </summary>
    private static bool IsBonus(int level) => s_levels[level - 1] is { Count: > 1 } l && l[1] is LevelCommand { isBonus: true };

    /// <summary>
    /// The run is handed out undisposed because the caller may still read from it; the caller has
    /// to dispose it.
    /// </summary>
    private static AttemptReport PlayOne(int level, out AutoRun run)
    {
        // The seed follows from the level (level 6 plays with seed 46), so a failing level is
        // played again with the same seed.
        run = new AutoRun(seed: 40 + level, levels: 1, startLevel: level);
        Assert.True(run.Play(minutes: 5), $"level {level} was not over in 5 simulated minutes");
        var reports = run.Session.Recorder.Reports;
        Assert.NotEmpty(reports);
        return reports[^1];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(14)]
    [InlineData(16)]
    public void A_skilled_player_reaches_the_target_late_in_the_level_and_fills_the_combo(int level)
    {
        var won = PlayOne(level, out var run);
        using (run)
        {
            Assert.True(won.Won, $"level {level}: {won.Result}");
            // The target is the level: reached in its last quarter, the finish close behind it.
            Assert.True(won.TargetShare >= 0.75, $"level {level}: target at {won.TargetShare:P0} of the attempt");
            Assert.True(won.Seconds - won.TargetSeconds <= 8, $"level {level}: the finish came {won.Seconds - won.TargetSeconds:0.0} s after the target");
            // Level 1 has no combo floor, levels 3 and 4 must peak at x4 or more, and from level 6
            // on the peak must equal the cap.
            if (level >= 3) Assert.True(won.MaxMultiplier >= 4, $"level {level}: peak x{won.MaxMultiplier}");
            if (level >= 6) Assert.Equal(GameScreen.MAXMULTUPLIER, won.MaxMultiplier);
            Assert.Equal(0, GameLog.ErrorCount);
        }
    }

    [Fact]
    public void Bonus_levels_lay_out_nothing_bad()
    {
        var bonus = Enumerable.Range(1, s_levels.Count).Where(IsBonus).ToList();
        // With an empty list the loop below would pass without checking anything.
        Assert.NotEmpty(bonus);
        foreach (int level in bonus)
        {
            Assert.All(s_levels[level - 1].OfType<SpawnCommand>(), c => Assert.True(c.isGood, $"level {level} spawns a bad group or a bomb"));
            using var run = new AutoRun(seed: level, levels: 1, startLevel: level);
            run.Host.Steps(3);
            var tracks = new List<VeggieSpawner>();
            run.Host.Engine.Scenes.FindActiveComponents(tracks);
            Assert.Equal(2, tracks.Count);
            foreach (var t in tracks)
            {
                // The whole pass, made or still ahead.
                Assert.NotEmpty(t.LayoutTemplates);
                Assert.DoesNotContain(t.LayoutTemplates, g => g.Name == t.m_badPrefab!.Name || g.Name == t.m_bombPrefab!.Name);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a normal level scores fewer points than it eats pieces, so the piece count must not stand in for them
    public void The_level_complete_screen_shows_the_points_the_HUD_showed_and_the_best_of_them(bool bonus)
    {
        int level = Enumerable.Range(1, s_levels.Count).First(l => IsBonus(l) == bonus);
        using var run = new AutoRun(seed: 3, levels: 1, startLevel: level);
        int hudPoints = -1;
        LevelCompleteScreen? done = null;
        // At most 10,800 steps. If the level is not complete by then, done stays null and the
        // assertion after the loop fails.
        for (int i = 0; i < 60 * 60 * 3 && done is null; i++)
        {
            run.Host.Step();
            run.Session.AfterFrame(0);
            var current = ScreenManager.Instance?.GetCurrentScreen();
            // Keeps the last score seen on the HUD, since the level-complete screen takes its
            // place as the current screen.
            if (current is GameScreen hud) hudPoints = hud.CurrentScore;
            done = current as LevelCompleteScreen;
        }
        Assert.NotNull(done);
        // Bonus characters are worth more than one point: the piece count is not the score.
        if (bonus) Assert.True(hudPoints > run.Host.Engine.Settings.GetInt(PlayerHole.BEST_SCORE_KEY));
        Assert.Equal(hudPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), done.m_score!.Value);
        Assert.Equal(done.m_score.Value, done.m_bestScore!.Value);
        Assert.Equal(hudPoints, run.Host.Engine.Settings.GetInt(PlayerHole.BEST_POINTS_KEY));
    }
}
