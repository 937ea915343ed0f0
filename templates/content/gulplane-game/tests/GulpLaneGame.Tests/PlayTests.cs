/*
 * Plays the game headless and checks the outcome. Open starts it on a HeadlessHost, the tests
 * script taps and presses on the backend, and each Step advances the game, so that results can be
 * read from the scene name, the Glass and the HoldToFill object. Runs within one test share
 * m_dataDir, so a best score saved by one host is what the next one reads. The last two tests go
 * through Program.Main and check its exit code and printed line.
 */
using Platform;
using GulpLaneGame;

namespace GulpLaneGame.Tests;

/// <summary>The game played headless: a fixed 1/60 s clock and scripted presses on the real screens.</summary>
public sealed class PlayTests : IDisposable
{
    private readonly string m_dataDir = Directory.CreateTempSubdirectory("GulpLaneGame-tests-").FullName;

    public void Dispose() => Directory.Delete(m_dataDir, recursive: true);

    /// <summary>
    /// The caller owns the returned host and must dispose it. The fixed seed keeps a run
    /// repeatable.
    /// </summary>
    private (HeadlessHost Host, HoldToFill Game) Open()
    {
        var host = new HeadlessHost(HoldToFill.EngineOptions(m_dataDir, seed: 7));
        return (host, HoldToFill.Start(host.Engine));
    }

    private static Glass Pour(HeadlessHost host) => host.Engine.Scenes.FindActiveComponent<Glass>()!;

    [Fact]
    public void A_pour_stopped_in_the_band_scores_and_an_overflow_ends_the_round_with_the_best_kept()
    {
        var (host, game) = Open();
        using (host)
        {
            host.Step();
            host.Backend.Tap();
            host.Step();
            Assert.Equal(HoldToFill.PLAY, host.Engine.Scenes.ActiveScene.Name);

            var glass = Pour(host);
            host.Backend.Press();
            // Aims at the middle of the band, which leaves room on both sides for the level that
            // one frame adds. The 600 steps, 10 s of game time, bound the wait.
            Assert.True(host.StepUntil(() => glass.Level >= (glass.BandLow + glass.BandHigh) / 2f, 600));
            host.Backend.Release();
            host.Step();
            Assert.Equal(1, game.Score);
            Assert.Equal(0f, glass.Level);

            host.Backend.Press();
            // The press is never released here, so the level runs on past the band until the round
            // ends by itself.
            Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == HoldToFill.END, 600));
            Assert.Equal("overflow", game.Ending);
            Assert.True(game.NewBest);
            Assert.Equal(1, Settings.GetInt(HoldToFill.BEST_KEY));
        }

        // The next run on the same data folder starts from the saved best.
        var (again, next) = Open();
        using (again)
        {
            again.Step();
            Assert.Equal(1, next.Best);
        }
    }

    [Fact]
    public void Letting_go_below_the_band_ends_the_round()
    {
        var (host, game) = Open();
        using (host)
        {
            host.Backend.Tap();
            host.Step();
            var glass = Pour(host);
            host.Backend.Press();
            // Three frames are 0.05 s of pouring, which leaves the level under the band.
            host.Steps(3);
            host.Backend.Release();
            host.Step();
            Assert.Equal(HoldToFill.END, host.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(("missed", 0, 0), (game.Ending, game.Score, game.Best));
        }
    }

    /// <summary>
    /// Exit code 2 marks a refused command line: zero frames, a missing value, an unknown option,
    /// or a screenshot asked of a headless run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, 2)]
    [InlineData(new[] { "--frames" }, 2)]
    [InlineData(new[] { "--fly" }, 2)]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void The_command_line_refuses_what_it_cannot_do(string[] args, int exit) => Assert.Equal(exit, Program.Main(args));

    [Fact]
    public void A_headless_run_plays_its_frames_on_the_data_folder_given()
    {
        // The best is set through a host of its own, disposed before Main opens the same folder.
        // The 5 in the printed line then proves that --data-dir was used.
        using (var host = new HeadlessHost(HoldToFill.EngineOptions(m_dataDir)))
            Settings.SetInt(HoldToFill.BEST_KEY, 5);

        var said = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(said);
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--data-dir", m_dataDir, "--seed", "3"]));
        }
        finally
        {
            // Console.Out belongs to the whole process, so it is put back even when the run
            // throws.
            Console.SetOut(stdout);
        }
        // Nothing is pressed, so after 30 frames the game still shows its start screen.
        Assert.Equal("Start screen, score 0, best 5", said.ToString().Trim());
    }
}
