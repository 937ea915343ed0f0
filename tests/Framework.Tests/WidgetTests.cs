/*
 * Tests the gameplay widgets against real managers and a headless host: counting labels, the
 * experience bar, scores, rankings, timers, the typewriter, the sound toggle and touch areas. The
 * fixtures build an object inactive, assign the widget's fields and activate it last, so that its
 * start-up code finds them in place. Some tests then call Tick or Advance to see exact values,
 * while others let host time pass to exercise the widget's own routine. Sound goes through the
 * static GameplayAudio.Service, which the classes that set it clear again in Dispose.
 */
using System.Globalization;
using Platform;
using ZQGameplay;

namespace Framework.Tests;

/// <summary>
/// Counts the sounds asked for and holds the two switches in memory, both on at the start.
/// </summary>
public sealed class FakeAudio : IGameplayAudio
{
    public int Records, Talks;
    public bool MusicEnabled { get; set; } = true;
    public bool SfxEnabled { get; set; } = true;
    public void PlayNewRecord() => Records++;
    public void PlayTalk() => Talks++;
}

public sealed class ValueWidgetTests : IDisposable
{
    private readonly FreshHost m_fx = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the culture before it
    /// is changed, and Dispose can put it back.
    /// </summary>
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
    private readonly FakeAudio m_audio = new();

    public ValueWidgetTests()
    {
        // The expected labels use commas as group separators, so the result must not depend on the
        // machine's own culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        GameplayAudio.Service = m_audio;
    }

    public void Dispose()
    {
        GameplayAudio.Service = null;
        CultureInfo.CurrentCulture = m_culture;
        m_fx.Dispose();
    }

    /// <summary>
    /// Builds a widget with a Text on the same object. setUp runs while the object is inactive, and
    /// activation follows, so the widget starts with its fields assigned.
    /// </summary>
    private static T Widget<T>(Action<T, Text> setUp) where T : Component, new()
    {
        var so = new SceneObject(typeof(T).Name);
        so.SetActive(false);
        var text = so.AddComponent<Text>();
        var w = so.AddComponent<T>();
        setUp(w, text);
        so.SetActive(true);
        return w;
    }

    /// <summary>
    /// Ticks by hand until the shown value meets the target and returns each value on the way. The
    /// limit of 200 leaves room for the widest 64-bit gap, which takes roughly 160 quarter steps.
    /// If the value is already on target the list is empty.
    /// </summary>
    private static List<long> Run(CountingWidget w)
    {
        var seen = new List<long>();
        for (int i = 0; i < 200 && w.Shown != w.Target; i++)
        {
            w.Tick();
            seen.Add(w.Shown);
        }
        return seen;
    }

    [Fact]
    public void The_coin_widget_counts_in_quarter_steps_and_formats_by_locale()
    {
        Text label = null!;
        var coins = Widget<CoinWidget>((w, t) => { w.m_currentMoney = t; label = t; });
        var bank = SimpleBank.Instance!;
        bank.AddMoney(100);
        // Each step is a quarter of the remaining gap, rounded down but at least 1: 100 / 4 gives
        // 25, then 75 / 4 gives 18 and so 43. From 93 on the steps are 1.
        Assert.Equal(new long[] { 25, 43, 57, 67, 75, 81, 85, 88, 91, 93, 94, 95, 96, 97, 98, 99, 100 }, Run(coins));
        bank.OverrideMoney(1000);
        bank.OverrideMoney(1000); // the same target does not restart the count
        coins.Tick();
        bank.OverrideMoney(-1500); // a second change mid-count jumps to the first target first
        Assert.Equal("1,000", label.Value);
        Run(coins);
        Assert.Equal("-1,500", label.Value);
        // The value does not fit in 32 bits, so it shows that target, count and label all work in
        // 64.
        bank.OverrideMoney(5_000_000_000L);
        Run(coins);
        Assert.Equal("5,000,000,000", label.Value);
    }

