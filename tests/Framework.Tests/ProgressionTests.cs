/*
 * Drives the score, experience, bank, resource, ranking and name managers on a headless engine and
 * checks their values, their events and what they store. Each test class holds a FreshHost, which
 * owns a temporary data folder, and xUnit builds a new instance for each test case, so settings do
 * not carry over. Restart opens a second engine on the same folder to show what persists; managers
 * must then be fetched again through Instance. Handlers on static events are removed in finally
 * blocks, because those events outlive the host.
 */
using System.Globalization;
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Framework.Tests;

/// <summary>A headless engine on a fresh data folder, with every singleton forgotten.</summary>
public sealed class FreshHost : IDisposable
{
    /// <summary>
    /// The GUID keeps one instance's settings apart from another's. The path stays fixed for the
    /// instance's life, since Restart must find the same folder.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-prog-" + Guid.NewGuid().ToString("N"));

    public FreshHost() => Host = Start();

    public HeadlessHost Host { get; private set; }

    public string Dir => m_dir;

    /// <summary>Closes the engine (writing settings) and opens a new one on the same folder: a restart.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    private HeadlessHost Start()
    {
        // Singletons and the ranking are static and survive a closed host, so they are cleared
        // before the new engine starts and nothing points at objects of the old one.
        SingletonState.ResetAllForTesting();
        Ranking.Clear();
        return new HeadlessHost(new EngineOptions { DataDir = m_dir });
    }

    public void Dispose()
    {
        // The host closes first because closing writes settings into the folder. The existence
        // check is needed because Directory.Delete throws on a missing folder.
        Host.Dispose();
        Ranking.Clear();
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }
}

public sealed class ScoreManagerTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    [Fact]
    public void Bests_per_placement_are_stored_and_session_bests_live_in_memory()
    {
        var sm = ScoreManager.Instance!;
        Assert.Equal((0, 0), (sm.BestScore, sm.BestSessionScore));
        int events = 0;
        Action<int> onScore = _ => events++;
        ScoreManager.ScoreChanged += onScore;
        try
        {
            sm.AddScore(0); // raised even for 0
            sm.AddScore(30);
            sm.SetScore(30); // unchanged: no event
            Assert.Equal(2, events);
        }
        finally
        {
            ScoreManager.ScoreChanged -= onScore;
        }
        // Ends the run: 30 beats the best of 0, so it is stored, and the score goes back to 0.
        sm.UpdateScores();
        Assert.Equal(0, sm.Score);
        // The key is pinned exactly as spelled; under another spelling, bests already saved by
        // players would no longer be found.
        Assert.Equal(30, Settings.GetInt("bestScoreDetaulf"));

        int placementEvents = 0;
        Action onPlacement = () => placementEvents++;
        ScoreManager.PlacementChanged += onPlacement;
        try
        {
            sm.AddScore(7);
            sm.ChangePlacement(ScoreManager.DEFAULT); // same placement: nothing, the run goes on
            Assert.Equal((7, 0), (sm.Score, placementEvents));
            // A real change of placement drops the running score of 7 and shows the bests of "A",
            // which has none yet. The 30 stays with the default placement and returns when it is
            // selected again.
            sm.ChangePlacement("A");
            Assert.Equal((0, 0, 0, 1), (sm.Score, sm.BestScore, sm.BestSessionScore, placementEvents));
            Assert.Equal(30, sm.GetBestScore(ScoreManager.DEFAULT));
            sm.ChangePlacement(ScoreManager.DEFAULT);
            Assert.Equal((30, 30), (sm.BestScore, sm.BestSessionScore));
        }
        finally
        {
            ScoreManager.PlacementChanged -= onPlacement;
        }

        // A run equal to the best stores nothing new but still ends the run.
        Settings.DeleteKey("bestScoreDetaulf");
        // With the key deleted, any write would show. The best held in memory is still 30, so this
        // run only ties it.
        sm.SetScore(30);
        sm.UpdateScores();
        Assert.False(Settings.HasKey("bestScoreDetaulf"));
        Assert.Equal(0, sm.Score);

        // The held best is returned without reading the store.
        Assert.Equal(30, sm.GetBestScore(null));

        m_fx.Restart();
        sm = ScoreManager.Instance!;
        Assert.Equal((0, 0), (sm.BestScore, sm.BestSessionScore)); // the key was deleted above; session bests do not survive
        sm.ChangePlacement("");
        sm.SetScore(5);
        sm.UpdateScores();
        Assert.Equal(5, Settings.GetInt("bestScore"));
    }
}

