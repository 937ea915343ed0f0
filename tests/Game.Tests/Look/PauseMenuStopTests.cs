using Platform;
using UI;
using ZQCore.Debugging;
using ZQGameplay;

namespace Game.Tests.Look;

/// <summary>The pause menu against a won level, the assert dialog, another engine and real-time effects.</summary>
public sealed class PauseMenuStopTests
{
    private const string EASY_LEVEL = "TARGET 40\nSPAWN GOOD 4\n";

    private static PauseMenu Menu() => Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;

    private static void Back(GameFixture game)
    {
        game.Host.Backend.PressBack();
        game.Host.Step();
    }

    private readonly record struct Counters(int Level, int Looped, int Display, int Stored, int StoredLooped, int StoredDisplay);

    private static Counters Read()
    {
        var gm = GameManager.Instance!;
        var s = Engine.Current.Settings;
        return new Counters(GameProgressManager.Level, s.GetInt("LoopedLevel"), gm.DisplayLevel, s.GetInt("CurrentLevel"), s.GetInt("LoopedLevel"),
            s.GetInt(GameManager.DISPLAY_LEVEL_KEY, 1));
    }

    [Fact]
    public void Once_the_target_is_reached_restart_is_hidden_and_refused_until_the_next_attempt_and_the_win_stands()
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        var hud = game.StartRun();
        var hole = GameManager.Instance!.Player!;
        game.Host.Backend.Press();
        Assert.True(game.Host.StepUntil(() => hud.LevelTargetReached, 60 * 60), "the target was not reached");
        var before = Read();

        // Through the finish: just after the target, while the hole rolls into the circle, and as it scales up.
        Func<bool>[] moments = { () => true, () => hole.IsMovingToEnd, () => !hole.IsMovingToEnd };
        foreach (var moment in moments)
        {
            Assert.True(game.Host.StepUntil(moment, 60 * 20), "the finish did not get there");
            Assert.Same(hud, GameFixture.Current);
            Back(game);
            var menu = Menu();
            Assert.True(menu.Showing);
            Assert.False(menu.RestartButton!.ActiveInHierarchy);
            menu.RestartLevel(); // a stray call does nothing either
            Assert.True(menu.Showing);
            game.Host.Steps(3);
            Back(game);
            Assert.False(PauseMenu.IsOpen);
            Assert.Same(hud, GameFixture.Current);
        }
        game.Host.Backend.Release();
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is LevelCompleteScreen, 60 * 20), "no level-complete card");
        Back(game);
        Assert.False(Menu().RestartButton!.ActiveInHierarchy);
        Back(game);
        Assert.Equal(before with { Level = before.Level + 1, Looped = before.Looped + 1, Display = before.Display + 1, Stored = before.Stored + 1,
            StoredLooped = before.StoredLooped + 1, StoredDisplay = before.StoredDisplay + 1 }, Read());

        // The next attempt offers restart again.
        var next = game.StartRun();
        Assert.False(next.LevelTargetReached);
        Back(game);
        Assert.True(Menu().RestartButton!.ActiveInHierarchy);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_restart_whose_cover_is_still_closing_when_the_target_comes_up_leaves_the_level_as_it_was()
    {
        // The same seeded run twice: the first finds when the target comes up, the second restarts just before.
        int targetFrame;
        using (var probe = new GameFixture(GameFixture.Script(EASY_LEVEL)))
        {
            var hud = probe.StartRun();
            probe.Host.Backend.Press();
            int start = probe.Host.Engine.Clock.FrameCount;
            Assert.True(probe.Host.StepUntil(() => hud.LevelTargetReached, 60 * 60), "the target was not reached");
            targetFrame = probe.Host.Engine.Clock.FrameCount - start;
        }
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        var attempt = game.StartRun();
        var before = Read();
        int targets = 0, wins = 0;
        BasicDelegate onTarget = () => targets++, onWin = () => wins++;
        GameplayEvents.AllCubesAteEvent += onTarget;
        GameplayEvents.LevelComplete += onWin;
        try
        {
            game.Host.Backend.Press();
            game.Host.Steps(targetFrame - 6); // a tenth of a second short of the target; the player keeps holding
            Assert.False(attempt.LevelTargetReached);
            Back(game);
            Menu().RestartLevel();
            Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 5), "no restart");
            game.Host.Backend.Release();
            game.Host.Seconds(5f);
            Assert.IsType<StartScreen>(GameFixture.Current);
            Assert.Equal(before, Read());
            Assert.Equal((0, 0), (targets, wins));
        }
        finally
        {
            GameplayEvents.AllCubesAteEvent -= onTarget;
            GameplayEvents.LevelComplete -= onWin;
        }
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
