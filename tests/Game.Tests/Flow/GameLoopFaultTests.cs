/*
 * Runs the whole game in a headless host and checks that bombs, resets, freezes and strange stored
 * progress leave the scene, the screens and the counters consistent. Most tests call Start, which
 * clears static state, builds the host and loads the scene; ToHud and BombReset then work on the
 * host that Start left in m_host, so they need that call first. Game events are static, so
 * handlers add to the counters of the current test and must be taken off again in Dispose. The
 * long-script test goes through Program.Main instead and reads its result from a report on disk.
 */
using Platform;
using UI;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Flow;

/// <summary>
/// The game loop over resets, retries and odd stored progress, on the shipped content, headless with a
/// fixed clock and a scripted pointer.
/// </summary>
public sealed class GameLoopFaultTests : IDisposable
{
    /// <summary>
    /// Stays null in a test that never calls Start, which is why Dispose uses a null-conditional
    /// call.
    /// </summary>
    private HeadlessHost? m_host;
    private int m_started, m_completed, m_drains;
    /// <summary>
    /// Held in fields because unsubscribing must pass the same delegate that was subscribed; a
    /// lambda written afresh in Dispose would remove nothing.
    /// </summary>
    private readonly BasicDelegate m_onStarted, m_onCompleted, m_onDrain;

    public GameLoopFaultTests()
    {
        m_onStarted = () => m_started++;
        m_onCompleted = () => m_completed++;
        m_onDrain = () => m_drains++;
    }

    /// <summary>
    /// Removing a handler that was never added does nothing, so this also works for a test that did
    /// not call Start or that failed half way through it.
    /// </summary>
    public void Dispose()
    {
        GameplayEvents.GameStarted -= m_onStarted;
        GameplayEvents.LevelComplete -= m_onCompleted;
        GameplayEvents.IdleComboDrainEvent -= m_onDrain;
        m_host?.Dispose();
    }