    [Fact]
    public void A_count_across_the_whole_64_bit_range_runs_toward_its_target()
    {
        var coins = Widget<CoinWidget>((w, t) => w.m_currentMoney = t);
        var bank = SimpleBank.Instance!;
        bank.OverrideMoney(-10);
        Run(coins);
        bank.OverrideMoney(long.MaxValue); // the gap is wider than a long holds
        var seen = Run(coins);
        // long.MaxValue minus -10 wraps to a negative number in plain long arithmetic, which would
        // send the first step downward.
        Assert.True(seen[0] > -10, $"first step went to {seen[0]}");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        Assert.Equal(long.MaxValue, coins.Shown);

        var gems = Widget<ResourcesWidget>((w, t) => { w.m_currentValue = t; w.m_resource = "gems"; });
        ResourcesManager.Instance!.OverrideValue("gems", long.MaxValue);
        Run(gems);
        // The same overflow in the other direction: the gap from the largest to the smallest long
        // must still give a downward step.
        ResourcesManager.Instance!.OverrideValue("gems", long.MinValue);
        Assert.True(Run(gems)[0] < long.MaxValue);
        Assert.Equal(long.MinValue, gems.Shown);
    }

    [Fact]
    public void The_counts_run_on_their_own_routine_every_delay()
    {
        var coins = Widget<CoinWidget>((w, t) => w.m_currentMoney = t);
        SimpleBank.Instance!.AddMoney(100);
        m_fx.Host.Seconds(0.2f); // about 6 steps of 0.03 s
        // From 0 toward 100 the fourth step shows 67 and the seventh 85, so the range allows for a
        // step more or less around the expected six.
        Assert.InRange(coins.Shown, 67, 85);
        m_fx.Host.Seconds(1f);
        Assert.Equal(100, coins.Shown);

        // Hidden (its routine ends with the object) and shown again, it counts on.
        coins.SceneObject.SetActive(false);
        // The target moves while the widget is hidden, so it must pick up the new amount when it
        // is shown again, not only hear about changes while active.
        SimpleBank.Instance!.AddMoney(100);
        m_fx.Host.Seconds(0.2f);
        coins.SceneObject.SetActive(true);
        m_fx.Host.Seconds(1f);
        Assert.Equal(200, coins.Shown);
    }

    [Fact]
    public void The_resource_widget_divides_by_its_speed_and_registers_its_resource()
    {
        // The stored amount has to exist before the widget registers "gems". It then shows at once
        // as x7, without counting up from 0.
        Settings.SetString("Resource_gems", "7");
        Text label = null!;
        var gems = Widget<ResourcesWidget>((w, t) => { w.m_currentValue = t; w.m_resource = "gems"; w.m_resourcePrefix = "x"; label = t; });
        Assert.Equal("x7", label.Value);
        var rm = ResourcesManager.Instance!;
        rm.Add("gems", 3);
        Assert.Equal(new long[] { 8, 9, 10 }, Run(gems));
        rm.Add("gems", 10);
        Assert.Equal(12, Run(gems)[0]);
        rm.OverrideValue("wood", 50); // another resource: not followed
        Assert.Equal(20, gems.Target);
        rm.Add("gems", -15);
        // Downward steps follow the same quarter rule: a gap of 15 gives 3, 12 gives 3, 9 gives 2,
        // and from 12 on the steps are 1.
        Assert.Equal(new long[] { 17, 14, 12, 11, 10, 9, 8, 7, 6, 5 }, Run(gems));
    }

    [Fact]
    public void The_experience_bar_fills_upward_smoothly_and_drops_at_once()
    {
        var so = new SceneObject("xp");
        so.SetActive(false);
        var xp = so.AddComponent<Experience>();
        // The numbers are running totals: level 1 ends at 100 XP and level 2 at 250, which makes
        // level 2 150 XP wide.
        xp.m_xpData = new ExpData(100, 250, 450);
        so.AddComponent<ExperienceManager>();
        var level = so.AddComponent<Text>();
        var bar = so.AddComponent<Image>();
        var w = so.AddComponent<ExperienceWidget>();
        w.m_levelText = level;
        w.m_progressImage = bar;
        w.m_prefix = "LV";
        so.SetActive(true);
        Assert.Equal("LV 1 ", level.Value);

        var m = ExperienceManager.Instance!;
        m.GiveXP(10);
        for (int i = 0; i < 20; i++) w.Tick();
        Assert.Equal(0.10f, bar.FillAmount, 3);
        w.SetValue(0.5f, true);
        var seen = new List<float>();
        for (int i = 0; i < 20 && w.Shown != w.Target; i++)
        {
            w.Tick();
            seen.Add(MathF.Round(w.Shown, 3));
        }
        // The bar adds a quarter of the gap but at least 0.02: 0.1 + 0.4 / 4 is 0.2, then 0.3 / 4
        // gives 0.275. From 0.429 on the minimum applies, and the last step stops at the target.
        Assert.Equal(new[] { 0.2f, 0.275f, 0.331f, 0.373f, 0.405f, 0.429f, 0.449f, 0.469f, 0.489f, 0.5f }, seen);
        w.SetValue(0.2f, true);
        w.Tick();
        Assert.Equal(0.2f, w.Shown, 4);

        // The total is now 110 XP, which is 10 into the 150 of level 2. No tick is made before the
        // checks, so the widget must set both directly.
        m.GiveXP(100); // a level-up sets texts and bar at once
        Assert.Equal("LV 2 ", level.Value);
        Assert.Equal(10f / 150f, bar.FillAmount, 3);
    }

