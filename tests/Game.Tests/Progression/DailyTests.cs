using Game.Tests.App;
using Game.Tests.Tools;
using Platform;
using ZQGameplay;

namespace Game.Tests.Progression;

/// <summary>The daily challenge: a layout made by the date alone, a middling difficulty, and its best and streak of days.</summary>
public sealed class DailyTests
{
    private static readonly DateOnly s_day = new(2027, 1, 3);

    [Fact]
    public void A_date_always_composes_the_same_level_another_date_another_and_the_generator_is_left_as_it_stood()
    {
        GameRandom.InitState(99);
        var before = GameRandom.State;
        string level = DailyChallenge.Compose(s_day);
        Assert.Equal(before, GameRandom.State);
        GameRandom.InitState(12345); // where the game's own generator stands plays no part
        Assert.Equal(level, DailyChallenge.Compose(s_day));
        var days = Enumerable.Range(0, 30).Select(d => DailyChallenge.Compose(s_day.AddDays(d))).ToList();
        Assert.True(days.Distinct().Count() >= 20, "the layouts hardly change from day to day");
        Assert.NotEqual(level, days[1]);
    }

    private static double Quantile(List<double> sorted, double q) => sorted[(int)Math.Round(q * (sorted.Count - 1))];

    private static (int Target, double Hazard) Measure(List<Command> level)
    {
        var spawns = level.OfType<SpawnCommand>().ToList();
        return (level.OfType<TargetCommand>().Single().targetCubes, spawns.Count(s => !s.isGood) / (double)spawns.Count);
    }

    [Fact]
    public void Every_daily_level_of_a_year_sits_between_the_quartiles_of_the_shipped_levels()
    {
        // The bonus levels (a run of good pieces only) are no part of the ramp.
        var shipped = ComandParser.Parse(LevelScriptFile.Load(null)).Where(l => !l.OfType<LevelCommand>().Any(c => c.isBonus)).Select(Measure).ToList();
        var targets = shipped.Select(m => (double)m.Target).Order().ToList();
        var hazards = shipped.Select(m => m.Hazard).Order().ToList();
        for (int d = 0; d < 365; d++)
        {
            var (target, hazard) = Measure(DailyChallenge.Commands(s_day.AddDays(d)));
            Assert.InRange(target, Quantile(targets, 0.25), Quantile(targets, 0.75));
            Assert.InRange(hazard, Quantile(hazards, 0.25), Quantile(hazards, 0.75));
        }
    }

    [Theory]
    // days after the first won (0 = the first), each won with these points; then the stored streak and best
    [InlineData(new[] { 0 }, new[] { 500 }, 1, 500)]
    [InlineData(new[] { 0, 1, 2 }, new[] { 500, 300, 400 }, 3, 500)] // consecutive days extend it; the best only rises
    [InlineData(new[] { 0, 0, 1 }, new[] { 100, 200, 150 }, 2, 200)] // the same day again counts once
    [InlineData(new[] { 0, 1, 3 }, new[] { 100, 100, 100 }, 1, 100)] // a day missed starts it again
    [InlineData(new[] { 0, 1, -5 }, new[] { 100, 100, 900 }, 2, 900)] // an earlier date moves only the best
    public void Won_days_keep_a_streak_of_consecutive_days_and_the_best(int[] days, int[] points, int streak, int best)
    {
        using var run = new AutoRun(seed: 1);
        for (int i = 0; i < days.Length; i++) DailyChallenge.RecordWin(s_day.AddDays(days[i]), points[i]);
        Assert.Equal(streak, DailyChallenge.StoredStreak);
        Assert.Equal(best, DailyChallenge.StoredBest);
    }

    [Fact]
    public void The_daily_plays_through_the_game_loop_and_its_win_is_its_own_not_a_levels()
    {
        using var run = new AutoRun(seed: 4, levels: 1);
        var gm = GameManager.Instance!;
        gm.PlayDaily(s_day);
        Assert.True(run.Play(5), "the daily was not won");
        var won = Assert.Single(run.Session.Recorder.Reports, r => r.Won);
        Assert.Equal("2027-01-03", won.Daily);
        Assert.Equal(won.Score, DailyChallenge.StoredBest);
        Assert.Equal(1, DailyChallenge.StoredStreak);
        // The level counters and the level map are where they were.
        Assert.Equal(1, gm.ReachedDisplayLevel);
        Assert.Equal(0, GameProgressManager.Level);
        Assert.Equal(0, LevelBests.Points(Engine.Current.Settings, 1));
        Assert.Same(gm.GetLevelCommandList(gm.CommandLevel), gm.GetLevelCommandList(0));
    }

    [Fact]
    public void The_level_maps_daily_shows_the_best_and_streak_and_plays_a_daily()
    {
        using var run = new AutoRun(seed: 2);
        DailyChallenge.RecordWin(s_day, 4321);
        DailyChallenge.RecordWin(s_day.AddDays(1), 100);
        var map = (LevelSelectScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false)!;
        run.Host.Step();
        Assert.Equal("BEST 4,321 · STREAK 2", map.DailyRecord!.Value);
        map.PlayDaily();
        run.Host.Steps(3);
        Assert.NotNull(GameManager.Instance!.DailyDate);
        Assert.IsType<StartScreen>(UI.ScreenManager.Instance!.GetCurrentScreen());
        // The level reached, tapped on the map, ends the daily.
        map = (LevelSelectScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false)!;
        run.Host.Step();
        map.PlayTile(0);
        run.Host.Steps(3);
        Assert.Null(GameManager.Instance!.DailyDate);
        Assert.Equal(ComandParser.Parse(LevelScriptFile.Load(null))[0].Count, GameManager.Instance.GetLevelCommandList(GameManager.Instance.CommandLevel).Count);
    }

    private static List<AttemptReport> RunDaily(string dir, string date, string report)
    {
        var (code, errors) = StartupRobustnessTests.RunMain("--headless", "--autoplay", "--seed", "7", "--levels", "1", "--frames", "20000",
            "--data-dir", Path.Combine(dir, date + report), "--daily", date, "--report", Path.Combine(dir, report));
        Assert.True(code == 0, string.Join("\n", errors));
        return File.ReadAllLines(Path.Combine(dir, report)).Select(l => AttemptReport.Parse(l)!).ToList();
    }

    [Fact]
    public void Through_the_game_one_date_gives_the_same_report_with_one_seed_and_another_date_another()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gulp-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = RunDaily(dir, "2027-01-03", "a.json");
            var again = RunDaily(dir, "2027-01-03", "b.json");
            var other = RunDaily(dir, "2027-01-04", "c.json");
            Assert.All(first, r => Assert.Equal("2027-01-03", r.Daily));
            Assert.Equal(first.Count, again.Count);
            Assert.All(first.Zip(again), p => Assert.True(p.First.SamePlay(p.Second), p.First.ToJsonLine() + "\n" + p.Second.ToJsonLine()));
            Assert.False(first.Zip(other).All(p => p.First.SamePlay(p.Second)), "another date played the same");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("2027-02-30")]
    [InlineData("2027-1-3")]
    [InlineData("03/01/2027")]
    [InlineData("tomorrow")]
    public void A_daily_that_is_not_a_calendar_date_is_one_line_and_exit_2(string date)
    {
        var (code, errors) = StartupRobustnessTests.RunMain("--headless", "--frames", "5", "--daily", date);
        Assert.Equal(2, code);
        Assert.Equal($"gulp-lane: --daily needs a calendar date written yyyy-MM-dd or today, not '{date}'", Assert.Single(errors));
    }
}
