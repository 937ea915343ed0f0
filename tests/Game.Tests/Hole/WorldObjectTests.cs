/*
 * Checks what happens to a single piece between being caught by the hole and being counted, or not
 * counted, as eaten. Each test takes a live piece from a cloned group, calls OnHoleEnter directly
 * instead of moving the hole, and steps the engine until physics has carried the piece far enough.
 * The outcome is read from the piece, its rigid body and the fixture's Eaten list. xUnit creates a
 * new instance per test, so every test gets its own world.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Hole;

public sealed class WorldObjectTests : IDisposable
{
    private readonly WorldFixture m_world = new();

    public void Dispose() => m_world.Dispose();

    private WorldObject RealPiece(string path, float z = 3f)
    {
        var group = m_world.Group(path, new Vector3(0f, 0f, z));
        // Two steps are needed because a group first shows only visuals; its Pieces can be used
        // once HasPhysics is true.
        m_world.Host.Steps(2); // visuals first, then the real pieces
        Assert.True(group.HasPhysics);
        return group.Pieces[0];
    }

    [Fact]
    public void A_caught_piece_goes_dynamic_on_the_hole_layer_and_a_second_catch_does_nothing()
    {
        var piece = RealPiece(WorldContent.GoodGroupPaths[0]);
        var body = piece.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(piece.Enabled);
        piece.OnHoleEnter(false);
        Assert.Equal((false, true, true), (body.IsKinematic, piece.Enabled, piece.InHoleTrigger));
        Assert.Equal(Layers.NameToLayer("HoleObject"), piece.SceneObject.Layer);
        m_world.Host.Steps(5);
        var before = body.Position;
        // Passing true asks for a throw, so a second catch that took effect would send the piece
        // upwards and fail the height check below.
        piece.OnHoleEnter(true); // would throw it up if it were caught again
        m_world.Host.Step();
        Assert.True(body.Position.Y < before.Y);
    }

    [Fact]
    public void A_thrown_piece_restarts_at_its_riding_height_flies_up_and_still_counts_when_it_comes_down()
    {
        var piece = RealPiece(WorldContent.GoodGroupPaths[0]);
        var body = piece.GetComponent<RigidBody>()!;
        float ridingY = body.Position.Y;
        piece.OnHoleEnter(true);
        // The height is compared before any step runs, so this proves the catch itself does not
        // move the body; the climb comes only from the following frames.
        Assert.Equal(ridingY, body.Position.Y, 4);
        m_world.Host.Steps(10);
        Assert.True(body.Position.Y > ridingY + 2f, $"thrown to {body.Position.Y}");
        Assert.Empty(m_world.Eaten);
        Assert.True(m_world.Host.StepUntil(() => m_world.Eaten.Count > 0, 300));
        Assert.Equal((true, 1f), m_world.Eaten[0]);
    }

    [Fact]
    public void A_piece_that_sinks_below_minus_10_while_counting_is_closed_never_counts()
    {
        var piece = RealPiece(WorldContent.GoodGroupPaths[0]);
        WorldObject.CanTriggerDeduction = false;
        piece.OnHoleEnter(false);
        // Counting stays closed until the piece has been deactivated, then reopens for ten frames,
        // so a late count would still show up in Eaten.
        Assert.True(m_world.Host.StepUntil(() => !piece.SceneObject.ActiveSelf, 300));
        WorldObject.CanTriggerDeduction = true;
        m_world.Host.Steps(10);
        Assert.Empty(m_world.Eaten);
        Assert.False(piece.Consumed);
    }

    [Fact]
    public void A_bad_piece_closes_counting_for_a_good_piece_later_in_the_same_frame()
    {
        var bad = RealPiece(WorldContent.BadGroupPaths[0], 3f);
        var good = RealPiece(WorldContent.GoodGroupPaths[0], 3.5f);
        bad.OnHoleEnter(false);
        good.OnHoleEnter(false);
        Assert.True(m_world.Host.StepUntil(() => m_world.Eaten.Count > 0, 300));
        // Comparing the whole list matters: a good piece counted in the same frame would appear as
        // a second entry.
        Assert.Equal(new[] { (false, 1f) }, m_world.Eaten);
        Assert.False(good.Consumed);
    }

    [Fact]
    public void A_bomb_piece_without_its_bomb_never_counts_or_ends_the_attempt()
    {
        var piece = RealPiece(WorldContent.GoodGroupPaths[0]);
        // Only the flag is set on an ordinary good piece, which gives a bomb piece that has no
        // bomb to go with it.
        piece.m_isBomb = true;
        piece.OnHoleEnter(false);
        m_world.Host.Seconds(1f);
        Assert.False(piece.Consumed);
        Assert.Empty(m_world.Eaten);
        // An unchanged move speed shows that the attempt is still running after sixty frames.
        Assert.Equal(15f, m_world.Manager.CurrentMoveSpeed);
    }
}