public sealed class ExperienceTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Builds the experience object and returns the running manager; without a table it uses 100,
    /// 250, 450. The object stays inactive until the table and flags are set, so the manager does
    /// not start on missing data.
    /// </summary>
    private static ExperienceManager Make(bool save, bool accumulative = true, params int[] table)
    {
        var so = new SceneObject("xp");
        so.SetActive(false);
        var xp = so.AddComponent<Experience>();
        xp.m_xpData = new ExpData(table.Length == 0 ? new[] { 100, 250, 450 } : table);
        xp.m_accumulativeXP = accumulative;
        var m = so.AddComponent<ExperienceManager>();
        m.m_saveBetweenBoots = save;
        so.SetActive(true);
        return ExperienceManager.Instance!;
    }

    [Fact]
    public void Worked_examples_of_both_forms()
    {
        var m = Make(false);
        Assert.Equal((0, 3), (m.Level, m.MaxLevel));
        m.GiveXP(120);
        Assert.Equal(1, m.Level);
        // In the accumulative form the entries are running totals: 120 lies 20 past 100, in a span
        // of 250 - 100 = 150.
        Assert.Equal(20f / 150f, m.CurrentXPNormalized, 4);
        m.GiveXP(200);
        Assert.Equal(2, m.Level);
        // The total is now 320, so the bar reads (320 - 250) / (450 - 250) = 70 / 200.
        Assert.Equal(0.35f, m.CurrentXPNormalized, 4);
        Assert.Equal(0, Settings.GetInt(ExperienceManager.CURRENT_XP)); // nothing written without persistence

        // In the other form each entry is the cost of one level: 120 pays 100 and leaves 20, which
        // is 20 / 250 = 0.08 of the next. No manager is present, so the test calls Init itself.
        var flat = new SceneObject("flat").AddComponent<Experience>();
        flat.m_accumulativeXP = false;
        flat.m_xpData = new ExpData(100, 250, 450);
        flat.Init(0, 0);
        Assert.True(flat.GiveXP(120));
        Assert.Equal((1, 20), (flat.Level, flat.CurrentXP));
        Assert.Equal(0.08f, flat.CurrentXPNormalized, 4);
    }

    [Fact]
    public void One_level_per_award_with_events_in_order_and_the_top_level_holds()
    {
        var m = Make(false);
        var seen = new List<string>();
        Action<int> up = l => seen.Add("up" + l);
        // The invariant culture keeps the decimal point, so the expected strings match on any
        // machine.
        Action<float> xp = v => seen.Add("xp" + v.ToString("0.00", CultureInfo.InvariantCulture));
        ExperienceManager.LevelUp += up;
        ExperienceManager.XPChanged += xp;
        try
        {
            m.GiveXP(50);
            m.GiveXP(400); // 450 banked: only one level now
            m.GiveXP(0); // the banked points gain the next
            // Within an award the level-up is reported before the new bar value. After the second
            // award the bar would be (450 - 100) / 150, about 2.33, and is held at 1.
            Assert.Equal(new[] { "xp0.50", "up1", "xp1.00", "up2", "xp1.00" }, seen); // banked points read as a full bar
            // At the top the level holds and no repeated level-up is reported, nor a division by zero.
            seen.Clear();
            m.GiveXP(1000);
            m.GiveXP(0);
            Assert.Equal(new[] { "xp1.00", "xp1.00" }, seen);
            Assert.Equal(2, m.Level);
        }
        finally
        {
            ExperienceManager.LevelUp -= up;
            ExperienceManager.XPChanged -= xp;
        }
    }

    [Fact]
    public void Persisted_level_and_points_survive_a_restart_and_a_bad_stored_level_is_reported()
    {
        var m = Make(true);
        m.GiveXP(120);
        m.GiveXP(10);
        Assert.Equal((1, 130), (Settings.GetInt("current_level"), Settings.GetInt("current_xp")));
        m_fx.Restart();
        m = Make(true);
        Assert.Equal((1, 130), (m.Level, m.CurrentXP));

        Settings.SetInt("current_level", 9);
        m_fx.Restart();
        // Counted after the restart and before the manager is built, so only a warning from
        // loading the level can satisfy the check below.
        int warnings = GameLog.WarningCount;
        m = Make(true);
        Assert.Equal((0, 130), (m.Level, m.CurrentXP)); // the points are kept
        Assert.True(GameLog.WarningCount > warnings);
        Assert.Equal(9, Settings.GetInt("current_level")); // nothing overwritten until the player earns points
        // The total of 135 is past 100, so the repaired level 0 rises to 1, and this award
        // replaces the stored 9.
        m.GiveXP(5);
        Assert.Equal((1, 135), (Settings.GetInt("current_level"), Settings.GetInt("current_xp")));
    }

    [Fact]
    public void A_repaired_stored_level_keeps_its_points_on_a_bar_that_reads_at_most_full()
    {
        Settings.SetInt("current_level", 500);
        Settings.SetInt("current_xp", 50_000);
        m_fx.Restart();
        var m = Make(true);
        Assert.Equal((0, 50_000), (m.Level, m.CurrentXP));
        // Uncapped, the bar would read 50,000 / 100 = 500.
        Assert.Equal(1f, m.CurrentXPNormalized);
        var seen = new List<float>();
        Action<float> on = seen.Add;
        ExperienceManager.XPChanged += on;
        try
        {
            // This award also gains level 1, but 50,001 is still far past the next threshold of
            // 250, so the bar stays full.
            m.GiveXP(1);
            Assert.Equal(new[] { 1f }, seen);
        }
        finally
        {
            ExperienceManager.XPChanged -= on;
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)] // no table at all: no made-up one either
    [InlineData(false, false)]
    public void An_empty_or_missing_table_says_so_once_and_takes_no_points_without_throwing(bool save, bool emptyTable)
    {
        Settings.SetInt("current_level", 2);
        Settings.SetInt("current_xp", 300);
        // Taken before the object is built, so the single warning allowed below covers both the
        // start and the award.
        int errors = GameLog.ErrorCount, warnings = GameLog.WarningCount;
        var so = new SceneObject("xp");
        so.SetActive(false);
        so.AddComponent<Experience>().m_xpData = emptyTable ? new ExpData() : null;
        so.AddComponent<ExperienceManager>().m_saveBetweenBoots = save;
        so.SetActive(true);
        var m = ExperienceManager.Instance!;
        m.GiveXP(50);
        Assert.Equal(errors, GameLog.ErrorCount); // no exception reached the log
        Assert.Equal(warnings + 1, GameLog.WarningCount);
        Assert.Equal((0, 0, 0f), (m.Level, m.CurrentXP, m.CurrentXPNormalized));
        Assert.Equal((2, 300), (Settings.GetInt("current_level"), Settings.GetInt("current_xp"))); // nothing stored is lost
    }
}

