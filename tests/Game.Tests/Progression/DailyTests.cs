/*
 * Follows the daily challenge from composing a date's level, through its stored best and streak,
 * to the screens and the command line. Each test builds and disposes its own host: a bare engine
 * for composing, an AutoRun for records and play, a GameFixture for taps, and RunMain for whole
 * runs of the program. Composing is asynchronous, with the level arriving through a callback on a
 * step after Compose, so tests step the host until it is there. TodayOverride is static, and a
 * test that sets it clears it in a finally block so that no later test inherits a fixed day.
 */
using Game.Tests.App;
using Game.Tests.Look;
using Game.Tests.Tools;
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Progression;

/// <summary>The daily challenge: a layout made by the date alone, a middling difficulty, and its best and streak of days.</summary>
public sealed class DailyTests
{
    /// <summary>
    /// With a one-digit day and month the padding and order of each language's date are visible:
    /// 1/3/2027 in English, 03.01.2027 in German.
    /// </summary>
    private static readonly DateOnly s_day = new(2027, 1, 3);

    /// <summary>Composes a date's daily on a bare engine and steps it until the loader has handed it over.</summary>
    private static DailyLevel ComposeNow(HeadlessHost host, DateOnly date)
    {
        DailyLevel? level = null;
        // A true result means only that composing has begun; the callback fills the local later.
        // Five steps are the limit, and the loop stops at the first one that delivers.
        Assert.True(DailyChallenge.Compose(date, l => level = l));
        for (int i = 0; i < 5 && level is null; i++) host.Step();
        return level ?? throw new Xunit.Sdk.XunitException("the chunk loader never handed the daily over");
    }

    private static HeadlessHost BareEngine()
    {
        // The reset comes first so that the new host doesn't meet singletons left by an earlier
        // test. The caller owns the host and must dispose it.
        SingletonState.ResetAllForTesting();
        return new HeadlessHost(new EngineOptions { InMemory = true, Seed = 1 });
    }

    [Fact]
    public void A_date_always_composes_the_same_level_another_date_another_and_the_generator_is_left_as_it_stood()
    {
        using var host = BareEngine();
        GameRandom.InitState(99);
        // Taken after seeding and compared after composing, so any draw that composing makes from
        // the shared generator has to be undone by the time the level arrives.
        var before = GameRandom.State;
        var level = ComposeNow(host, s_day);
        Assert.Equal(before, GameRandom.State);
        GameRandom.InitState(12345); // where the game's own generator stands plays no part
        Assert.Equal(level.Script, ComposeNow(host, s_day).Script);
        // Day 0 is s_day itself, so days[1] is the next date, which is compared below. Twenty
        // distinct layouts out of thirty are enough: two dates may happen to share one.
        var days = Enumerable.Range(0, 30).Select(d => ComposeNow(host, s_day.AddDays(d)).Script).ToList();
        Assert.True(days.Distinct().Count() >= 20, "the layouts hardly change from day to day");
        Assert.NotEqual(level.Script, days[1]);
    }

