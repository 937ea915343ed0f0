using Game.Tests.Tools;
using Platform;

namespace Game.Tests.Track;

/// <summary>Levels whose layout is one group: the two tracks must keep bringing pieces to the hole.</summary>
public sealed class ShortLayoutTests
{
    [Theory]
    [InlineData("SPAWN GOOD 1")]
    [InlineData("SPAWN GOOD 1\nSPAWN BAD")]
    public void Pieces_keep_coming_when_every_layout_is_short(string spawns)
    {
        string script = string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 1000000\n{spawns}\n"));
        using var run = new AutoRun(seed: 1, script: script, levels: 1);
        int lastScore = 0;
        for (int window = 0; window < 8; window++)
        {
            // Ten simulated seconds at a time: every window the player swallows something more.
            for (int i = 0; i < 600; i++)
            {
                run.Host.Step();
                run.Session.AfterFrame(0);
            }
            int score = GameManager.Instance!.Player!.CurrentScore;
            Assert.True(score > lastScore, $"nothing eaten between {window * 10} and {window * 10 + 10} s (score {score})");
            lastScore = score;
        }
        Assert.Null(run.Session.GaveUp);
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
