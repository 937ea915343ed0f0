/*
 * Plays the lane game without a window and checks its runs, its saved best and its command line.
 * Open starts the game on a headless host and returns delegates onto the latest runner and the
 * number of runs begun; a test then steps frames, presses or releases, and reads the runner's
 * state. The managers, the ranking and the chunk settings are process-wide, so they are reset
 * around a test. A test that opens a host disposes it before Dispose deletes the data folder.
 */
using LaneDash;
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Samples.Tests;

/// <summary>The second sample game played headless: its runner on chunk scenarios, the count-down, the rivals' board.</summary>
public sealed class LaneDashTests : IDisposable
{
    private readonly string m_dataDir = Directory.CreateTempSubdirectory("lane-dash-tests-").FullName;

    public LaneDashTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
    }

    public void Dispose()
    {
        Chunks.ResetToDefaults();
        Ranking.Clear();
        SingletonState.ResetAllForTesting();
        Directory.Delete(m_dataDir, recursive: true);
    }

    /// <summary>
    /// The start callback replaces the captured runner when a new run begins, so callers get
    /// delegates rather than values: a runner read once would still be the old one after a restart.
    /// The runner delegate is usable only once the callback has run.
    /// </summary>
    private (HeadlessHost Host, Func<Runner> Runner, Func<int> Runs) Open(bool autoplay)
    {
        var host = new HeadlessHost(LaneDash.LaneDashGame.Options(m_dataDir, seed: 1));
        Runner? runner = null;
        int runs = 0;
        LaneDash.LaneDashGame.Start(host.Engine, autoplay, r =>
        {
            runner = r;
            runs++;
        });
        return (host, () => runner!, () => runs);
    }

    [Fact]
    public void The_bot_runs_through_checkpoints_that_add_time_while_the_track_is_built_ahead_and_cleaned_behind()
    {
        var (host, runner, _) = Open(autoplay: true);
        using (host)
        {
            Assert.True(host.StepUntil(() => runner().Checkpoints >= 2, 3600), $"stopped at {runner().Distance} m: {runner().Ending}");
            var manager = ScenarioManager.Instance!;
            host.Steps(3); // cleaning takes a frame
            Assert.Empty(manager.GetChunksForLevel(0));
            Assert.NotEmpty(manager.GetChunksForLevel(runner().Newest));
            // 20 s to start and 8 s for each checkpoint, less the time run so far.
            float run = host.Engine.Clock.Seconds > 0 ? (float)host.Engine.Clock.Seconds : 0f;
            // With two checkpoints passed the budget is 20 + 2 * 8 = 36 s; after 25 s of running,
            // for example, the timer must show 11 s, give or take 0.2 s.
            Assert.InRange(runner().Timer!.GetTime(), Runner.START_SECONDS + 2 * Runner.CHECKPOINT_SECONDS - run - 0.2f,
                Runner.START_SECONDS + 2 * Runner.CHECKPOINT_SECONDS - run + 0.2f);

            // The board holds the player and three rivals, in order of distance.
            var board = Ranking.RankedPlayers;
            Assert.Equal(4, board.Count);
            Assert.Single(board, p => p.IsLocalPlayer);
            Assert.Equal(board.OrderByDescending(p => p.Points).Select(p => p.Points), board.Select(p => p.Points));
            Assert.Equal((int)runner().Distance, board.Single(p => p.IsLocalPlayer).Points);
        }
    }

    [Fact]
    public void Letting_go_stops_the_runner_and_the_clock_runs_out_with_the_best_kept_for_the_next_run()
    {
        var (host, runner, runs) = Open(autoplay: false);
        using (host)
        {
            host.Step();
            host.Backend.Press();
            host.Steps(60);
            host.Backend.Release();
            host.Steps(30);
            float stopped = runner().Distance;
            Assert.InRange(stopped, 3f, 8f);
            // Sixty more frames without a press must not move the runner at all: the comparison is
            // exact, so the 30 frames after the release have to be enough for a full stop.
            host.Steps(60);
            Assert.Equal(stopped, runner().Distance);

            Assert.True(host.StepUntil(() => runner().Over, 60 * 25));
            Assert.Equal("Out of time", runner().Ending);
            // The best is stored in whole metres, cut by the cast: 5.7 would be kept as 5.
            Assert.Equal((int)stopped, Settings.GetInt(LaneDash.LaneDashGame.BEST_KEY));

            // A fresh tap starts the next run.
            host.Backend.Tap();
            host.Step();
            Assert.Equal(2, runs());
            Assert.False(runner().Over);
        }
    }

    [Fact]
    public void Running_into_a_hazard_ends_the_run()
    {
        var (host, runner, _) = Open(autoplay: false);
        using (host)
        {
            host.Step();
            host.Backend.Press();
            Assert.True(host.StepUntil(() => runner().Over, 60 * 60));
            Assert.Equal("Hit!", runner().Ending);
        }
    }

    [Theory]
    [InlineData("--frames 0")]
    [InlineData("--seed x")]
    [InlineData("--data-dir")]
    [InlineData("--headless --screenshot a.png")]
    [InlineData("--jump")]
    public void The_command_line_refuses_a_bad_option(string line) => Assert.Equal(2, LaneDash.Program.Main(line.Split(' ')));

    [Fact]
    public void A_headless_bot_run_says_how_far_it_got()
    {
        var said = new StringWriter();
        // Standard output belongs to the whole process, so it is put back in finally even when the
        // run throws.
        var stdout = Console.Out;
        Console.SetOut(said);
        try
        {
            Assert.Equal(0, LaneDash.Program.Main(["--headless", "--autoplay", "--frames", "600", "--data-dir", m_dataDir]));
        }
        finally
        {
            Console.SetOut(stdout);
        }
        Assert.Matches(@"^run 1: [1-9][0-9]* m, [0-9]+ checkpoints, running, best 0 m$", said.ToString().Trim());
    }
}
