/*
 * Checks the pause menu where something else competes with it: a level whose target is reached, a
 * bomb already eaten, an assert dialog, a second engine on its own thread, and effects in mid-run.
 * The tests drive a headless game frame by frame, open and close the menu through Back, and read
 * the outcome from the live game objects. Read snapshots the level counters so a test can compare
 * them before and after a finish or a restart, while FinishCounter catches the target and win
 * events in between. ClockMoves tells whether game time is running.
 */
using Platform;
using UI;
using ZQCore.Debugging;
using ZQGameplay;

namespace Game.Tests.Look;

/// <summary>The pause menu against a won level, the assert dialog, another engine and real-time effects.</summary>
public sealed class PauseMenuStopTests
{
    /// <summary>
    /// Has no SPAWN BOMB line, so a player who simply keeps holding reaches the target without a
    /// bomb ending the attempt.
    /// </summary>
    private const string EASY_LEVEL = "TARGET 40\nSPAWN GOOD 4\n";

    private static PauseMenu Menu() => Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;

    /// <summary>
    /// The press is only seen when a frame runs, so the step belongs to it: callers can assert on
    /// the menu straight after. The same call opens a closed menu and closes an open one.
    /// </summary>
    private static void Back(GameFixture game)
    {
        game.Host.Backend.PressBack();
        game.Host.Step();
    }

    /// <summary>
    /// A record struct compares field by field, so one Assert.Equal covers all the counters, and a
    /// "with" expression can build the expected values from an earlier snapshot.
    /// </summary>
    private readonly record struct Counters(int Level, int Looped, int Display, int Stored, int StoredLooped, int StoredDisplay);

    /// <summary>
    /// Needs a live fixture, because it goes through GameManager.Instance and the current engine's
    /// settings. It mixes values held in memory with values in the settings, so a change that
    /// reached only one side shows up.
    /// </summary>
    private static Counters Read()
    {
        var gm = GameManager.Instance!;
        var s = Engine.Current.Settings;
        return new Counters(GameProgressManager.Level, s.GetInt(GameManager.LOOPED_LEVEL_KEY), gm.DisplayLevel, s.GetInt(GameProgressManager.LEVEL_KEY), s.GetInt(GameManager.LOOPED_LEVEL_KEY),
            GameManager.StoredDisplayLevel(s));
    }

    /// <summary>
    /// Opens the menu at three points of a running finish and tries to restart at each, then lets
    /// the win happen. The counters at the end show that the win was counted once and that no
    /// refused restart undid it.
    /// </summary>
    [Fact]
    public void Once_the_target_is_reached_restart_is_hidden_and_refused_until_the_next_attempt_and_the_win_stands()
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        var hud = game.StartRun();
        var hole = GameManager.Instance!.Player!;
        game.Host.Backend.Press();
        // 60 * 60 is 3600 frames, a minute of play at 60 frames a second; the limit turns a run
        // that never gets there into a failure instead of an endless loop.
        Assert.True(game.Host.StepUntil(() => hud.LevelTargetReached, 60 * 60), "the target was not reached");
        // Taken after the target but before the level-complete card, so the step of one checked at
        // the end must happen during the finish itself.
        var before = Read();

        // Through the finish: just after the target, while the hole rolls into the circle, and as it scales up.
        Func<bool>[] moments = { () => true, () => hole.IsMovingToEnd, () => !hole.IsMovingToEnd };
        // The order matters: "not moving to the end" is also true before the hole sets off, and
        // means "past the circle" only because the pass before it waited for the movement to
        // start. Each pass closes the menu again, otherwise the next wait would run with time
        // stopped.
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
            // Gives a restart that was wrongly accepted a few frames to show itself before the
            // menu closes.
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
        // Each counter must be exactly one higher: a snapshot of all 3s has to read all 4s. A win
        // lost to a restart would leave 3, a win counted twice would give 5.
        Assert.Equal(before with { Level = before.Level + 1, Looped = before.Looped + 1, Display = before.Display + 1, Stored = before.Stored + 1,
            StoredLooped = before.StoredLooped + 1, StoredDisplay = before.StoredDisplay + 1 }, Read());

