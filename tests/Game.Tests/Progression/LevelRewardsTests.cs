/*
 * Checks what a won level pays in coins and experience, how that pay reaches the settings store,
 * and where the player stands among the rivals. The first class steps whole autoplayed runs frame
 * by frame, Host.Step then Session.AfterFrame, and reads the LevelRewards component off each new
 * level complete screen. The second writes damaged or extreme values to a data folder, runs the
 * program on it and reads the folder again through a fresh SettingsStore. The third builds a
 * headless host itself and asks PlayerProgression for the board, clearing the shared singletons
 * and Ranking list around it.
 */
using Game.Tests.Tools;
using Platform;
using ZQGameplay;
using ZQCore.Utils;

namespace Game.Tests.Progression;

public sealed class LevelRewardsTests
{
    // A weak player whose three wins peak at different multipliers: a fixed pay would not add up.
    [Fact]
    public void Three_autoplayed_levels_pay_coins_and_experience_by_the_rules_and_the_third_shows_the_rivals()
    {
        using var run = new AutoRun(seed: 3, skill: 0.3f, levels: 3);
        var seen = new List<(int won, bool board, string firstRow, int coins)>();
        LevelRewards? last = null;
        long frames = 0;
        // The cap of 18,000 steps ends a run that never finishes, which then fails at the Done
        // check instead of hanging.
        while (!run.Session.Over && frames++ < 5 * 60 * 60)
        {
            run.Host.Step();
            run.Session.AfterFrame(0);
            // A card stays up for many frames; comparing it by reference with the last one adds a
            // single entry per win.
            if (UI.ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen screen && screen.GetComponent<LevelRewards>() is { } rewards &&
                !ReferenceEquals(rewards, last))
            {
                last = rewards;
                run.Host.Step(); // its first frame: paid
                var board = rewards.Board!;
                var names = board.GetComponent<RealTimeRankingWidget>()!.m_rankingNames;
                seen.Add((rewards.Reward.DisplayLevel, board.ActiveSelf, names[0].Value, rewards.Reward.Coins));
            }
        }
        Assert.True(run.Session.Done, "three levels were not won");

        // Reports can hold lost attempts too; keeping the won ones lines them up one to one with
        // the cards seen.
        var won = run.Session.Recorder.Reports.Where(r => r.Result == "won").ToList();
        Assert.Equal(3, won.Count);
        var pays = won.Select(r => PlayerProgression.CoinsFor(r.MaxMultiplier)).ToList();
        // Compares the pays and not the multipliers, because different peaks can pay alike: x6 and
        // x9 both give 80 coins.
        Assert.True(pays.Distinct().Count() > 1, "the wins peaked alike: " + string.Join(", ", won.Select(r => r.MaxMultiplier)));
        Assert.Equal(pays, seen.Select(s => s.coins)); // each card pays its own run's peak
        // The balance is stored as invariant decimal text, and the plain sum matches it because
        // the run begins with nothing in the bank.
        long coins = pays.Sum(c => (long)c);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Settings.GetString(SimpleBank.PREFS_BANK));

        // The same awards on a fresh experience table give the stored level and points.
        var xp = new SceneObject("check").AddComponent<Experience>();
        xp.m_xpData = PlayerProgression.Thresholds();
        xp.Init(0, 0);
        foreach (var r in won) xp.GiveXP(PlayerProgression.XpFor(r.MaxMultiplier));
        Assert.Equal(xp.Level, Settings.GetInt(ExperienceManager.CURRENT_LEVEL));
        Assert.Equal(xp.CurrentXP, Settings.GetInt(ExperienceManager.CURRENT_XP));
        // The weakest win gives 60 points, so three give at least 180. This rules out the two
        // comparisons above passing on zeros.
        Assert.True(xp.CurrentXP >= 3 * PlayerProgression.XpFor(1));

        Assert.Equal(new[] { 1, 2, 3 }, seen.Select(s => s.won));
        Assert.Equal(new[] { false, false, true }, seen.Select(s => s.board));
        Assert.NotEqual("", seen[2].firstRow); // a rival's name or the player's
    }

    // An autosave at the end of the frame that counts the level must find the pay in the store too.
    [Fact]
    public void A_win_is_paid_in_the_frame_that_counts_it_and_the_card_counts_the_pay_up_from_the_old_balance()
    {
        using var run = new AutoRun(seed: 2, levels: 2);
        long bankBefore = 0;
        int wins = 0;
        LevelCompleteScreen? seen = null;
        for (long frames = 0; !run.Session.Over && frames < 5 * 60 * 60; frames++)
        {
            // Sampled before the step and left alone while the card is up, so it keeps the balance
            // from before the paying frame. Read after the step, it would already include the pay.
            if (UI.ScreenManager.Instance?.GetCurrentScreen() is not LevelCompleteScreen) bankBefore = SimpleBank.Instance?.Money ?? 0;
            run.Host.Step();
            run.Session.AfterFrame(0);
            if (UI.ScreenManager.Instance?.GetCurrentScreen() is not LevelCompleteScreen screen || ReferenceEquals(screen, seen)) continue;
            seen = screen;
            var rewards = screen.GetComponent<LevelRewards>()!;
            wins++;
            Assert.Equal(wins, rewards.Reward.DisplayLevel);
            Assert.Equal(wins, Settings.GetInt(GameProgressManager.LEVEL_KEY));
            // Read with no further step since the screen appeared, which is what proves that level
            // count and pay are stored in the same frame.
            Assert.Equal((bankBefore + rewards.Reward.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture), Settings.GetString(SimpleBank.PREFS_BANK));
            var coins = screen.GetComponentInChildren<CoinWidget>()!;
            run.Host.Step();
            Assert.Equal(bankBefore + rewards.Reward.Coins, coins.Target);
            // After one frame the counter must still be short of its target, hence the upper bound
            // of one coin less.
            Assert.InRange(coins.Shown, bankBefore, coins.Target - 1);
        }
        // The checks above sit inside the loop, so this fails a run in which they were never
        // reached.
        Assert.Equal(2, wins);
    }

    /// <summary>
    /// The rows fit 10 coins more per multiplier step from 30 at x1, so x3 gives 50 and x6 gives
    /// 80. x9 pays the same as x6, and experience is 30 above the coins in each row.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 60)]
    [InlineData(3, 50, 80)]
    [InlineData(6, 80, 110)]
    [InlineData(9, 80, 110)]
    public void A_higher_peak_multiplier_pays_more(int peak, int coins, int xp)
    {
        Assert.Equal((coins, xp), (PlayerProgression.CoinsFor(peak), PlayerProgression.XpFor(peak)));
        // Zero divides by three as well, so it needs its own check that no board is due before a
        // win.
        Assert.Equal((false, true, false), (PlayerProgression.BoardDue(2), PlayerProgression.BoardDue(3), PlayerProgression.BoardDue(0)));
    }
}