    /// <summary>The shipped game, with the stored counters of a player who has just reached a 1-based level.</summary>
    private HeadlessHost Start(int? level = null, Action<SettingsStore>? preset = null)
    {
        // Static singletons survive from one test to the next, so they are cleared before the new
        // host exists.
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 7 });
        // Stored progress has to be in the settings before the scene loads, because the game takes
        // its level from them on the way up.
        if (level is { } l) GameRunner.PresetLevel(m_host.Engine.Settings, l);
        preset?.Invoke(m_host.Engine.Settings);
        GameScene.Register(m_host.Engine, LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        // Subscribed after the load, so the counters hold only what happens once a test starts
        // stepping.
        GameplayEvents.GameStarted += m_onStarted;
        GameplayEvents.LevelComplete += m_onCompleted;
        GameplayEvents.IdleComboDrainEvent += m_onDrain;
        return m_host;
    }

    /// <summary>
    /// These look the singleton up on every use, so they follow whatever Start built last. Manager
    /// and Hole need a loaded scene, while Current gives null as long as there is no screen
    /// manager.
    /// </summary>
    private static GameManager Manager => GameManager.Instance!;
    private static PlayerHole Hole => GameManager.Instance!.Player!;
    private static UI.Screen? Current => ScreenManager.Instance?.GetCurrentScreen();

    /// <summary>Taps the start screen and waits for the HUD.</summary>
    private GameScreen ToHud()
    {
        var host = m_host!;
        // The clock runs at 60 frames a second unless a test changes it, so 600 steps are a limit
        // of ten seconds.
        Assert.True(host.StepUntil(() => Current is StartScreen, 600));
        host.Seconds(1.5f);
        // Press and release each get a frame of their own, so the game sees the pointer held for
        // one whole frame. A tap inside a single frame has its own test below.
        host.Backend.Press();
        host.Step();
        host.Backend.Release();
        host.Step();
        Assert.True(host.StepUntil(() => Current is GameScreen, 600), "no HUD after the tap");
        return (GameScreen)Current!;
    }

    /// <summary>A bomb's end: the HUD covers the screen and resets the scene inside a frame, as in play.</summary>
    private void BombReset()
    {
        var host = m_host!;
        GameplayEvents.SendResetGameScreenEvent();
        Assert.True(host.StepUntil(() => Current is StartScreen, 600), "no start screen after the reset");
        host.Steps(3);
    }

    private static List<VeggieSpawner> Tracks()
    {
        var tracks = new List<VeggieSpawner>();
        Engine.Current.Scenes.FindActiveComponents(tracks);
        return tracks;
    }

    /// <summary>Two tracks, the second starting exactly where the first's layout ends.</summary>
    private static void AssertTracksJoin()
    {
        var tracks = Tracks();
        Assert.Equal(2, tracks.Count);
        var first = tracks.MinBy(t => t.Transform.Position.Z)!;
        var second = tracks.MaxBy(t => t.Transform.Position.Z)!;
        float depth = first.EndPoint.Z - first.StartPosition.Z;
        // Without this check an empty first layout would pass: depth 0 equals the distance between
        // two tracks lying on the same spot.
        Assert.True(depth > 0, "the first track has no layout");
        Assert.Equal(depth, second.Transform.Position.Z - first.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Checks the join three times, because the layout is built by three routes: the first load, a
    /// reset from the HUD and a reset from the level-complete card.
    /// </summary>
    [Fact]
    public void The_second_track_joins_the_first_at_the_start_after_a_bomb_and_after_a_won_level()
    {
        var host = Start(level: 3);
        host.Steps(3);
        AssertTracksJoin();
        ToHud();
        host.Seconds(1f);
        BombReset();
        AssertTracksJoin();
        // A won level: the level-complete screen's cover resets the scene from its animation.
        ToHud();
        // Puts the card up directly instead of playing the level to its end; the test needs only
        // the reset that its outro sets off.
        var done = Assert.IsType<LevelCompleteScreen>(GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false));
        host.Seconds(1f);
        done.PlayOutroAnimation();
        Assert.True(host.StepUntil(() => Current is StartScreen, 600), "no start screen after the level-complete screen");
        host.Steps(3);
        // The start was display level 3. The bomb reset must not advance it and the won level must
        // do so once, which gives 4.
        Assert.Equal(4, Manager.DisplayLevel);
        AssertTracksJoin();
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>
    /// The second reset arrives before any frame has run on the first one's result. Tracks from the
    /// first that stayed active would raise the count above two.
    /// </summary>
    [Fact]
    public void Two_resets_in_one_frame_leave_two_tracks()
    {
        var host = Start();
        host.Steps(3);
        Manager.ResetScene();
        Manager.ResetScene();
        host.Steps(5);
        AssertTracksJoin();
    }

    /// <summary>
    /// Puts the hole in two states at once, frozen and rolling into the finish, and expects one
    /// reset to clear both.
    /// </summary>
    [Fact]
    public void A_reset_while_rolling_into_the_finish_and_frozen_leaves_the_hole_at_rest()
    {
        var host = Start(level: 2);
        var hud = ToHud();
        GameplayEvents.SendBlockAteEvent(false, 1f);
        Assert.True(Hole.IsFrozen);
        Hole.MoveToEnd();
        host.Steps(3);
        Assert.True(Hole.IsMovingToEnd);
        // Called directly, with no step before the assertions, so the states must already be
        // cleared when the call returns.
        hud.ResetGameAndScreen(); // the bomb's reset
        Assert.False(Hole.IsMovingToEnd);
        Assert.False(Hole.IsFrozen);
        Assert.False(Hole.m_psFrozenGlow!.SceneObject.ActiveSelf);
        Assert.Equal(Hole.StartPosition, Hole.Transform.Position);
        Assert.Equal(Hole.MinScale, Hole.Transform.LocalScale);
        // Four seconds outlast the freeze, so anything still pending from the freeze or the roll
        // would show up as a completion, a running hole or a changed scale.
        host.Seconds(4f);
        Assert.Equal(0, m_completed);
        Assert.False(Hole.IsRunning); // waiting for the start tap, whatever the old freeze wanted
        Assert.Equal(Hole.MinScale, Hole.Transform.LocalScale);
    }

    /// <summary>
    /// Pins the handover to the exact frame. The hole keeps its Z while the finish travels in, and
    /// has moved one frame's distance when StepUntil sees the finish stopped. At speed 15 that is
    /// 15 / 60 = 0.25, then 0.5 a frame later.
    /// </summary>
    [Fact]
    public void The_hole_starts_rolling_into_the_circle_in_the_frame_the_finish_stops()
    {
        var host = Start(level: 1);
        var hud = ToHud();
        var goal = Engine.Current.Scenes.FindActiveComponent<EndGoal>()!;
        float startZ = Hole.Transform.Position.Z;
        // Hands the HUD the whole target in one event, so the finish sets off without any piece
        // being eaten.
        hud.GameplayEvents_BlockAteEvent(true, hud.TargetCubes);
        Assert.True(host.StepUntil(() => !goal.IsRunning, 60 * 20), "the finish never stopped");
        Assert.True(goal.m_circle!.Transform.Position.Z <= EndGoal.STOP_Z);
        float step = Manager.CurrentMoveSpeed / 60f;
        Assert.Equal(startZ + step, Hole.Transform.Position.Z, 3);
        host.Step();
        Assert.Equal(startZ + 2f * step, Hole.Transform.Position.Z, 3);
        Assert.True(host.StepUntil(() => m_completed == 1, 60 * 5), "the hole never reached the circle");
    }

    /// <summary>
    /// The freeze is over after 1.5 seconds, while the hole is already on its way to the end.
    /// Thawing must not set IsRunning again, or the pointer would work during the roll.
    /// </summary>
    [Fact]
    public void A_freeze_that_ends_during_the_finish_leaves_the_pointer_ignored()
    {
        var host = Start(level: 2);
        ToHud();
        GameplayEvents.SendBlockAteEvent(false, 1f);
        Hole.MoveToEnd();
        host.Seconds(1.5f);
        Assert.False(Hole.IsFrozen);
        Assert.False(Hole.IsRunning);
    }

    /// <summary>
    /// Only bomb groups that are drawn count, so one still waiting far down the track is left out.
    /// </summary>
    private static List<VoxelPrefab> BombGroups()
    {
        var groups = new List<VoxelPrefab>();
        Engine.Current.Scenes.FindActiveComponents(groups);
        return groups.Where(g => g.IsBomb && g.IsRendered).ToList();
    }

    /// <summary>A real bomb piece still riding the track falls into the hole, as a caught one does.</summary>
    private static WorldObject DropABomb()
    {
        // Skips pieces already inside the hole's trigger and those without a Bomb component, so
        // the piece chosen is one the hole has not touched yet.
        var bomb = BombGroups().SelectMany(g => g.Pieces).FirstOrDefault(p => p.m_isBomb && !p.InHoleTrigger && p.GetComponent<Bomb>() != null);
        Assert.True(bomb != null, "no bomb piece on the track");
        // Entering the hole comes first, then the body is put at Y -3, well below the track. That
        // saves simulating the fall: the caller needs one step for the piece to be consumed.
        bomb.OnHoleEnter(false);
        var body = bomb.GetComponent<RigidBody>()!;
        body.Position = body.Position with { Y = -3f };
        return bomb;
    }

    /// <summary>
    /// Once the target is reached a swallowed bomb may light its fuse but must not reset the
    /// attempt, slow the hole or cost the win. The two cases drop it before and during the final
    /// roll.
    /// </summary>
    [Theory]
    [InlineData(false)] // while the finish travels in and the pointer still works
    [InlineData(true)] // while the hole rolls into the circle, throwing what it catches
    public void A_bomb_swallowed_after_the_target_fizzes_but_the_level_is_still_won(bool rolling)
    {
        var host = Start(level: 3); // a bomb group early in the level
        var hud = ToHud();
        int resets = 0, fuses = 0;
        // Kept in variables so that the finally block can remove the same delegates from the
        // static events, even when an assertion fails.
        BasicDelegate onReset = () => resets++, onFuse = () => fuses++;
        GameplayEvents.ResetGameScreenEvent += onReset;
        Bomb.FuseLit += onFuse;
        try
        {
            int level = GameProgressManager.Level;
            // The bomb group has passed the finish's volume, so reaching the target leaves it between the hole and the finish.
            float volumeStart = Engine.Current.Scenes.FindActiveComponent<EndGoal>()!.GetComponent<BoxCollider>()!.Bounds.Min.Z;
            // Waits until the far edge of a bomb group is at least 0.5 nearer than the near edge
            // of the finish's volume. With the volume starting at 60, the group must end before
            // 59.5.
            Assert.True(host.StepUntil(() => BombGroups().Any(g => g.GetComponent<BoxCollider>()!.Bounds.Max.Z < volumeStart - 0.5f), 60 * 20), "no bomb group came near");
            hud.GameplayEvents_BlockAteEvent(true, hud.TargetCubes); // the target, as the HUD reaches it
            Assert.True(hud.LevelTargetReached);
            host.Seconds(1f);
            if (rolling) Assert.True(host.StepUntil(() => Hole.IsMovingToEnd, 60 * 20), "the hole never rolled in");
            float speed = Manager.CurrentMoveSpeed;
            var bomb = DropABomb();
            host.Step();
            Assert.Equal((true, 1), (bomb.Consumed, fuses));
            // Leaves time for the bomb to act after its fuse is lit, so a consumed attempt or a
            // drop in speed would be visible by now.
            host.Seconds(0.6f);
            Assert.False(Manager.BombConsumedThisAttempt);
            Assert.True(Manager.CurrentMoveSpeed >= speed, $"the speed fell to {Manager.CurrentMoveSpeed}");
            // Waits for the settled card, not just for the card, since the tap that follows is
            // meant to lead on from it.
            Assert.True(host.StepUntil(() => Current is LevelCompleteScreen { IsSettled: true }, 60 * 20), "no level-complete card");
            host.Backend.Tap();
            Assert.True(host.StepUntil(() => Current is StartScreen, 60 * 20), "the card did not lead on");
            // Three more seconds give a late reset or a second completion the chance to appear
            // before the counts are compared.
            host.Seconds(3f);
            Assert.Equal((1, 0), (m_completed, resets));
            Assert.Equal((level + 1, 4), (GameProgressManager.Level, Manager.DisplayLevel));
            Assert.Equal(0, GameLog.ErrorCount);
        }
        finally
        {
            GameplayEvents.ResetGameScreenEvent -= onReset;
            Bomb.FuseLit -= onFuse;
        }
    }

    /// <summary>
    /// The combo change comes 0.2 seconds after the bomb and gets a full second to act, so a speed
    /// that it set moving again would not be 0. The reset must then bring back the full
    /// m_moveSpeed.
    /// </summary>
    [Fact]
    public void After_a_bomb_a_multiplier_change_does_not_move_the_speed_again()
    {
        var host = Start(level: 4);
        ToHud();
        host.Seconds(0.5f);
        Manager.BombConsumed(null!);
        host.Seconds(0.2f);
        Manager.UpdateComboCount(4);
        host.Seconds(1f);
        Assert.Equal(0f, Manager.CurrentMoveSpeed);
        BombReset();
        Assert.Equal(Manager.m_moveSpeed, Manager.CurrentMoveSpeed);
    }

    /// <summary>
    /// Looped level 40 lies outside the script, while the other two keys hold ordinary values. The
    /// repair must reach both the running game and the store, or the bad value would come back at
    /// the next start.
    /// </summary>
    [Fact]
    public void A_stored_looped_level_outside_the_script_is_repaired_and_the_level_lays_out()
    {
        var host = Start(preset: s =>
        {
            s.SetInt(GameProgressManager.LEVEL_KEY, 3);
            s.SetInt(GameManager.LOOPED_LEVEL_KEY, 40);
            s.SetInt(GameManager.DISPLAY_LEVEL_KEY, 4);
        });
        host.Steps(3);
        Assert.Equal(3, Manager.LoopedLevel);
        Assert.Equal(3, host.Engine.Settings.GetInt(GameManager.LOOPED_LEVEL_KEY));
        Assert.All(Tracks(), t => Assert.NotEmpty(t.LayoutTemplates));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>
    /// Finds the hole through its Recolour type, so the colour read is the one on the object that
    /// the palette paints.
    /// </summary>
    private static Color HoleColour()
    {
        var recolours = new List<Recolour>();
        Engine.Current.Scenes.FindActiveComponents(recolours);
        var hole = recolours.First(r => r.m_recolourType == Recolour.Type.PlayerHole);
        return hole.GetComponent<MeshRenderer>()!.Material.Color;
    }

    [Fact]
    public void Past_the_script_a_retry_keeps_its_palette_and_the_next_looped_level_changes_it()
    {
        // Counted from the shipped script, so the test still starts on the last level when levels
        // are added or removed.
        int levels = ComandParser.Parse(LevelScriptFile.Load(null)).Count;
        var host = Start(level: levels);
        host.Steps(3);
        // Winning the last scripted level: the next attempt asks for the level past the script.
        Manager.LevelCompleted();
        // LevelCompleted has to come first: it moves the progress on, and ResetScene builds the
        // next attempt from that progress. In the other order the old level would be laid out
        // again.
        Manager.ResetScene();
        host.Steps(3);
        var first = HoleColour();
        ToHud();
        BombReset();
        Assert.Equal(first, HoleColour());
        Manager.LevelCompleted();
        Manager.ResetScene();
        host.Steps(3);
        Assert.NotEqual(first, HoleColour());
    }

    /// <summary>
    /// CanTriggerDeduction is static, so a game that stops while frozen leaves it false for the
    /// next one. It is set before Start, because starting a game is what must turn it back on;
    /// otherwise the score would stay at 0 however long the hole is open.
    /// </summary>
    [Fact]
    public void A_game_after_one_that_ended_mid_freeze_counts_its_pieces()
    {
        WorldObject.CanTriggerDeduction = false; // the previous game stopped while its hole was frozen
        var host = Start();
        ToHud();
        host.Backend.Press();
        Assert.True(host.StepUntil(() => Hole.CurrentScore > 0, 60 * 20), "nothing counted while the hole was held open");
        host.Backend.Release();
    }

    /// <summary>
    /// Expects the very same start screen object to return: it is switched off while covered and
    /// switched on again, not built anew.
    /// </summary>
    [Fact]
    public void Back_from_level_select_shows_the_start_screen_again()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Current is StartScreen, 600));
        var start = Current!;
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false);
        host.Step();
        Assert.False(start.SceneObject.ActiveInHierarchy);
        // Takes the first button found on the level-select screen, so the test depends on that one
        // being the way back.
        Current!.GetComponentInChildren<Button>()!.Press();
        host.Step();
        Assert.Same(start, Current);
        Assert.True(start.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Two seconds at 30 ticks make 60, with one tick of slack on either side for where the window
    /// starts. A drain tied to frames would give 120 at 60 Hz and 288 at 144 Hz.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_closed_hole_drains_30_ticks_per_second_whatever_the_frame_rate(int hz)
    {
        var host = Start(level: 2);
        ToHud();
        host.Backend.FrameDelta = 1f / hz;
        host.Steps(hz / 2); // settle closed at this rate
        // Ticks from the HUD wait and the settling half second are thrown away, so only the
        // measured two seconds count.
        m_drains = 0;
        host.Steps(hz * 2);
        Assert.InRange(m_drains, 59, 61);
    }

    /// <summary>
    /// Writes the tap out instead of using ToHud, which steps once more after the release and could
    /// run past the HUD's first frame.
    /// </summary>
    [Fact]
    public void The_HUD_shows_this_levels_numbers_from_its_first_frame()
    {
        var host = Start(level: 3);
        Assert.True(host.StepUntil(() => Current is StartScreen, 600));
        host.Seconds(1.5f);
        host.Backend.Press();
        host.Step();
        host.Backend.Release();
        Assert.True(host.StepUntil(() => Current is GameScreen, 600));
        var hud = (GameScreen)Current!;
        Assert.Equal(("3", "4"), (hud.m_currentLevel!.Value, hud.m_nextLevel!.Value));
    }

    /// <summary>
    /// Both pointer changes arrive before the step, so the game must notice a press that is already
    /// over. The run starts once, the pointer does not count as held, and the next frame sees no
    /// new press.
    /// </summary>
    [Fact]
    public void A_press_and_release_inside_one_frame_starts_the_game()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Current is StartScreen, 600));
        host.Seconds(1.5f);
        host.Backend.Press();
        host.Backend.Release();
        host.Step();
        Assert.Equal(1, m_started);
        Assert.False(host.Engine.Input.PointerHeld);
        host.Step();
        Assert.False(host.Engine.Input.PointerDown); // the tap counts once
    }

    /// <summary>
    /// Plays one level of a 20-level script through the real entry point with autoplay, once from
    /// level 17 and once from the last level.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(20)]
    public void A_script_longer_than_the_piece_sets_can_be_won_at_every_level(int startLevel)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gulp-long-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "levels.txt");
            File.WriteAllText(file, string.Concat(Enumerable.Range(1, 20).Select(i => $"LEVEL {i}\nTARGET 30\nSPAWN GOOD 6\n")));
            var report = dir + "-report.jsonl"; // a report never goes inside the data folder
            var output = new StringWriter();
            var old = Console.Out;
            Console.SetOut(output);
            int code;
            // Start is not used here, so the static state of earlier tests has to be cleared by
            // hand before Main builds its own game.
            SingletonState.ResetAllForTesting();
            GameLog.Clear();
            try
            {
                // 36000 frames are ten minutes of play at 60 frames a second, the most the run
                // gets to win its one level.
                code = Program.Main(new[] { "--headless", "--autoplay", "--levels", "1", "--frames", "36000", "--level-script", file,
                    "--start-level", startLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--report", report });
            }
            finally
            {
                Console.SetOut(old);
            }
            Assert.Equal(0, code);
            // Lines that do not parse to an attempt are dropped by OfType. Lost attempts are
            // allowed, but exactly one must be won.
            var won = Assert.Single(File.ReadLines(report).Select(AttemptReport.Parse).OfType<AttemptReport>(), a => a.Won);
            Assert.Equal(startLevel, won.DisplayLevel);
        }
        finally
        {
            Directory.Delete(dir, true);
            // The report lies beside the folder, so deleting the folder does not remove it.
            // File.Delete accepts a missing file, which matters when Main stopped before writing
            // one.
            File.Delete(dir + "-report.jsonl");
        }
    }
}