public sealed class BankTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    [Fact]
    public void Balances_past_two_to_the_31_are_stored_as_text_and_survive_a_restart()
    {
        var seen = new List<long>();
        Action<long> on = seen.Add;
        // Subscribed before the first use of Instance; otherwise the start-up announcement of 0
        // would be missed.
        SimpleBank.MoneyValueChanged += on;
        try
        {
            var bank = SimpleBank.Instance!;
            Assert.Equal(new long[] { 0 }, seen); // announced at start-up
            bank.AddMoney(3_000_000_000L);
            bank.AddMoney(-1);
            Assert.Equal("2999999999", Settings.GetString("Bank"));
            // The balance is one short, so the purchase is refused without an event. The next one
            // costs exactly the balance and succeeds, leaving 0.
            Assert.False(bank.Purchase(3_000_000_000L));
            Assert.True(bank.Purchase(2_999_999_999L));
            Assert.Equal(0, bank.Money);
            Assert.Equal(new long[] { 0, 3_000_000_000L, 2_999_999_999L, 0 }, seen);
            bank.OverrideMoney(long.MaxValue);
            bank.AddMoney(80); // holds at the top: never wraps to a negative balance, never throws
            Assert.Equal(long.MaxValue, bank.Money);
            // A negative price is accepted, and the balance stays at the top instead of wrapping
            // past it.
            Assert.True(bank.Purchase(-5));
            Assert.Equal(long.MaxValue, bank.Money);
        }
        finally
        {
            SimpleBank.MoneyValueChanged -= on;
        }
        m_fx.Restart();
        Assert.Equal(long.MaxValue, SimpleBank.Instance!.Money);
    }

    /// <summary>
    /// The whole text must be a number that fits a long, with spaces allowed around it. "42abc"
    /// therefore gives 0, not 42, and 9223372036854775808, one above long.MaxValue, gives 0 as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("42abc", 0L)]
    [InlineData("-5", -5L)]
    [InlineData(" 42 ", 42L)]
    [InlineData("", 0L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775808", 0L)]
    public void Stored_bank_text_reads_as_a_number_or_the_default(string stored, long expected)
    {
        // Written before the first use of Instance, because the bank reads its balance when it is
        // created.
        Settings.SetString("Bank", stored);
        Assert.Equal(expected, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void Settings_helpers_round_trip_the_extremes_and_read_booleans_strictly()
    {
        SettingsExtension.SetLong("a", long.MinValue);
        SettingsExtension.SetLong("b", long.MaxValue);
        // The default of 1 differs from both stored values, so a failed read would show.
        Assert.Equal((long.MinValue, long.MaxValue), (SettingsExtension.GetLong("a", 1), SettingsExtension.GetLong("b", 1)));
        Settings.SetInt("flag", 2);
        // The stored 2 reads as false even though the default is true: the default applies to a
        // missing key, not to an odd value.
        Assert.False(SettingsExtension.GetBool("flag", true));
        Assert.True(SettingsExtension.GetBool("missing", true));
        SettingsExtension.SetBool("flag", true);
        Assert.Equal(1, Settings.GetInt("flag"));
    }

    [Fact]
    public void Resources_are_registered_once_and_purchases_reach_the_store()
    {
        var rm = ResourcesManager.Instance!;
        // Must come before RegisterResource, which loads the stored amount and announces it as the
        // first event.
        Settings.SetString("Resource_gems", "100");
        var seen = new List<(string, long)>();
        Action<string, long> on = (id, v) => seen.Add((id, v));
        ResourcesManager.ResourceValueChanged += on;
        try
        {
            rm.RegisterResource("gems");
            // A second registration throws and raises no event, as the list below confirms.
            Assert.Throws<ArgumentException>(() => rm.RegisterResource("gems"));
            Assert.True(rm.Purchase("gems", 60));
            Assert.False(rm.Purchase("gems", 41));
            Assert.Equal(40, rm.GetResource("gems"));
            Assert.True(rm.CanAfford("gems", 40));
            Assert.Equal("40", Settings.GetString("Resource_gems"));
            Assert.Throws<KeyNotFoundException>(() => rm.Add("wood", 1));
            // Overriding creates an unknown resource, whereas Add on the same id has just thrown.
            rm.OverrideValue("wood", 5_000_000_000L);
            Assert.Equal(new[] { ("gems", 100L), ("gems", 40L), ("wood", 5_000_000_000L) }, seen);
            rm.OverrideValue("wood", long.MinValue + 3);
            rm.Add("wood", -10); // holds at the bottom of the range
            Assert.Equal(long.MinValue, rm.GetResource("wood"));
        }
        finally
        {
            ResourcesManager.ResourceValueChanged -= on;
        }
    }
}

public sealed class RankingTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Creates a player with its points set. Its place in the ranking is settled only when the host
    /// next steps.
    /// </summary>
    private static RankedPlayer Player(string name, int points, bool local = false)
    {
        var p = new SceneObject(name).AddComponent<RankedPlayer>();
        p.Init(name, local);
        p.SetPoints(points);
        return p;
    }

    [Fact]
    public void Re_sorts_once_per_frame_after_point_changes()
    {
        var a = Player("Ava", 10);
        var b = Player("Bob", 20);
        int sorts = 0;
        Action on = () => sorts++;
        Ranking.RankingChanged += on;
        try
        {
            m_fx.Host.Step();
            Assert.Equal(new[] { b, a }, Ranking.RankedPlayers);
            Assert.Equal(1, sorts);
            // Ava reaches 25 and Bob 21, so they change places. The three calls fall in one frame
            // and lead to a single sort.
            a.AddPoints(15);
            b.AddPoints(1);
            a.AddPoints(0);
            Assert.Equal(new[] { b, a }, Ranking.RankedPlayers); // not before the frame's end
            m_fx.Host.Step();
            Assert.Equal(new[] { a, b }, Ranking.RankedPlayers);
            Assert.Equal(2, sorts);
            m_fx.Host.Step();
            Assert.Equal(2, sorts); // nothing changed

            // Registering a player who is already listed adds no second entry.
            Ranking.RegisterElement(a);
            Assert.Equal(2, Ranking.RankedPlayers.Count);
            SceneObject.Destroy(a.SceneObject);
            m_fx.Host.Step();
            Assert.Equal(new[] { b }, Ranking.RankedPlayers);
        }
        finally
        {
            Ranking.RankingChanged -= on;
        }
    }

    [Fact]
    public void Ties_go_to_the_local_player_then_to_names_in_reverse_order()
    {
        var r = Ranking.Instance!;
        var local = Player("Me", 5, local: true);
        var ava = Player("Ava", 5);
        var zoe = Player("Zoe", 5);
        // A negative result puts the first argument higher in the list. With points equal, the
        // local player leads, then Zoe comes before Ava.
        Assert.True(r.Compare(local, ava) < 0);
        Assert.True(r.Compare(ava, local) > 0);
        Assert.True(r.Compare(zoe, ava) < 0);
        Assert.Equal(0, r.Compare(ava, ava));
        m_fx.Host.Step();
        Assert.Equal(new[] { local, zoe, ava }, Ranking.RankedPlayers);
    }

    [Fact]
    public void The_names_are_the_fixed_253_and_every_one_moves_in_the_shuffle()
    {
        var order = RandomAINameManager.ConstructionOrder;
        Assert.Equal(253, order.Count);
        // Pins the list by position, down to the trailing space in one entry. The same name at 206
        // and 207 shows that entries can repeat, so the shuffle check below uses indices.
        Assert.Equal(("Aiden", "Zach", "张伟", "李军 ", "はると", "민준", "Baller"), (order[0], order[61], order[62], order[68], order[82], order[93], order[103]));
        Assert.Equal(("Abigail", "王秀兰", "王秀兰", "はな", "서연", "Venus"), (order[127], order[206], order[207], order[208], order[219], order[252]));

        // Every name can be drawn by the shipped fonts, Han, hiragana and Hangul included.
        Assert.Equal("", FontCoverage.MissingCharacters(string.Concat(order)));
        Assert.Equal("", FontCoverage.MissingCharacters(string.Concat(order), Typeface.Display));

        var m = RandomAINameManager.Instance!;
        var names = m.Names;
        var first = m.GetRandomName();
        Assert.Equal(names[0], first);
        // With the call above this makes 253 draws, one full pass through the shuffled list.
        for (int i = 1; i < 253; i++) m.GetRandomName();
        Assert.Equal(first, m.GetRandomName()); // the 254th call starts again

        // The shuffle is a single cycle: no entry stays at its index (shuffling indices, so duplicates count apart).
        var indices = Enumerable.Range(0, 253).ToList();
        UtilHelper.Shuffle(indices);
        for (int i = 0; i < 253; i++) Assert.NotEqual(i, indices[i]);
        int steps = 1;
        // Follows the shuffle from index 0 until it returns there. For {1, 2, 0} the path is 0, 1,
        // 2, 0 and takes 3 steps; a shuffle made of separate loops would return early and give
        // fewer than 253.
        for (int at = indices[0]; at != 0; at = indices[at]) steps++;
        Assert.Equal(253, steps);
        // Sorting both sides compares content without order, so a lost name or a changed number of
        // repeats would fail.
        Assert.Equal(order.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
    }
}
