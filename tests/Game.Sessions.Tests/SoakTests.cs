using Platform;

namespace Game.Tests.Tools;

/// <summary>Many levels in one process: nothing leaks between attempts and the stored counters follow the play.</summary>
public sealed class SoakTests
{
    // The full soak is the README's 200-level command; CI plays a short one.
    private const int LEVELS = 10;
    private const long MEMORY_MARGIN = 4 * 1024 * 1024;
    private const long TREND_MARGIN = 2 * 1024 * 1024;

    [Fact]
    public void Ten_levels_leave_the_game_as_they_found_it_at_every_start_screen()
    {
        // From the last scripted level on, every attempt lays out the same commands, so the start screens hold
        // layouts of one size and memory can be compared between them; the stored counters go round the loop.
        int levelCount = ComandParser.Parse(LevelScriptFile.Load(null)).Count;
        using var run = new AutoRun(seed: 5, levels: LEVELS, check: true, startLevel: levelCount);
        Assert.True(run.Play(minutes: 30), $"{LEVELS} levels were not won in 30 simulated minutes");
        Assert.True(run.Session.Done, run.Session.GaveUp);
        Assert.Equal(0, GameLog.ErrorCount);
        Assert.DoesNotContain(GameLog.Recent(), e => e.Level == LogLevel.Error);

        var checks = run.Session.Checks;
        Assert.True(checks.Count >= LEVELS + 1, $"only {checks.Count} start screens were checked");
        var first = checks[0];
        foreach (var c in checks)
        {
            Assert.Equal(first.ObjectsOutsideTracks, c.ObjectsOutsideTracks);
            Assert.Equal(first.SubscriberLine, c.SubscriberLine);
        }
        Assert.True(checks[^1].ManagedBytes <= first.ManagedBytes * 2 + MEMORY_MARGIN,
            $"managed memory grew from {first.ManagedBytes} to {checks[^1].ManagedBytes} bytes");
        // A leak is a trend: the later start screens hold more than the earlier ones. (Each holds a fresh random
        // layout, so single figures wander by a few megabytes; the first comes before any play and is left out.)
        int half = (checks.Count - 1) / 2;
        double early = checks.Skip(1).Take(half).Average(c => c.ManagedBytes);
        double late = checks.Skip(1 + half).Average(c => c.ManagedBytes);
        Assert.True(late <= early + TREND_MARGIN, $"managed memory rose from {early / 1048576:0.0} MB on average to {late / 1048576:0.0} MB");

        // The counters as the game's rules move them, one win at a time.
        int level = levelCount - 1, display = levelCount, looped = levelCount - 1;
        int won = 0;
        foreach (var c in checks)
        {
            while (won < c.LevelsWon)
            {
                won++;
                level++;
                display++;
                looped++;
                if (looped == levelCount) looped = level - 5;
                level = Math.Min(level, levelCount - 1); // the next attempt holds the counter at the last level
            }
            Assert.Equal((level, display, looped), (c.StoredLevel, c.StoredDisplayLevel, c.StoredLoopedLevel));
        }
        Assert.Equal(LEVELS, won);
    }

    [Fact]
    public void The_damage_notice_on_the_first_start_screen_is_not_counted_as_a_leak()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gulp-soak-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, SettingsStore.FILE_NAME), "GulpLaneSettings 1 3 0000\ngarbage");
            var (code, errors, output) = Game.Tests.App.MainRun.RunMainWithOutput(
                "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", dir);
            Assert.True(code == 0, string.Join(" | ", errors));
            Assert.Contains("objects outside the tracks at all 2 start screens", output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
