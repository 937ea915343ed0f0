/*
 * Checks the player's hole through whole attempts in a stepped world: opening and closing with the
 * pointer, draining while closed, catching good, bad and bomb pieces, resetting, and the run to
 * the end of the level. The fixture supplies the hole, its trigger and the manager, and records
 * eaten pieces, drains, resets and level completions for the tests to compare. Tests start the
 * game by event or with StartHeld, place groups near the hole, and step the host until something
 * happens. Times are measured on the engine clock, with room for frame steps.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Hole;

public sealed class PlayerHoleTests : IDisposable
{
    private readonly WorldFixture m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Compares by distance, since scales built up over several frames carry rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Holding_opens_the_trigger_in_the_same_frame_and_closes_a_third_of_the_gap_each_frame()
    {
        var hole = m_world.Hole;
        GameplayEvents.SendGameStartedEvent();
        Near(hole.MinScale, hole.Transform.LocalScale);
        m_world.Host.Backend.Press();
        m_world.Host.Step();
        Assert.True(m_world.Trigger.ColliderEnabled);
        var gap = hole.MaxScale - hole.MinScale;
        Near(hole.MinScale + gap / 3f, hole.Transform.LocalScale);
        m_world.Host.Step();
        // Each frame closes a third of what is left: 2/3 of the gap remains after one frame and
        // 2/3 * 2/3 = 4/9 after two.
        Near(hole.MaxScale - gap * (4f / 9f), hole.Transform.LocalScale);
        // The effects that follow the hole take its size.
        Near(hole.Transform.LocalScale, hole.m_psSparkleTrail!.Transform.LocalScale);
        Near(hole.Transform.LocalScale, hole.m_psComboGlow!.Transform.LocalScale);

        m_world.Host.Backend.Release();
        // A third per 1/60 s is a rate of 20 per second, and 20 * 0.05 s = 1 covers the whole gap.
        m_world.Host.Step(0.05f); // a long frame reaches the target at once
        Assert.False(m_world.Trigger.ColliderEnabled);
        Near(hole.MinScale, hole.Transform.LocalScale);
    }

    [Fact]
    public void A_closed_hole_drains_every_second_frame_and_an_open_one_never()
    {
        GameplayEvents.SendGameStartedEvent();
        m_world.Host.Steps(60);
        Assert.Equal(30, m_world.Drains);
        m_world.Host.Backend.Press();
        m_world.Host.Step(); // a drain started while closed sees the open hole and does nothing
        // Cleared only after the step above, so drains from the closed phase do not count against
        // the open hole.
        m_world.Drains = 0;
        m_world.Host.Steps(60);
        Assert.Equal(0, m_world.Drains);
    }

    [Fact]
    public void A_bad_piece_freezes_the_hole_for_1_15_s_and_closes_counting()
    {
        var hole = m_world.Hole;
        m_world.StartHeld();
        var group = m_world.Group(WorldContent.BadGroupPaths[0], new Vector3(0f, 0f, 0.3f));
        Assert.True(m_world.Host.StepUntil(() => m_world.Eaten.Count > 0, 120));
        // The freeze starts in the frame that eats the first bad piece, so time is taken from
        // here.
        double frozenAt = m_world.Host.Engine.Clock.Seconds;
        Assert.Equal((false, 1f), m_world.Eaten[0]);
        Assert.False(m_world.Trigger.ColliderEnabled);
        Assert.False(WorldObject.CanTriggerDeduction);
        Assert.True(hole.m_psFrozenGlow!.SceneObject.ActiveSelf);

        // The pointer is still held, but the hole shrinks within 0.15 s and stays closed and silent.
        m_world.Drains = 0;
        // Just past the 0.15 s of shrinking, so the scale must equal the minimum exactly.
        m_world.Host.Seconds(0.16f);
        Assert.Equal(hole.MinScale, hole.Transform.LocalScale);
        Assert.True(m_world.Host.StepUntil(() => hole.IsRunning, 120));
        double frozenFor = m_world.Host.Engine.Clock.Seconds - frozenAt;
        Assert.InRange(frozenFor, 1.15 - 0.02, 1.15 + 0.04);
        Assert.Single(m_world.Eaten); // the rest of the rock fell in meanwhile and did not count
        Assert.Equal(0, m_world.Drains);
        Assert.True(WorldObject.CanTriggerDeduction);
        Assert.False(hole.m_psFrozenGlow.SceneObject.ActiveSelf);
        // The group kept its physics through the freeze, so its pieces really could have fallen in
        // and been counted.
        Assert.True(group.HasPhysics);
    }

    [Fact]
    public void A_second_bad_piece_does_not_restart_the_freeze()
    {
        m_world.StartHeld();
        GameplayEvents.SendBlockAteEvent(false, 1f);
        var first = m_world.Hole.FreezePlayerCR;
        m_world.Host.Seconds(0.5f);
        GameplayEvents.SendBlockAteEvent(false, 1f);
        Assert.Equal(first, m_world.Hole.FreezePlayerCR);
        // 0.5 + 0.7 = 1.2 s is past the 1.15 s of the first freeze. Had the second piece restarted
        // it, the hole would stay frozen until 1.65 s.
        m_world.Host.Seconds(0.7f);
        Assert.True(m_world.Hole.IsRunning);
    }

    [Fact]
    public void Good_pieces_fall_through_the_opening_and_count_once_each()
    {
        m_world.StartHeld();
        var group = m_world.Group(WorldContent.GoodGroupPaths[0], new Vector3(0f, 0f, 0.3f));
        Assert.True(m_world.Host.StepUntil(() => m_world.Eaten.Count > 0, 120));
        Assert.True(m_world.Hole.m_psSparkleTrail!.IsPlaying);
        m_world.Host.Seconds(2f);
        int pieces = 0;
        foreach (var p in group.Pieces)
        {
            // Holds in both directions: a caught piece left uncounted fails, and so does a counted
            // piece that was never caught.
            Assert.Equal(p.InHoleTrigger, p.Consumed); // every caught piece counted, none that was not caught
            if (p.Consumed) pieces++;
        }
        Assert.True(pieces >= group.Pieces.Count * 9 / 10, $"{pieces} of {group.Pieces.Count} eaten"); // the open hole is about as wide as an apple
        Assert.Equal(pieces, m_world.Eaten.Count);
        Assert.All(m_world.Eaten, e => Assert.Equal((true, 1f), e));
        // The score, the recorded events and the consumed flags must agree, so a piece counted
        // twice would show up here.
        Assert.Equal(pieces, m_world.Hole.CurrentScore);
        // Counted pieces sink on and switch themselves off.
        m_world.Host.Seconds(1.5f);
        Assert.All(group.Pieces, p => Assert.False(p.Consumed && p.SceneObject.ActiveSelf));
        Assert.Equal(pieces, m_world.Eaten.Count);
    }

    [Fact]
    public void A_closed_hole_lets_a_group_pass_untouched()
    {
        GameplayEvents.SendGameStartedEvent();
        // The same group at the same place as in the test above; only the pointer is not held.
        var group = m_world.Group(WorldContent.GoodGroupPaths[0], new Vector3(0f, 0f, 0.3f));
        m_world.Host.Seconds(1f);
        Assert.Empty(m_world.Eaten);
        Assert.All(group.Pieces, p => Assert.False(p.InHoleTrigger));
    }

    [Fact]
    public void A_bomb_explodes_after_0_6_s_and_resets_the_attempt_1_6_s_later()
    {
        m_world.StartHeld();
        var camera = Camera.Main!.GetComponent<CameraController>()!;
        var vomit = m_world.Hole.m_psCubeVomit!.SceneObject;
        m_world.Group(WorldContent.BOMB_PATH, new Vector3(0f, 0f, 0.3f));
        Assert.True(m_world.Host.StepUntil(() => !m_world.Hole.IsRunning, 120));
        double eatenAt = m_world.Host.Engine.Clock.Seconds;
        // Swallowing a bomb stops the hole but sends no eaten event, so it changes neither score
        // nor deductions.
        Assert.Empty(m_world.Eaten);

        Assert.True(m_world.Host.StepUntil(() => vomit.ActiveSelf, 120));
        Assert.InRange(m_world.Host.Engine.Clock.Seconds - eatenAt, 0.6 - 0.001, 0.6 + 0.02);
        Assert.True(camera.IsShaking);
        Assert.Equal(0, m_world.Resets);
        Assert.True(m_world.Host.StepUntil(() => m_world.Resets > 0, 200));
        // 0.6 s to the explosion plus 1.6 s to the reset gives 2.2 s, both measured from the
        // moment the bomb was eaten.
        Assert.InRange(m_world.Host.Engine.Clock.Seconds - eatenAt, 2.2 - 0.001, 2.2 + 0.02);
        // The shake must be over by the reset, with the camera exactly at rest, or the next
        // attempt would start off centre.
        Assert.False(camera.IsShaking);
        Assert.Equal(camera.RestPosition, camera.Transform.LocalPosition);
        Assert.Equal(1, m_world.Resets);
        Assert.Equal(0f, m_world.Manager.CurrentMoveSpeed);
    }

    [Fact]
    public void RestartedGame_twice_leaves_the_hole_at_its_start_closed_idle_and_at_zero()
    {
        var hole = m_world.Hole;
        m_world.StartHeld();
        // Puts the hole well away from its starting state, with a score, an open trigger and a
        // jump under way, so the reset has something to undo.
        GameplayEvents.SendBlockAteEvent(true, 5f);
        hole.MoveToEnd();
        m_world.Host.Steps(10);
        // The second round restarts a hole that is already reset and must change nothing.
        for (int i = 0; i < 2; i++)
        {
            GameplayEvents.SendRestartGameEvent();
            Assert.Equal(hole.StartPosition, hole.Transform.Position);
            Assert.Equal(hole.MinScale, hole.Transform.LocalScale);
            Assert.Equal((0, false, false, false), (hole.CurrentScore, hole.IsRunning, m_world.Trigger.ColliderEnabled, m_world.Trigger.IsJumping));
            Assert.True(WorldObject.CanTriggerDeduction);
        }
        m_world.Host.Steps(5); // still waiting: the pointer is not read
        Assert.Equal(hole.MinScale, hole.Transform.LocalScale);
        Assert.Equal(0, m_world.Drains);
    }

    /// <summary>
    /// The cases are a new best (37 over 30), a lower count that leaves the stored 30, and a first
    /// win with nothing stored.
    /// </summary>
    [Theory]
    [InlineData(37, 30, 37)]
    [InlineData(25, 30, 30)]
    [InlineData(1, -1, 1)]
    public void A_won_level_keeps_the_best_count_of_good_pieces(int eaten, int stored, int expected)
    {
        // -1 means no stored score: the key is left unset rather than written.
        if (stored >= 0) Settings.SetInt(PlayerHole.BEST_SCORE_KEY, stored);
        // Points do not matter: every good piece counts one.
        for (int i = 0; i < eaten; i++) GameplayEvents.SendBlockAteEvent(true, 5f);
        m_world.Hole.LevelCompleted();
        Assert.Equal(expected, Settings.GetInt(PlayerHole.BEST_SCORE_KEY));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_hole_rolls_to_z_10_then_grows_and_shows_the_level_complete_screen_2_65_s_later()
    {
        var hole = m_world.Hole;
        GameplayEvents.SendGameStartedEvent();
        hole.MoveToEnd();
        Assert.True(m_world.Trigger.ColliderEnabled);
        Assert.True(m_world.Trigger.IsJumping);
        float previousZ = hole.Transform.Position.Z;
        while (m_world.LevelCompletes == 0)
        {
            // Stops the loop with a failure if the hole passes z = 10 without completing the
            // level; otherwise it could run on forever.
            Assert.True(previousZ < 10f);
            m_world.Host.Step();
            // The comparison >= binds tighter than ==, so this says that completion comes in the
            // very frame the hole reaches z = 10, neither before nor after.
            Assert.True(hole.Transform.Position.Z >= 10f == (m_world.LevelCompletes == 1));
            previousZ = hole.Transform.Position.Z;
        }
        double completeAt = m_world.Host.Engine.Clock.Seconds;
        m_world.Host.Steps(3);
        Assert.Equal(previousZ, hole.Transform.Position.Z); // it has stopped
        // Together with the three frames above about 0.25 s have passed, by which time the hole
        // must have its end scale.
        m_world.Host.Seconds(0.2f);
        Assert.Equal(hole.EndScale, hole.Transform.LocalScale);
        var screens = UI.ScreenManager.Instance!;
        // Only the start of the name is compared, so a suffix on the created screen's name does no
        // harm.
        Assert.True(m_world.Host.StepUntil(() => screens.GetCurrentScreen()?.Name.StartsWith(GameScreenManager.ScreenID.LEVEL_COMPLETE.ToString()) == true, 400));
        // Counted from completion, so the frames and the 0.2 s already stepped are part of the
        // 2.65 s.
        Assert.InRange(m_world.Host.Engine.Clock.Seconds - completeAt, 2.65 - 0.02, 2.65 + 0.04);
    }
}