    /// <summary>
    /// Builds a game-over score widget with its three labels, two badges and the two objects that
    /// hide when a badge is earned. The tuple hands them all back so a test can check each one.
    /// </summary>
    private static (ScoreWidget widget, Text score, Text best, Text day, SceneObject bestTag, SceneObject dayTag, SceneObject notBest, SceneObject notDay)
        GameOver()
    {
        var so = new SceneObject("over");
        so.SetActive(false);
        Text Label(string n) => new SceneObject(n, so.Transform).AddComponent<Text>();
        SceneObject Obj(string n) => new(n, so.Transform);
        var (s, b, d) = (Label("s"), Label("b"), Label("d"));
        var (bt, dt, nb, nd) = (Obj("bestTag"), Obj("dayTag"), Obj("notBest"), Obj("notDay"));
        var w = so.AddComponent<ScoreWidget>();
        w.m_where = ScoreWidget.TYPE.GAMEOVER;
        (w.m_score, w.m_bestScore, w.m_sessionBestScore) = (s, b, d);
        (w.m_bestTag, w.m_dailyBestTag) = (bt, dt);
        w.m_toDisableOnBest = new[] { nb };
        w.m_toDisableOnSessionBest = new[] { nd };
        so.SetActive(true);
        return (w, s, b, d, bt, dt, nb, nd);
    }

    /// <summary>
    /// Against a stored best of 100 and a session best of 80, 120 beats both but shows only the
    /// overall badge, though both "not" objects hide. 90 beats just the session best, so it shows
    /// that badge and plays no record sound.
    /// </summary>
    [Theory]
    [InlineData(120, true, false, false, false, 1)]
    [InlineData(90, false, true, true, false, 0)]
    public void A_game_over_score_widget_shows_badges_plays_the_record_sound_and_ends_the_run(
        int score, bool bestOn, bool dayOn, bool notBestOn, bool notDayOn, int records)
    {
        var sm = ScoreManager.Instance!;
        sm.SetScore(80);
        sm.UpdateScores(); // best since start-up 80
        Settings.SetInt("bestScoreDetaulf", 100);
        // The stored best is written behind the manager's back, so the test leaves the placement
        // and returns to make it read the store again.
        sm.ChangePlacement("x");
        sm.ChangePlacement(ScoreManager.DEFAULT); // best 100 from the store, 80 from memory
        sm.SetScore(score);
        var ui = GameOver();
        m_fx.Host.Step();
        Assert.Equal((bestOn, dayOn, notBestOn, notDayOn), (ui.bestTag.ActiveSelf, ui.dayTag.ActiveSelf, ui.notBest.ActiveSelf, ui.notDay.ActiveSelf));
        // The labels show the bests from before this run, even when 120 has just beaten them; the
        // manager's own best is checked separately below.
        Assert.Equal((score.ToString(CultureInfo.InvariantCulture), "100", "80"), (ui.score.Value, ui.best.Value, ui.day.Value));
        Assert.Equal(records, m_audio.Records);
        Assert.Equal((0, Math.Max(score, 100)), (sm.Score, sm.BestScore));
    }