        // The next attempt offers restart again.
        game.ContinueFromCard();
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
        // The probe is disposed at the end of this block, before the second fixture is built, so
        // the measured run and the tested run each start from a fixture of their own.
        using (var probe = new GameFixture(GameFixture.Script(EASY_LEVEL)))
        {
            var hud = probe.StartRun();
            probe.Host.Backend.Press();
            // Read after the press but before any step, so the difference below is the number of
            // frames from the press to the target. From frame 300 to frame 420 gives 120, and the
            // second run then stops after 114.
            int start = probe.Host.Engine.Clock.FrameCount;
            Assert.True(probe.Host.StepUntil(() => hud.LevelTargetReached, 60 * 60), "the target was not reached");
            targetFrame = probe.Host.Engine.Clock.FrameCount - start;
        }
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        var attempt = game.StartRun();
        var before = Read();
        // Declared after the game, so it is disposed first and takes its handlers off while the
        // fixture is still alive.
        using var finish = new FinishCounter();
        game.Host.Backend.Press();
        game.Host.Steps(targetFrame - 6); // a tenth of a second short of the target; the player keeps holding
        Assert.False(attempt.LevelTargetReached);
        Back(game);
        Menu().RestartLevel();
        // The press is still held here, so the hole can go on eating past the target's frame while
        // the cover closes; the restart has to win all the same.
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 5), "no restart");
        game.Host.Backend.Release();
        // A finish that was merely delayed would appear in these five seconds, so the screen, the
        // counters and the events are checked only after them.
        game.Host.Seconds(5f);
        Assert.IsType<StartScreen>(GameFixture.Current);
        Assert.Equal(before, Read());
        Assert.Equal((0, 0), (finish.Targets, finish.Wins));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>
    /// Score and finish are separate things here: pieces already in the hole may still raise the
    /// score to the target, but once a bomb is eaten that score must not set LevelTargetReached,
    /// raise an event or change a counter.
    /// </summary>
    [Fact]
    public void A_bomb_eaten_just_before_the_target_lets_the_pieces_already_falling_count_but_never_starts_the_finish()
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        var hud = game.StartRun();
        var before = Read();
        using var finish = new FinishCounter();
        game.Host.Backend.Press();
        // Stops up to eight short of the target, so with a target of 40 at a score of 32 or more,
        // leaving the last points to pieces that are already on their way down.
        Assert.True(game.Host.StepUntil(() => hud.CurrentScore >= hud.TargetCubes - 8, 60 * 60), "the run did not get near the target");
        // Checked first so that the refusal after the bomb can only come from the bomb.
        Assert.True(hud.CanRestart);
        // The call a bomb piece makes as it falls into the hole; the piece itself plays no part in the rule.
        GameManager.Instance!.BombConsumed(null!);
        Assert.False(hud.CanRestart);
        int peak = hud.CurrentScore;
        // Ends at whichever comes first, the target score or the loss of the game screen. The peak
        // keeps the score from before the wait in case the reset has lowered it by the time it is
        // read again.
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is not GameScreen || hud.CurrentScore >= hud.TargetCubes, 60 * 5));
        peak = Math.Max(peak, hud.CurrentScore);
        Assert.True(peak >= hud.TargetCubes, $"the pieces in the hole did not carry the score to the target ({peak}/{hud.TargetCubes})");
        Assert.False(hud.LevelTargetReached);
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 10), "the bomb's reset did not come");
        game.Host.Backend.Release();
        game.Host.Seconds(3f);
        Assert.IsType<StartScreen>(GameFixture.Current);
        Assert.Equal(before, Read());
        Assert.Equal((0, 0), (finish.Targets, finish.Wins));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>
    /// Steps ten frames to find out, so where time runs the game itself moves on by ten frames with
    /// each call.
    /// </summary>
    private static bool ClockMoves(GameFixture game)
    {
        double seconds = game.Host.Engine.Clock.Seconds;
        game.Host.Steps(10);
        return game.Host.Engine.Clock.Seconds > seconds;
    }

    /// <summary>
    /// The four rows cover both orders of opening combined with both orders of closing, since a
    /// stop that is simply switched off by whichever closes first would pass in only some of them.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_menu_and_the_assert_dialog_over_each_other_stop_time_until_both_are_gone(bool menuFirst, bool menuClosesFirst)
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        game.StartRun();
        var asserts = Debugger.GetAssertManager()!;
        asserts.Interactive = true;
        Assert.True(ClockMoves(game));
        void OpenMenu() => Back(game);
        void RaiseAssert() => asserts.HandleError("CORE", "overlap");
        if (menuFirst) { OpenMenu(); RaiseAssert(); }
        else { RaiseAssert(); OpenMenu(); }
        var menu = Menu();
        Assert.True(menu.Showing && asserts.IsShowing);
        Assert.False(ClockMoves(game));

        if (menuClosesFirst) Back(game);
        else asserts.Close();
        // Two flags that differ mean exactly one of the two is still up. With the menu closed
        // first, Showing is false and IsShowing is true.
        Assert.NotEqual(menu.Showing, asserts.IsShowing);
        Assert.False(ClockMoves(game)); // the one still up keeps time stopped

        if (menuClosesFirst) asserts.Close();
        else Back(game);
        Assert.False(menu.Showing || asserts.IsShowing || PauseMenu.IsOpen);
        Assert.True(ClockMoves(game));

        // And stopping again works as the first time.
        Back(game);
        // A reason left behind by the first round, or one that could be used only once, would show
        // here.
        Assert.False(ClockMoves(game));
        Back(game);
        Assert.True(ClockMoves(game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_game_time_is_stopped_for_any_reason_the_hole_ignores_the_pointer(bool assertDialog)
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        game.StartRun();
        var hole = GameManager.Instance!.Player!;
        var asserts = Debugger.GetAssertManager()!;
        asserts.Interactive = true;
        game.Host.Steps(5);
        // The baseline: the collider is off before the press, so finding it off afterwards means
        // that the press did nothing.
        Assert.False(hole.m_sphereCheck!.ColliderEnabled);
        // The same text must go to StopFor and ResumeFor, because the stop is released by its
        // reason.
        const string OTHER_REASON = "a tool of its own";
        if (assertDialog) asserts.HandleError("CORE", "overlap");
        else Time.StopFor(OTHER_REASON);
        Assert.True(Time.IsStopped);
        // With the menu closed, the hole can only be going by the stopped time, which is the rule
        // under test.
        Assert.False(PauseMenu.IsOpen);

        game.Host.Backend.Press();
        game.Host.Steps(10);
        Assert.False(hole.m_sphereCheck.ColliderEnabled);
        Assert.False(hole.IsScaledUp);
        // The ignored press is let go while time is still stopped. Held on, it would blur the
        // check below, which needs a fresh press to open the hole.
        game.Host.Backend.Release();
        game.Host.Step();

        if (assertDialog) asserts.Close();
        else Time.ResumeFor(OTHER_REASON);
        Assert.False(Time.IsStopped);
        game.Host.Backend.Press(); // and once time runs the same press opens the hole
        game.Host.Steps(3);
        Assert.True(hole.m_sphereCheck.ColliderEnabled);
        game.Host.Backend.Release();
    }

    [Fact]
    public void A_menu_opened_by_an_engine_on_another_thread_leaves_this_engines_menu_and_clock_alone()
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        game.StartRun();
        Back(game);
        var menu = Menu();
        // Both start at the value that fails, so the asserts pass only if the thread really set
        // them. The asserts stay on the test's thread, because an exception that escapes a plain
        // Thread ends the process instead of failing the test.
        bool sawOurs = true, openThere = false;
        var other = new Thread(() =>
        {
            using var host = new HeadlessHost();
            // Read once this thread has its own engine but before it has a menu, so true could
            // only come from the menu open on the test's thread.
            sawOurs = PauseMenu.IsOpen;
            var theirs = new SceneObject("Menu").AddComponent<PauseMenu>();
            host.Step();
            theirs.Open();
            double seconds = host.Engine.Clock.Seconds;
            host.Steps(5);
            openThere = theirs.Showing && PauseMenu.IsOpen && host.Engine.Clock.Seconds == seconds;
        });
        other.Start();
        // Waits for the other host to be disposed as well, so the checks below also cover what its
        // shutdown might do to this engine.
        other.Join();
        Assert.False(sawOurs);
        Assert.True(openThere);

        Assert.True(menu.Showing && PauseMenu.IsOpen);
        Assert.False(ClockMoves(game));
        Back(game);
        Assert.False(menu.Showing || PauseMenu.IsOpen);
        Assert.False(menu.Panel!.ActiveInHierarchy);
        Assert.True(ClockMoves(game));
    }

    [Fact]
    public void Under_the_menu_the_finish_confetti_and_the_tap_hints_hold_still_and_go_on_after()
    {
        using var game = new GameFixture(GameFixture.Script(EASY_LEVEL));
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 10), "no start screen");
        game.Host.Seconds(1.3f);
        var pulses = new List<UiPulse>();
        game.Host.Engine.Scenes.FindActiveComponents(pulses);
        Assert.NotEmpty(pulses);
        Back(game);
        // Sampled with the menu already up, since Back has run a frame. The comparison after 30
        // frames is exact: even a slight drift in one pulse fails.
        var scales = pulses.Select(p => p.Transform.LocalScale).ToArray();
        game.Host.Steps(30);
        Assert.Equal(scales, pulses.Select(p => p.Transform.LocalScale).ToArray());
        Back(game);
        game.Host.Steps(10);
        Assert.NotEqual(scales, pulses.Select(p => p.Transform.LocalScale).ToArray());

        var hud = game.StartRun();
        bool won = false;
        BasicDelegate onWin = () => won = true;
        GameplayEvents.LevelComplete += onWin;
        // The handler comes off even when the wait fails, so it does not stay on the static event
        // after this test.
        try
        {
            game.Host.Backend.Press();
            Assert.True(game.Host.StepUntil(() => won, 60 * 60), "the finish was not reached");
        }
        finally
        {
            GameplayEvents.LevelComplete -= onWin;
        }
        game.Host.Backend.Release();
        game.Host.Steps(20);
        var confetti = new List<ConfettiCannon>();
        game.Host.Engine.Scenes.FindActiveComponents(confetti);
        // Keeps only the systems that are playing now; an idle one would hold still without the
        // menu and prove nothing.
        var systems = confetti.Select(c => c.m_confetti!).Where(p => p.IsPlaying).ToArray();
        Assert.NotEmpty(systems);
        Back(game);
        var held = systems.Select(p => (p.Time, p.ParticleCount)).ToArray();
        game.Host.Steps(60);
        Assert.Equal(held, systems.Select(p => (p.Time, p.ParticleCount)).ToArray());
        Back(game);
        game.Host.Steps(5);
        // A system may run out within these five frames, so having stopped counts as having gone
        // on.
        Assert.All(systems, p => Assert.True(p.Time > held[0].Time || !p.IsPlaying));
        Assert.Same(hud, GameFixture.Current);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>Counts targets reached and levels won while it lives.</summary>
    private sealed class FinishCounter : IDisposable
    {
        /// <summary>
        /// Kept in fields because -= needs the same delegates that were added; a lambda written
        /// again in Dispose would be a different one and remove nothing.
        /// </summary>
        private readonly BasicDelegate m_onTarget, m_onWin;
        public int Targets { get; private set; }
        public int Wins { get; private set; }

        /// <summary>
        /// Counting starts here, so it has to be created before the press whose events matter.
        /// </summary>
        public FinishCounter()
        {
            m_onTarget = () => Targets++;
            m_onWin = () => Wins++;
            GameplayEvents.AllCubesAteEvent += m_onTarget;
            GameplayEvents.LevelComplete += m_onWin;
        }

        public void Dispose()
        {
            GameplayEvents.AllCubesAteEvent -= m_onTarget;
            GameplayEvents.LevelComplete -= m_onWin;
        }
    }
}