public sealed class DamagedProgressionTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-prog-damaged-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    [Fact]
    public void Damaged_stored_progression_is_reported_the_game_plays_on_and_the_store_is_mended()
    {
        Directory.CreateDirectory(m_dir);
        var store = new SettingsStore(m_dir);
        store.SetString(SimpleBank.PREFS_BANK, "12 coins");
        store.SetInt(ExperienceManager.CURRENT_LEVEL, 500);
        store.SetInt(ExperienceManager.CURRENT_XP, 7);
        // The program opens the folder by itself, so the values must be on disk before it runs.
        store.Flush();

        var (code, errors) = Game.Tests.App.StartupRobustnessTests.RunMain("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", m_dir);
        Assert.True(code == 0, string.Join("\n", errors));

        var after = new SettingsStore(m_dir);
        long bank = long.Parse(after.GetString(SimpleBank.PREFS_BANK, ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(bank, PlayerProgression.CoinsFor(1), PlayerProgression.CoinsFor(6)); // the unreadable balance counted as 0
        Assert.InRange(after.GetInt(ExperienceManager.CURRENT_LEVEL, -1), 0, 1); // a level the table has
        // The 7 stored points are kept although the level beside them was out of range: one win
        // adds 60 to 110, giving 67 to 117.
        Assert.InRange(after.GetInt(ExperienceManager.CURRENT_XP, -1), 7 + PlayerProgression.XpFor(1), 7 + PlayerProgression.XpFor(6));
    }

    [Fact]
    public void A_balance_at_the_top_of_the_range_holds_there_and_the_level_still_pays_its_experience()
    {
        Directory.CreateDirectory(m_dir);
        var store = new SettingsStore(m_dir);
        // This is 7 below the largest long, and the smallest pay is 30, so any win would pass the
        // top of the range.
        store.SetString(SimpleBank.PREFS_BANK, "9223372036854775800");
        store.Flush();

        var (code, errors) = Game.Tests.App.StartupRobustnessTests.RunMain("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", m_dir);
        Assert.True(code == 0, string.Join("\n", errors));
        Assert.DoesNotContain(errors, e => e.Contains("Exception", StringComparison.Ordinal));

        var after = new SettingsStore(m_dir);
        Assert.Equal(long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), after.GetString(SimpleBank.PREFS_BANK, ""));
        Assert.InRange(after.GetInt(ExperienceManager.CURRENT_XP, -1), PlayerProgression.XpFor(1), PlayerProgression.XpFor(6));
    }
}

public sealed class RivalsBoardTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public RivalsBoardTests()
    {
        // Singletons and the ranking list outlive a test, so both are cleared before the host is
        // built on them.
        SingletonState.ResetAllForTesting();
        Ranking.Clear();
        m_host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 7 });
    }

    public void Dispose()
    {
        m_host.Dispose();
        Ranking.Clear();
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(4000, 9)] // a scraped win
    [InlineData(5395, 5)] // the autoplayer's best at a skill of 0.6
    [InlineData(5710, 3)] // a tie goes to the player
    [InlineData(6037, 2)] // the autoplayer's flawless first level
    [InlineData(7000, 1)]
    public void The_player_climbs_the_board_as_their_best_grows_and_stays_put_between_frames(int best, int place)
    {
        var progression = PlayerProgression.Ensure();
        m_host.Step();
        progression.PrepareBoard(best);
        Assert.Equal(place, progression.PlayerPlace);
        // Frames pass between the two boards, so a place that drifted with time would show in the
        // second check.
        m_host.Steps(5);
        progression.PrepareBoard(best); // the same best on a later board: the same place
        m_host.Step();
        Assert.Equal(place, progression.PlayerPlace);
        // Two boards were prepared; a count of the rivals plus the player shows that the second
        // did not add them again.
        Assert.Equal(PlayerProgression.RIVAL_COUNT + 1, Ranking.RankedPlayers.Count);
    }
}