    /// <summary>
    /// A steady widget and one switched off and on three times get the same change and must show
    /// the same value 0.1 s later. A routine left over from an earlier switch would add extra steps
    /// and put the toggled one ahead. Both ways of switching are tried, through the object and
    /// through the component.
    /// </summary>
    [Theory]
    [InlineData("coins", false)]
    [InlineData("coins", true)]
    [InlineData("gems", false)]
    [InlineData("gems", true)]
    [InlineData("xp", false)]
    [InlineData("xp", true)]
    public void A_widget_switched_off_and_on_keeps_one_count_at_its_pace(string kind, bool byObject)
    {
        // Only the experience case needs its manager set up here, and before the widgets are made.
        if (kind == "xp")
        {
            var so = new SceneObject("xp");
            so.SetActive(false);
            so.AddComponent<Experience>().m_xpData = new ExpData(1000, 2000);
            so.AddComponent<ExperienceManager>();
            so.SetActive(true);
        }
        Component Make() => kind switch
        {
            "coins" => Widget<CoinWidget>((w, t) => w.m_currentMoney = t),
            "gems" => Widget<ResourcesWidget>((w, t) => { w.m_currentValue = t; w.m_resource = "gems"; }),
            _ => Widget<ExperienceWidget>((w, _) => w.m_progressImage = w.SceneObject.AddComponent<Image>()),
        };
        // Puts both kinds of widget on one type for comparing. Counts up to 1000 are exact in a
        // float.
        float Shown(Component w) => w is ExperienceWidget x ? x.Shown : ((CountingWidget)w).Shown;
        var steady = Make();
        var toggled = Make();
        for (int i = 0; i < 3; i++)
        {
            if (byObject) toggled.SceneObject.SetActive(false);
            else toggled.Enabled = false;
            m_fx.Host.Step();
            if (byObject) toggled.SceneObject.SetActive(true);
            else toggled.Enabled = true;
            m_fx.Host.Step();
        }
        switch (kind)
        {
            case "coins": SimpleBank.Instance!.AddMoney(1000); break;
            case "gems": ResourcesManager.Instance!.Add("gems", 1000); break;
            // 900 XP stays below the first threshold of 1000. A level-up would set the bar at once
            // and leave no pace to compare.
            default: ExperienceManager.Instance!.GiveXP(900); break;
        }
        m_fx.Host.Seconds(0.1f);
        // Guards the equality below, which would also hold if neither widget had moved from 0.
        Assert.True(Shown(steady) > 0f, "the steady one counts");
        Assert.Equal(Shown(steady), Shown(toggled));
    }

    [Fact]
    public void A_game_score_widget_shown_again_mid_run_shows_the_runs_score()
    {
        var game = new SceneObject("game");
        game.SetActive(false);
        var score = game.AddComponent<Text>();
        var w = game.AddComponent<ScoreWidget>();
        w.m_where = ScoreWidget.TYPE.GAME;
        w.m_score = score;
        game.SetActive(true);
        m_fx.Host.Step();
        ScoreManager.Instance!.AddScore(12);
        game.SetActive(false);
        game.SetActive(true);
        // No frame runs after the object is shown again, so the score must be written on
        // activation rather than wait for the next change.
        Assert.Equal("12", score.Value);
    }

    [Fact]
    public void A_start_screen_score_widget_rereads_the_bests_when_shown_again_and_a_game_one_follows_the_score()
    {
        var so = new SceneObject("start");
        so.SetActive(false);
        var best = so.AddComponent<Text>();
        var w = so.AddComponent<ScoreWidget>();
        w.m_bestScore = best;
        w.m_suffix = " pts";
        so.SetActive(true);
        m_fx.Host.Step();
        Assert.Equal("0 pts", best.Value);
        var sm = ScoreManager.Instance!;
        sm.SetScore(42);
        sm.UpdateScores();
        // The best changed to 42 while the widget was visible; hiding and showing it is what makes
        // it read the value again.
        so.SetActive(false);
        so.SetActive(true);
        Assert.Equal("42 pts", best.Value);

        var game = new SceneObject("game");
        game.SetActive(false);
        var score = game.AddComponent<Text>();
        var gw = game.AddComponent<ScoreWidget>();
        gw.m_where = ScoreWidget.TYPE.GAME;
        gw.m_score = score;
        game.SetActive(true);
        m_fx.Host.Step();
        sm.AddScore(7);
        // The label reads 7 and not 49, so the 42 from before is no longer part of the score at
        // this point.
        Assert.Equal("7", score.Value);
    }
}