    [Fact]
    public void The_chunk_loader_places_the_dailys_chunk_scenes_and_unloads_them_leaving_its_tables_as_they_were()
    {
        using var host = BareEngine();
        var manager = ScenarioManager.Instance!;
        host.Step();
        // The baseline for the end of the test, where both counts must return to these values once
        // the chunks are gone.
        int objects = host.Engine.Scenes.CountObjects(), scenes = host.Engine.Scenes.LoadedCount;
        // Another user's settings and tables, which the daily must not disturb.
        var lists = Chunks.ChunksByDifficulty;
        var sizes = Chunks.ScenarioSizes;
        // These three settings are checked again straight after Compose, before any further step,
        // so composing has to put them back before it returns and not when the level is handed
        // over.
        manager.Configure(ScenarioManager.Loader.LOAD_SIMPLE, null, assureEveryChunk: true);
        Chunks.IncreaseDifficultEveryXLevels = 7;

        DailyLevel? level = null;
        Assert.True(DailyChallenge.Compose(s_day, l => level = l));
        // Loaded at once and placed end to end along the lane, each chunk as long as its lines.
        int index = DailyChallenge.ScenarioIndex(s_day);
        // Has to be read before the next step, because the scenario's chunks are released by the
        // time the level is delivered.
        var roots = manager.GetChunksForLevel(index);
        Assert.Equal(DailyChallenge.CHUNK_COUNT, roots.Count);
        Assert.Equal(DailyChallenge.CHUNK_COUNT, manager.GetScenarioSize(index));
        Assert.Equal(scenes + DailyChallenge.CHUNK_COUNT, host.Engine.Scenes.LoadedCount);
        float z = 0f;
        foreach (var root in roots)
        {
            // z is the sum of the lengths of the chunks before this one, so a gap or an overlap
            // fails at the first chunk out of place. The comparison is exact, with no tolerance.
            Assert.Equal(z, root.Transform.Position.Z);
            z += root.EndPoint.Z;
            // The length is the line count times LINE_LENGTH, so a chunk of four lines ends at 4 *
            // LINE_LENGTH. A trailing newline in m_spawns would count as one line more, which is
            // why the newline is added only when the script is joined below.
            Assert.Equal(root.GetComponent<DailyChunk>()!.m_spawns.Split('\n').Length * DailyChallenge.LINE_LENGTH, root.EndPoint.Z);
        }
        // Within one of the middle difficulty, by the loader's own draw.
        Assert.All(manager.DifficultyArray.ToArray(), d => Assert.InRange(d, DailyChallenge.MIDDLE_DIFFICULTY - 1, DailyChallenge.MIDDLE_DIFFICULTY + 1));
        // Copied out as strings now, since the chunk objects are unloaded before the script is
        // compared.
        var placed = roots.Select(r => r.GetComponent<DailyChunk>()!.m_spawns).ToList();
        Assert.Equal((ScenarioManager.Loader.LOAD_SIMPLE, true, 7), (manager.m_loader, manager.m_assureEveryChunk, Chunks.IncreaseDifficultEveryXLevels));
        Assert.Same(lists, Chunks.ChunksByDifficulty);
        Assert.Same(sizes, Chunks.ScenarioSizes);

        for (int i = 0; i < 5 && level is null; i++) host.Step();
        Assert.NotNull(level);
        // The level is the placed chunks' lines in order, then the closing run.
        Assert.Equal("LEVEL 1\nTARGET 4500\n" + string.Concat(placed.Select(p => p + "\n")) + "SPAWN BAD\nSPAWN GOOD 15 17\n", level.Script);
        // The same names in the same order: each scene loaded was placed, and none was loaded and
        // then left out.
        Assert.Equal(level.LoadedScenes, level.PlacedChunks);
        Assert.All(level.LoadedScenes, n => Assert.StartsWith(DailyChallenge.CHUNK_SCENE_PREFIX, n));
        // And nothing of the scenario is left behind.
        Assert.Empty(manager.GetChunksForLevel(index));
        Assert.Empty(manager.GetLoadedChunkNames(index));
        Assert.Equal(scenes, host.Engine.Scenes.LoadedCount);
        for (int i = 0; i < host.Engine.Scenes.LoadedCount; i++)
            Assert.DoesNotContain(DailyChallenge.CHUNK_SCENE_PREFIX, host.Engine.Scenes.GetLoaded(i).Name);
        // Counts objects in the whole engine, so it also catches one left behind outside the chunk
        // scenes.
        Assert.Equal(objects, host.Engine.Scenes.CountObjects());
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>
    /// Picks the nearest element without interpolating, and needs a non-empty list in ascending
    /// order. With 10 values, q = 0.25 gives 2.25 and so index 2, and q = 0.75 gives 6.75 and so
    /// index 7. An exact half rounds to the even index.
    /// </summary>
    private static double Quantile(List<double> sorted, double q) => sorted[(int)Math.Round(q * (sorted.Count - 1))];

    private static (int Target, double Hazard) Measure(List<Command> level)
    {
        var spawns = level.OfType<SpawnCommand>().ToList();
        // Hazard is the share of spawns that are not good: 3 of 12 gives 0.25. The cast keeps the
        // division from being a whole-number one. Single throws unless the level has exactly one
        // target, and a level without spawns would give NaN.
        return (level.OfType<TargetCommand>().Single().targetCubes, spawns.Count(s => !s.isGood) / (double)spawns.Count);
    }

    [Fact]
    public void Every_daily_level_of_a_year_sits_between_the_quartiles_of_the_shipped_levels()
    {
        // The bonus levels (a run of good pieces only) are no part of the ramp.
        var shipped = ComandParser.Parse(LevelScriptFile.Load(null)).Where(l => !l.OfType<LevelCommand>().Any(c => c.isBonus)).Select(Measure).ToList();
        // Targets and hazards are sorted apart from each other, so each quartile range stands on
        // its own and the two bounds need not come from the same shipped level.
        var targets = shipped.Select(m => (double)m.Target).Order().ToList();
        var hazards = shipped.Select(m => m.Hazard).Order().ToList();
        using var host = BareEngine();
        var difficulties = new HashSet<int>();
        // Runs from 3 January 2027 to 2 January 2028 on one engine, so each daily is also composed
        // after all those before it.
        for (int d = 0; d < 365; d++)
        {
            var level = ComposeNow(host, s_day.AddDays(d));
            var (target, hazard) = Measure(level.Commands());
            Assert.InRange(target, Quantile(targets, 0.25), Quantile(targets, 0.75));
            Assert.InRange(hazard, Quantile(hazards, 0.25), Quantile(hazards, 0.75));
            // The character right after the prefix is the chunk's difficulty, and subtracting '0'
            // turns '2' into 2. This reads a single digit only.
            foreach (var name in level.PlacedChunks) difficulties.Add(name[DailyChallenge.CHUNK_SCENE_PREFIX.Length] - '0');
        }
        // Only the middle difficulty and its neighbours, each of them on some day.
        Assert.Equal(new[] { 1, 2, 3 }, difficulties.Order());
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
        // Wins are recorded in array order, not date order. Days 0, 1, 3 take the streak to 1, 2
        // and back to 1; days 0, 1, -5 leave it at 2, while the last win's 900 points still raise
        // the best.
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
        // Lost attempts are reported too, so the filter picks out the wins, and there must be
        // exactly one.
        var won = Assert.Single(run.Session.Recorder.Reports, r => r.Won);
        Assert.Equal("2027-01-03", won.Daily);
        Assert.Equal(won.Score, DailyChallenge.StoredBest);
        Assert.Equal(1, DailyChallenge.StoredStreak);
        // The level counters and the level map are where they were.
        Assert.Equal(1, gm.ReachedDisplayLevel);
        Assert.Equal(0, GameProgressManager.Level);
        Assert.Equal(0, LevelBests.Points(Engine.Current.Settings, 1));
        // Same object, not just equal content: after the win the current commands are the script's
        // first level again and no longer the daily's.
        Assert.Same(gm.GetLevelCommandList(gm.CommandLevel), gm.GetLevelCommandList(0));
    }

    [Fact]
    public void The_card_of_a_won_daily_shows_its_best_and_streak_and_a_levels_card_does_not()
    {
        using var run = new AutoRun(seed: 5, levels: 5);
        // A win on the day before makes today's win the second in a row, and its 9000 points
        // remain the best as long as the daily scores no more than that.
        DailyChallenge.RecordWin(s_day.AddDays(-1), 9000);
        // Null on any screen but the level complete one, so it can be polled every step as the
        // condition of a wait.
        static LevelRewards? Card() => UI.ScreenManager.Instance!.GetCurrentScreen() is LevelCompleteScreen c ? c.GetComponent<LevelRewards>() : null;
        // The limits are in steps: 60 * 60 * 3 is 10800, three minutes at 60 steps a second.
        Assert.True(run.Host.StepUntil(() => Card() is not null, 60 * 60 * 3), "the first level was not won");
        Assert.False(Card()!.DailyRecord!.SceneObject.ActiveInHierarchy);
        GameManager.Instance!.PlayDaily(s_day);
        // The first level's card can still be up while the daily is being composed, so a card
        // alone is not enough; DailyDate must be set as well.
        Assert.True(run.Host.StepUntil(() => Card() is { } c && GameManager.Instance.DailyDate is not null, 60 * 60 * 5), "the daily was not won");
        var line = Card()!.DailyRecord!;
        run.Host.Step();
        Assert.True(line.SceneObject.ActiveInHierarchy);
        Assert.Equal("BEST 9,000 · STREAK 2", line.Value);
    }

    [Fact]
    public void The_level_maps_daily_shows_the_best_and_streak_and_plays_a_daily()
    {
        using var run = new AutoRun(seed: 2);
        DailyChallenge.RecordWin(s_day, 4321);
        // The later day scores less, so the streak grows to 2 while the best stays at 4321.
        DailyChallenge.RecordWin(s_day.AddDays(1), 100);
        var map = (LevelSelectScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false)!;
        run.Host.Step();
        Assert.Equal("BEST 4,321 · STREAK 2", map.DailyRecord!.Value);
        // The map's PlayDaily takes no date and asks for today, so the day is fixed here for the
        // length of that call.
        DailyChallenge.TodayOverride = () => s_day.AddDays(5);
        try
        {
            map.PlayDaily();
        }
        finally
        {
            DailyChallenge.TodayOverride = null;
        }
        run.Host.Steps(3);
        Assert.Equal(s_day.AddDays(5), GameManager.Instance!.DailyDate);
        Assert.IsType<StartScreen>(UI.ScreenManager.Instance!.GetCurrentScreen());
        // The level reached, tapped on the map, ends the daily.
        map = (LevelSelectScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false)!;
        run.Host.Step();
        // Tiles count from 0, so on the map's first page this is level 1, the level reached in a
        // fresh run.
        map.PlayTile(0);
        run.Host.Steps(3);
        Assert.Null(GameManager.Instance!.DailyDate);
        // The script is parsed afresh here, which gives new command objects, so the lists are
        // compared by length and not by identity.
        Assert.Equal(ComandParser.Parse(LevelScriptFile.Load(null))[0].Count, GameManager.Instance.GetLevelCommandList(GameManager.Instance.CommandLevel).Count);
    }

    /// <summary>
    /// A missing line and a hidden one both give null, so a test sees only text that is really
    /// shown.
    /// </summary>
    private static string? DailyLine(Text? line) => line != null && line.SceneObject.ActiveInHierarchy ? line.Value : null;

    [Theory]
    [InlineData("en", "DAILY · 1/3/2027")]
    [InlineData("de", "TÄGLICH · 03.01.2027")]
    [InlineData("ja", "デイリー・2027/01/03")]
    public void The_start_screen_and_the_hud_of_a_daily_say_so_with_the_date_written_the_players_way(string language, string shown)
    {
        using var run = new AutoRun(seed: 3, levels: 1);
        Language.Set(language);
        run.Host.Step();
        var start = Assert.IsType<StartScreen>(UI.ScreenManager.Instance!.GetCurrentScreen());
        Assert.Null(DailyLine(start.m_dailyLine)); // a level of the map says nothing of a daily
        GameManager.Instance!.PlayDaily(s_day);
        // The daily brings up a new start screen. Excluding the old instance keeps the wait from
        // ending at once on the screen that is already there.
        Assert.True(run.Host.StepUntil(() => UI.ScreenManager.Instance!.GetCurrentScreen() is StartScreen s && s != start, 10));
        start = (StartScreen)UI.ScreenManager.Instance!.GetCurrentScreen()!;
        run.Host.Step();
        Assert.Equal(shown, DailyLine(start.m_dailyLine));
        Assert.True(run.Host.StepUntil(() => UI.ScreenManager.Instance!.GetCurrentScreen() is GameScreen, 600), "the run did not start");
        var hud = (GameScreen)UI.ScreenManager.Instance!.GetCurrentScreen()!;
        run.Host.Step();
        Assert.Equal(shown, DailyLine(hud.m_dailyLine));
    }

    [Fact]
    public void The_start_screens_daily_button_plays_todays_daily_and_a_tap_meanwhile_starts_nothing()
    {
        DailyChallenge.TodayOverride = () => s_day.AddDays(2);
        try
        {
            using var game = new GameFixture(LevelScriptFile.Load(null));
            var host = game.Host;
            Assert.True(host.StepUntil(() => GameFixture.Current is StartScreen, 600));
            host.Seconds(1.5f);
            var start = (StartScreen)GameFixture.Current!;
            var face = start.Transform.Find("Daily")!.Find("Face")!.SceneObject.GetComponent<RectTransform>()!;
            // Tap takes screen coordinates, so the centre of the button's face is converted from
            // canvas space first. The lookup goes by object name: renaming Daily or Face breaks
            // this test.
            var onButton = face.FindCanvas()!.CanvasToScreen(face.CanvasRect.Center);
            host.Backend.Tap(onButton);
            host.Step();
            // The press was the button's: the run did not start, and the start screen waits for the daily.
            Assert.False(start.HasStarted);
            Assert.True(GameManager.Instance!.IsComposingDaily);
            // This second tap falls while the daily is still being composed, as the assertion
            // above has just confirmed.
            host.Backend.Tap();
            host.Step();
            Assert.False(start.HasStarted, "a tap while the daily is composed started the level going away");
            Assert.True(host.StepUntil(() => GameManager.Instance!.DailyDate is not null, 10));
            Assert.Equal(s_day.AddDays(2), GameManager.Instance!.DailyDate);
            Assert.False(GameManager.Instance.IsComposingDaily);
            var level = GameManager.Instance.Daily!;
            Assert.Equal(level.Commands().Count, GameManager.Instance.GetLevelCommandList(GameManager.Instance.CommandLevel).Count);
            Assert.True(host.StepUntil(() => GameFixture.Current is StartScreen s && s != start, 60));
            Assert.Equal(0, GameLog.ErrorCount);
        }
        finally
        {
            DailyChallenge.TodayOverride = null;
        }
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
        // The random name keeps test runs that overlap out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "gulp-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = RunDaily(dir, "2027-01-03", "a.json");
            var again = RunDaily(dir, "2027-01-03", "b.json");
            var other = RunDaily(dir, "2027-01-04", "c.json");
            Assert.All(first, r => Assert.Equal("2027-01-03", r.Daily));
            // Zip stops at the shorter list, so equal counts have to be checked first or a missing
            // attempt would pass unseen.
            Assert.Equal(first.Count, again.Count);
            Assert.All(first.Zip(again), p => Assert.True(p.First.SamePlay(p.Second), p.First.ToJsonLine() + "\n" + p.Second.ToJsonLine()));
            // One differing attempt among the pairs is enough, since not every attempt has to
            // differ.
            Assert.False(first.Zip(other).All(p => p.First.SamePlay(p.Second)), "another date played the same");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first case has the right form but names a day February doesn't have; the second is a
    /// real date without its padding zeros. Both must be refused, so form and calendar count alike.
    /// </summary>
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
