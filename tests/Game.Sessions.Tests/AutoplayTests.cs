/*
 * Plays whole runs in simulated time through AutoRun and judges them by the attempt reports that
 * the session records. Each test builds a run from a seed, calls Play with a limit in simulated
 * minutes, and only then reads the Session. The seed decides the attempts, which the repeat test
 * relies on. GreedyHand takes the built-in player's place where a loss is wanted.
 */
using System.Numerics;
using Platform;
using UI;

namespace Game.Tests.Tools;

/// <summary>The built-in player on the real content: it wins, it repeats itself from a seed, and a hopeless run stops.</summary>
public sealed class AutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    public void At_full_skill_it_wins_the_first_three_scripted_levels_without_a_bomb(int seed)
    {
        using var run = new AutoRun(seed, levels: 3);
        Assert.True(run.Play(minutes: 5), "three levels were not won in five simulated minutes");
        Assert.True(run.Session.Done);
        var reports = run.Session.Recorder.Reports;
        // One report is written per attempt, so exactly 1, 2, 3 also shows that no level needed a
        // retry.
        Assert.Equal(new[] { 1, 2, 3 }, reports.Select(r => r.DisplayLevel));
        Assert.All(reports, r => Assert.Equal(AttemptReport.WON, r.Result));
        Assert.All(reports, r => Assert.True(r.Score >= r.GoodPieces && r.GoodPieces > 0 && r.Frames > 0 && r.Seconds > 0));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_same_seed_plays_the_same_attempts()
    {
        // A middling player: late reactions and oversights draw from the generator as well.
        List<AttemptReport> Play()
        {
            using var run = new AutoRun(seed: 77, skill: 0.6f, levels: 3);
            run.Play(minutes: 15);
            // Copied to a list before the using disposes the run, so the two results can be
            // compared afterwards.
            return run.Session.Recorder.Reports.ToList();
        }
        var first = Play();
        var second = Play();
        Assert.NotEmpty(first);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i].SamePlay(second[i]), $"attempt {i + 1} differs:\n{first[i].ToJsonLine()}\n{second[i].ToJsonLine()}");
    }

    [Fact]
    public void A_run_that_cannot_win_gives_up_after_the_attempt_cap()
    {
        // Puts a bomb between the good pieces of all five levels, so a hand that never lets go
        // meets one in whichever level it plays.
        string bombs = string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 500\nSPAWN GOOD 1\nSPAWN BOMB\nSPAWN GOOD 3\n"));
        using var run = new AutoRun(seed: 3, script: bombs, player: new GreedyHand(), levels: 1, attemptCap: 2);
        // True although nothing was won: Play tells that the run ended within the limit, and Done
        // tells whether it succeeded.
        Assert.True(run.Play(minutes: 5));
        Assert.False(run.Session.Done);
        Assert.Equal("autoplay gave up: level 1 was not won in 2 attempts", run.Session.GaveUp);
        Assert.Equal(new[] { AttemptReport.BOMB, AttemptReport.BOMB }, run.Session.Recorder.Reports.Select(r => r.Result));
    }

    /// <summary>Taps the start screen and then holds through everything, bombs included.</summary>
    private sealed class GreedyHand : IPointerSource
    {
        private int m_frame;

        public void Read(ref bool held, ref Vector2 position)
        {
            position = Platform.Screen.Size * 0.5f;
            // The counter moves only on the start screen: calls 0 to 9 are released and 10 to 19
            // held, which makes a tap. On other screens the hand stays down.
            held = ScreenManager.Instance?.GetCurrentScreen() is StartScreen ? (m_frame++ / 10) % 2 == 1 : true;
        }
    }
}