public sealed class RankingWidgetTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Points fall by 10 per index, so player i finishes in place i + 1. A localPlace of -1 matches
    /// no index and leaves the ranking without a local player.
    /// </summary>
    private static void Players(int count, int localPlace)
    {
        for (int i = 0; i < count; i++)
        {
            var p = new SceneObject("p" + i).AddComponent<RankedPlayer>();
            p.Init(i == localPlace ? "Me" : "Rival" + i, i == localPlace);
            p.SetPoints(100 - i * 10);
        }
    }

    /// <summary>
    /// Builds the live ranking with the given number of rows, each with its back image, name and
    /// points, plus the extra row. The arrays share one index per row, and the root is activated
    /// once they are full.
    /// </summary>
    private static (RealTimeRankingWidget w, SceneObject[] rows, Image[] backs, Text[] names, SceneObject extra, Text extraName, Text extraRank, Text extraPoints)
        Live(int rows)
    {
        var root = new SceneObject("live");
        root.SetActive(false);
        var w = root.AddComponent<RealTimeRankingWidget>();
        w.m_elements = new SceneObject[rows];
        w.m_rankingRenderers = new Image[rows];
        w.m_rankingNames = new Text[rows];
        w.m_rankingPoints = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            var row = new SceneObject("row" + i, root.Transform);
            w.m_elements[i] = row;
            w.m_rankingRenderers[i] = row.AddComponent<Image>();
            w.m_rankingNames[i] = new SceneObject("name", row.Transform).AddComponent<Text>();
            w.m_rankingPoints[i] = new SceneObject("pts", row.Transform).AddComponent<Text>();
        }
        var extra = new SceneObject("extra", root.Transform);
        w.m_extraElement = extra;
        var en = new SceneObject("n", extra.Transform).AddComponent<Text>();
        var er = new SceneObject("r", extra.Transform).AddComponent<Text>();
        var ep = new SceneObject("p", extra.Transform).AddComponent<Text>();
        (w.m_rankingExtraName, w.m_extraRank, w.m_rankingExtraPoints) = (en, er, ep);
        root.SetActive(true);
        return (w, w.m_elements, w.m_rankingRenderers, w.m_rankingNames, extra, en, er, ep);
    }

    /// <summary>
    /// With three rows, a local player in third place is coloured in the list and needs no extra
    /// row. In fifth place they fall outside it, so the extra row appears with place 5 and 100 - 4
    /// * 10 = 60 points.
    /// </summary>
    [Theory]
    [InlineData(5, 2, false, "0")]
    [InlineData(5, 4, true, "5")]
    public void Live_rows_colour_the_local_player_and_the_extra_row_shows_a_place_below_them(int players, int local, bool extraShown, string place)
    {
        Players(players, local);
        m_fx.Host.Step();
        var ui = Live(3);
        Assert.All(ui.rows, r => Assert.True(r.ActiveSelf));
        Assert.Equal(extraShown, ui.extra.ActiveSelf);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == local ? RankingColors.Yellow : RankingColors.Black, ui.backs[i].Color);
        if (extraShown)
        {
            Assert.Equal((place, "Me", "60pts"), (ui.extraRank.Value, ui.extraName.Value, ui.extraPoints.Value));
        }
        else
        {
            // The local player's name turns black to stand on the yellow back, while the others
            // are grey on black.
            Assert.Equal(RankingColors.Black, ui.names[local].Color);
            Assert.Equal(RankingColors.Grey, ui.names[0].Color);
        }

        // The rows follow the re-sort: the local player climbs to first.
        Ranking.RankedPlayers.First(p => p.IsLocalPlayer).AddPoints(1000);
        m_fx.Host.Step();
        Assert.Equal("Me", ui.names[0].Value);
        Assert.False(ui.extra.ActiveSelf);
    }

    [Fact]
    public void Without_a_local_player_the_extra_row_stays_hidden()
    {
        Players(5, -1);
        m_fx.Host.Step();
        var ui = Live(3);
        Assert.False(ui.extra.ActiveSelf);
        Assert.Equal("", ui.extraRank.Value);
    }

    /// <summary>
    /// Two players leave the third of three rows without an entry, so it hides. The local player is
    /// already listed, so the extra row has to stay hidden with colouring turned off as well.
    /// </summary>
    [Fact]
    public void Rows_beyond_the_participants_hide_and_colouring_off_still_hides_the_extra_row()
    {
        Players(2, 0);
        m_fx.Host.Step();
        var ui = Live(3);
        Assert.Equal(new[] { true, true, false }, ui.rows.Select(r => r.ActiveSelf));
        ui.w.m_colorLocalPlayerDifferent = false;
        ui.w.UpdateScore();
        Assert.False(ui.extra.ActiveSelf);
    }

    [Fact]
    public void The_full_list_clones_one_cell_per_participant_with_podium_colours()
    {
        Players(4, 3);
        m_fx.Host.Step();
        // The cell model is detached from the list, so the count of children below finds the
        // clones alone.
        var template = SceneObject.CreateDetached("Cell");
        template.SetActive(false);
        var cell = template.AddComponent<RankingCell>();
        cell.m_name = new SceneObject("Name", template.Transform).AddComponent<Text>();
        cell.m_points = new SceneObject("Points", template.Transform).AddComponent<Text>();
        cell.m_position = new SceneObject("Pos", template.Transform).AddComponent<Text>();
        cell.m_renderer = template.AddComponent<Image>();

        var list = new SceneObject("list");
        list.SetActive(false);
        var w = list.AddComponent<RankingWidget>();
        w.m_cellModel = cell;
        w.m_layout = list.AddComponent<VerticalLayoutGroup>();
        list.SetActive(true);
        m_fx.Host.Step();

        var cells = new List<RankingCell>();
        list.GetComponentsInChildren(cells);
        Assert.Equal(4, cells.Count);
        Assert.Equal(new[] { "1", "2", "3", "4" }, cells.Select(c => c.m_position!.Value));
        // The first three places have colours of their own and the fourth falls back to black,
        // although it belongs to the local player.
        Assert.Equal(new[] { RankingColors.Yellow, RankingColors.Grey, RankingColors.Magenta, RankingColors.Black }, cells.Select(c => c.m_position!.Color));
        Assert.Equal("$100pts", cells[0].m_points!.Value);
        Assert.Equal("Me", cells[3].m_name!.Value);
    }
}

