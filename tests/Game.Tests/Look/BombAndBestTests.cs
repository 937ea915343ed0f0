/*
 * Plays whole headless games through GameFixture to check what the player sees after a bomb and
 * after a win. The bomb tests hold the pointer down on BOMB_LEVEL until the blast, then read the
 * BlastFlash and BlastRing, or go on to the SoCloseNotice of the next start screen. The win test
 * holds through EASY_LEVEL and reads the NewBestCallout on the card. Waits are counted in host
 * steps, about sixty to a second, with a limit so that a stuck game fails with a message.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Look;

/// <summary>What the player is told when a bomb throws an attempt away, and when a win beats the best.</summary>
public sealed class BombAndBestTests
{
    /// <summary>
    /// The target of 900 is more than the pieces before the bomb can earn, so a held pointer ends
    /// on the bomb and not on a win. The closing newline matters, because GameFixture.Script joins
    /// the levels directly and the next LEVEL must start its own line.
    /// </summary>
    private const string BOMB_LEVEL = "TARGET 900\nSPAWN GOOD 6\nSPAWN BOMB\nSPAWN GOOD 3\n";
    private const string EASY_LEVEL = "TARGET 40\nSPAWN GOOD 4\n";

    private static BlastRing Ring() => Engine.Current.Scenes.FindActiveComponent<BlastRing>()!;

    /// <summary>
    /// The cast throws unless a start screen is current, so wait for one before calling this.
    /// </summary>
    private static SoCloseNotice Notice() => ((StartScreen)GameFixture.Current!).GetComponent<SoCloseNotice>()!;

    private static bool TitleShows(SoCloseNotice notice) => notice.Transform.Find("Title/Gulp")!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_bomb_goes_off_with_a_white_flash_and_a_shock_ring_that_no_gulp_shows()
    {
        using var game = new GameFixture(GameFixture.Script(BOMB_LEVEL));
        var hud = game.StartRun();
        var flash = hud.GetComponent<BlastFlash>()!;
        var ring = Ring();
        bool exploded = false;
        // Kept in a variable so that the finally block removes the same delegate; Bomb.Exploded is
        // static and would otherwise carry the handler into later tests.
        BasicDelegate onExplode = () => exploded = true;
        Bomb.Exploded += onExplode;
        try
        {
            game.Host.Backend.Press();
            // Good pieces by the dozen go down first: none of them flashes or rings.
            while (!exploded && game.Host.Engine.Clock.Seconds < 60)
            {
                game.Host.Step();
                // Leaves before the check below, since the step that sets off the bomb may already
                // show the flash or the ring.
                if (exploded) break;
                Assert.True(flash.Alpha == 0f && !ring.Ring!.SceneObject.ActiveInHierarchy, $"a blast with {hud.CurrentScore} points and no bomb");
            }
        }
        finally
        {
            Bomb.Exploded -= onExplode;
        }
        Assert.True(exploded, "no bomb went off");
        Assert.True(hud.CurrentScore > 0);
        game.Host.Step();
        Assert.True(flash.Alpha > 0.6f, $"flash {flash.Alpha}");
        Assert.True(ring.Ring!.SceneObject.ActiveInHierarchy && ring.Core!.SceneObject.ActiveInHierarchy);
        var sizes = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            sizes.Add(ring.Ring.Transform.LocalScale.X);
            game.Host.Step();
        }
        // The list equals its sorted copy only if the ring never shrank during the twenty steps.
        // Equal neighbours would pass, so the next check also demands more than fourfold growth.
        Assert.Equal(sizes.OrderBy(s => s), sizes);
        Assert.True(sizes[^1] > 4 * sizes[0], $"the ring grew from {sizes[0]} to {sizes[^1]}");
        Assert.True(flash.Alpha < 0.2f);
        game.Host.Seconds(0.5f);
        Assert.Equal(0f, flash.Alpha);
        Assert.False(ring.Ring.SceneObject.ActiveInHierarchy || ring.Core.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_handler_of_the_blast_that_throws_is_logged_and_the_flash_and_ring_still_show()
    {
        // Subscribed before the game builds its own handlers, so it is the first one the blast calls.
        BasicDelegate faulty = () => throw new InvalidOperationException("a faulty blast handler");
        Bomb.Exploded += faulty;
        try
        {
            using var game = new GameFixture(GameFixture.Script(BOMB_LEVEL));
            var hud = game.StartRun();
            var flash = hud.GetComponent<BlastFlash>()!;
            var ring = Ring();
            // Taken after the start-up so that only errors logged from the hold onwards are
            // counted.
            int errors = GameLog.ErrorCount;
            game.Host.Backend.Press();
            // Stops at the ring or at the logged error, whichever comes first, so a throw that
            // kept the ring from showing fails on the ring check below instead of running out the
            // wait.
            Assert.True(game.Host.StepUntil(() => ring.Ring!.SceneObject.ActiveInHierarchy || GameLog.ErrorCount > errors, 60 * 60),
                "no bomb went off");
            game.Host.Step();
            Assert.True(ring.Ring!.SceneObject.ActiveInHierarchy, "the ring did not show");
            Assert.True(flash.Alpha > 0.5f, $"flash {flash.Alpha}");
            Assert.Equal(errors + 1, GameLog.ErrorCount);
        }
        finally
        {
            Bomb.Exploded -= faulty;
        }
    }

    [Fact]
    public void The_start_screen_after_a_bomb_says_how_close_the_attempt_came_and_one_after_a_restart_does_not()
    {
        using var game = new GameFixture(GameFixture.Script(BOMB_LEVEL));
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 10), "no start screen");
        Assert.Null(Notice().Shown);
        Assert.True(TitleShows(Notice()));

        var hud = game.StartRun();
        game.Host.Backend.Press();
        Assert.True(game.Host.StepUntil(() => GameManager.Instance!.BombConsumedThisAttempt, 60 * 30), "no bomb eaten");
        Assert.True(game.Host.StepUntil(() => hud.IsResetting, 60 * 5), "no reset");
        // Read once the reset has begun, not when the bomb is eaten, because pieces still falling
        // can add points in between and the notice would then differ. It must also happen before
        // the start screen replaces this HUD.
        var lost = new NearMiss(hud.CurrentScore, hud.TargetCubes);
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 10), "no start screen after the bomb");
        game.Host.Backend.Release();
        game.Host.Seconds(1.5f);
        var notice = Notice();
        Assert.Equal(lost, notice.Shown);
        Assert.InRange(lost.Percent, 1, 99);
        Assert.True(notice.Panel!.ActiveInHierarchy);
        Assert.False(TitleShows(notice));
        Assert.Equal(Strings.Get(lost.Word), notice.Word!.Value);
        Assert.Equal($"{lost.Percent}%", notice.Percent!.Value);
        Assert.Equal(lost.Percent / 100f, notice.Bar!.FillAmount, 0.001f);

        // A restart is the player's own choice: the start screen after it is the plain one.
        game.StartRun();
        game.Host.Backend.Press();
        game.Host.Seconds(0.5f);
        game.Host.Backend.Release();
        game.Host.Backend.PressBack();
        // The back press takes effect on a step, and only then can the pause menu be found as an
        // active component.
        game.Host.Step();
        Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!.RestartLevel();
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 10), "no start screen after the restart");
        Assert.Null(Notice().Shown);
        Assert.True(TitleShows(Notice()));
    }

    /// <summary>
    /// The percentage is score over target, held to 99 at most: 300 of 900 gives 33, and 950 of 900
    /// gives 99. A target of 0 gives 0 and the lowest word, whatever the score.
    /// </summary>
    [Theory]
    [InlineData(855, 900, "SO CLOSE!", 95)]
    [InlineData(899, 900, "SO CLOSE!", 99)]
    [InlineData(950, 900, "SO CLOSE!", 99)] // pieces still falling after the bomb never make it 100%
    [InlineData(540, 900, "NEARLY THERE!", 60)]
    [InlineData(300, 900, "GOOD TRY!", 33)]
    [InlineData(0, 900, "BOOM!", 0)]
    [InlineData(10, 0, "BOOM!", 0)]
    public void The_word_and_the_share_follow_how_far_the_attempt_got(int score, int target, string word, int percent)
    {
        var miss = new NearMiss(score, target);
        Assert.Equal((word, percent), (Strings.Get(miss.Word), miss.Percent));
    }

    /// <summary>
    /// Null stores nothing, so the win has no earlier best to beat; 1,000,000 is far beyond what
    /// EASY_LEVEL can earn.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1_000_000, false)]
    public void The_card_calls_out_a_win_that_beats_the_best_and_only_that(int? storedBest, bool newBest)
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        game.StartRun();
        // Stored before the pointer goes down, so the value is in place when the win is compared
        // with it.
        if (storedBest is int best) Engine.Current.Settings.SetInt(PlayerHole.BEST_POINTS_KEY, best);
        game.Host.Backend.Press();
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is LevelCompleteScreen, 60 * 60), "no level-complete card");
        game.Host.Backend.Release();
        game.Host.Seconds(0.5f);
        var card = (LevelCompleteScreen)GameFixture.Current!;
        var callout = card.GetComponent<NewBestCallout>()!;
        var caption = card.Transform.Find("Card/Best/BestLabel")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(newBest, callout.Shown);
        Assert.Equal(newBest ? "NEW BEST!" : "BEST SCORE", caption.Value);
        Assert.Equal(newBest, card.Transform.Find("Card/Best/NewBestGlow")!.SceneObject.ActiveInHierarchy);
        // A new best must have been saved as the run's points, while a lower score must leave the
        // stored 1,000,000 alone.
        Assert.Equal(newBest ? GameManager.Instance!.Player!.CurrentPoints : 1_000_000, PlayerHole.BestPoints());
    }
}