/// <summary>
/// Covers the timer, the typewriter, the sound toggle and the touch areas. Timers are mostly moved
/// by Advance with exact amounts; the typewriter runs on host time with a pause of 0.1 s between
/// letters.
/// </summary>
public sealed class TimerAndWriterTests : IDisposable
{
    private readonly FreshHost m_fx = new();
    private readonly FakeAudio m_audio = new();

    public TimerAndWriterTests() => GameplayAudio.Service = m_audio;

    public void Dispose()
    {
        GameplayAudio.Service = null;
        m_fx.Dispose();
    }

    /// <summary>
    /// Timed actions are added before activation, each with the second at which it becomes due.
    /// </summary>
    private static (TimerWidget timer, Text display) Timer(TimerWidget.Format format, params (int time, Action action)[] actions)
    {
        var so = new SceneObject("timer");
        so.SetActive(false);
        var t = so.AddComponent<Text>();
        var w = so.AddComponent<TimerWidget>();
        w.m_display = t;
        w.m_displayFormat = format;
        foreach (var (time, action) in actions) w.m_timeActions.Add(new TimerWidget.TimeAction(time, action));
        so.SetActive(true);
        return (w, t);
    }

    [Fact]
    public void A_count_down_shows_seconds_plus_one_and_its_callback_can_restart_it()
    {
        var (w, t) = Timer(TimerWidget.Format.SECONDS_PLUS_1);
        var shown = new List<string>();
        int finished = 0;
        w.StartCountDown(3, () => finished++);
        for (int i = 0; i < 3; i++)
        {
            // The time left goes 2.5, 1.5, 0.5, and the label shows its whole part plus one: 3, 2,
            // 1. The next 0.6 s passes zero, where the time is held at 0 and the label stays at 1.
            w.Advance(i == 0 ? 0.5f : 1f);
            shown.Add(t.Value);
        }
        w.Advance(0.6f);
        shown.Add(t.Value);
        Assert.Equal(new[] { "3", "2", "1", "1" }, shown);
        Assert.Equal((1, false, 0f), (finished, w.IsRunning(), w.GetTime()));

        // The callback starts a new count from inside the end of the old one, so finishing must
        // not stop it afterwards. The extra second of the 2 s advance is not taken from the new
        // count, hence 5 + 1 = 6.
        w.StartCountDown(1, () => w.StartCountDown(5, null));
        w.Advance(2f);
        Assert.Equal(("6", true), (t.Value, w.IsRunning()));
        w.Advance(1f);
        w.Reset();
        // Reset returns a count-down to its starting value of 5, whereas the count-up below goes
        // back to 0.
        Assert.Equal(5f, w.GetTime());
        w.StartTimer();
        w.AddTime(7);
        w.Reset();
        Assert.Equal(0f, w.GetTime());
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 is still 00:59. Minutes run on past 59 without
    /// an hours part: 6000 / 60 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(125.7f, "02:05")]
    [InlineData(6000f, "100:00")]
    public void Minutes_and_seconds(float seconds, string expected)
    {
        var (w, t) = Timer(TimerWidget.Format.MINUTES_SECONDS);
        w.StartTimer();
        w.Advance(seconds);
        Assert.Equal(expected, t.Value);
    }

    [Fact]
    public void Timed_actions_fire_once_each_one_per_change_of_second_highest_first()
    {
        var fired = new List<string>();
        var (w, _) = Timer(TimerWidget.Format.SECONDS, (5, () => fired.Add("5")), (8, () => fired.Add("8")));
        w.StartCountDown(10, null);
        w.Advance(0.8f); // 9.2
        Assert.Empty(fired);
        w.Advance(4.3f); // 4.9: a jump past both
        // Both actions are due at 4.9, but one change of second fires only one, the highest. The
        // other waits for the next change, which comes at 3.85.
        Assert.Equal(new[] { "8" }, fired);
        // ActionTime holds the whole second at which the action fired, 4, and not the 8 it was
        // registered for.
        Assert.Equal(4, TimerWidget.ActionTime);
        w.Advance(0.05f); // same second: nothing
        Assert.Single(fired);
        w.Advance(1f);
        Assert.Equal(new[] { "8", "5" }, fired);
        w.StartCountDown(10, null);
        w.Advance(3f);
        Assert.Equal(2, fired.Count); // fired actions are gone for the widget's life

        // Through the frame loop: a count-down started in a scene runs on frame time.
        var (live, text) = Timer(TimerWidget.Format.SECONDS);
        live.StartCountDown(2, null);
        m_fx.Host.Seconds(1.1f);
        Assert.Equal("0", text.Value);
        m_fx.Host.Seconds(1f);
        Assert.False(live.IsRunning());
    }

    private static (ZQGameplay.TextWriter writer, Text text) Writer(bool rich)
    {
        var so = new SceneObject("writer");
        so.SetActive(false);
        var t = so.AddComponent<Text>();
        t.RichText = rich;
        var w = so.AddComponent<ZQGameplay.TextWriter>();
        w.m_letterPause = 0.1f;
        so.SetActive(true);
        return (w, t);
    }

    /// <summary>
    /// With rich text on, a one-letter tag and its content appear together in one step. With it
    /// off, each character is a step. A longer tag such as color is typed letter by letter even in
    /// rich text; that case lists just the first three steps, so its callback is not checked.
    /// </summary>
    [Theory]
    [InlineData(true, "a<b>bc</b>d", new[] { "a", "a<b>bc</b>", "a<b>bc</b>d" })]
    [InlineData(false, "a<b>c</b>", new[] { "a", "a<", "a<b", "a<b>", "a<b>c", "a<b>c<", "a<b>c</", "a<b>c</b", "a<b>c</b>" })]
    [InlineData(true, "<color=red>x</color>", new[] { "<", "<c", "<co" })]
    public void The_typewriter_writes_one_letter_tags_in_one_step(bool rich, string message, string[] steps)
    {
        var (w, t) = Writer(rich);
        int done = 0;
        var seen = new List<string>();
        w.SetText(message, () => done++);
        // The first letter is written by SetText itself, before time passes.
        seen.Add(t.Value);
        while (seen.Count < steps.Length)
        {
            m_fx.Host.Seconds(0.1f);
            // Only changes are recorded, so an interval in which no new letter falls due adds no
            // duplicate.
            if (t.Value != seen[^1]) seen.Add(t.Value);
        }
        Assert.Equal(steps, seen);
        if (steps[^1] == message)
        {
            m_fx.Host.Seconds(0.3f);
            Assert.Equal(1, done);
        }
    }

    [Fact]
    public void Finishing_shows_everything_without_the_callback_and_the_sound_plays_every_second_step()
    {
        var (w, t) = Writer(true);
        int done = 0;
        w.SetText("hello", () => done++);
        m_fx.Host.Seconds(0.15f);
        w.FinishMessage();
        Assert.Equal("hello", t.Value);
        m_fx.Host.Seconds(1f);
        Assert.Equal(0, done);

        m_audio.Talks = 0;
        // The flag decides which step sounds, so it is put back to a known phase. Typing "abcd" is
        // then silent on steps 1 and 3 and heard on 2 and 4.
        w.m_sound = false;
        w.SetText("abcd", () => done++);
        m_fx.Host.Seconds(1f);
        Assert.Equal(2, m_audio.Talks); // steps 2 and 4
        Assert.Equal(1, done);

        w.SetText("xyz", null);
        // Clearing empties the label but does not stop the typing: x was already written, so the
        // next letter appears alone as "y" instead of "xy".
        w.ClearMessage();
        Assert.Equal("", t.Value);
        m_fx.Host.Seconds(0.12f);
        Assert.Equal("y", t.Value); // typing goes on from its next letter
    }

    [Fact]
    public void A_typewriter_hidden_mid_line_goes_on_when_shown_again_and_calls_back_once()
    {
        var (w, t) = Writer(false);
        int done = 0;
        w.SetText("abcd", () => done++);
        m_fx.Host.Seconds(0.15f);
        Assert.Equal("ab", t.Value);
        w.SceneObject.SetActive(false);
        m_fx.Host.Seconds(1f);
        Assert.True(w.IsTyping);
        w.SceneObject.SetActive(true);
        // Showing the object again writes the next letter at once, with no pause first. The second
        // spent hidden added no letters, and the message still counts as being typed.
        Assert.Equal("abc", t.Value);
        m_fx.Host.Seconds(1f);
        Assert.Equal(("abcd", false, 1), (t.Value, w.IsTyping, done));
    }

    [Fact]
    public void The_sound_toggle_switches_both_and_shows_the_state()
    {
        var (w, on, off) = SoundToggleFixture.Make();
        m_fx.Host.Step();
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        w.OnMusicTooglePressed();
        Assert.Equal((false, false, false, true), (m_audio.MusicEnabled, m_audio.SfxEnabled, on.ActiveSelf, off.ActiveSelf));
        w.OnMusicTooglePressed();
        Assert.True(m_audio.SfxEnabled && on.ActiveSelf);
    }

    [Fact]
    public void Touch_areas_raise_one_event_for_presses_and_releases()
    {
        var seen = new List<TouchArea.PressType>();
        Action<TouchArea.PressType> on = seen.Add;
        TouchArea.Input += on;
        try
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var area = new SceneObject("area", canvas.Transform);
            // The image gives the area something to hit, and stretching it over the canvas puts it
            // under the press, for which no position is given.
            area.AddComponent<Image>().RectTransform.StretchToParent();
            area.AddComponent<TouchArea>();
            m_fx.Host.Step();
            m_fx.Host.Backend.Press();
            // The press is held for two frames yet must produce a single DOWN; the release is
            // checked the same way.
            m_fx.Host.Steps(2);
            m_fx.Host.Backend.Release();
            m_fx.Host.Steps(2);
            Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP }, seen);
        }
        finally
        {
            // Input is static and outlives the test, so the handler is removed even when an
            // assertion fails.
            TouchArea.Input -= on;
        }
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
        Assert.Equal(2, seen.Count);
    }
}

/// <summary>
/// Covers GameplayAudio when no Service is set: calls then go to the audio registered with the
/// Umbrella, or nowhere if there is none.
/// </summary>
public sealed class WidgetFacadeAudioTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    [Fact]
    public void Without_a_scene_service_the_widgets_play_and_switch_through_the_audio_facade()
    {
        var audio = new Framework.Tests.Core.RecordingAudio();
        ZQCore.Umbrella.Instance.InitialiseAudioUmbrella(audio);
        GameplayAudio.PlayNewRecord();
        GameplayAudio.PlayTalk();
        Assert.Equal(new[] { "play clip ch2 delay0 force=True loop=False cb=none pitch1", "play clip ch2 delay0 force=True loop=False cb=none pitch1" }, audio.Calls);

        var (w, on, off) = SoundToggleFixture.Make();
        m_fx.Host.Step();
        w.OnMusicTooglePressed();
        // One press switches music and effects off together, in the registered audio itself, and
        // the mark follows.
        Assert.Equal((false, false, true), (audio.MusicEnabled, audio.SFXEnabled, off.ActiveSelf));
    }

    [Fact]
    public void With_no_audio_at_all_the_widgets_are_silent_and_read_sound_as_on()
    {
        GameplayAudio.PlayNewRecord();
        Assert.True(GameplayAudio.MusicEnabled && GameplayAudio.SfxEnabled);
        GameplayAudio.MusicEnabled = false; // nowhere to store it: still on
        Assert.True(GameplayAudio.MusicEnabled);
    }
}

/// <summary>A sound toggle with its on and off marks, active.</summary>
internal static class SoundToggleFixture
{
    public static (SoundToggleWidget Widget, SceneObject On, SceneObject Off) Make()
    {
        var so = new SceneObject("toggle");
        so.SetActive(false);
        var on = new SceneObject("on", so.Transform);
        var off = new SceneObject("off", so.Transform);
        var w = so.AddComponent<SoundToggleWidget>();
        (w.m_on, w.m_off) = (on, off);
        // Activated last, so the widget has both marks assigned when it first shows its state.
        so.SetActive(true);
        return (w, on, off);
    }
}
