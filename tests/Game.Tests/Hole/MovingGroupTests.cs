/*
 * Checks groups whose pieces hang under a moving child, the mover, while the group's root stays
 * put on the track. The constructor adds the moving templates to the world's template store, so
 * groups can then be created by path. The main test records mover and piece positions frame by
 * frame and compares the extent of the path with the constants in MovingGroups; the others check
 * the phase between neighbours and the cost of a caught piece.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Hole;

public sealed class MovingGroupTests : IDisposable
{
    private readonly WorldFixture m_world = new();

    /// <summary>
    /// The fixture is a field and so exists before this body runs; its engine's store must hold
    /// these templates before m_world.Group asks for a moving path.
    /// </summary>
    public MovingGroupTests() => MovingGroups.RegisterTemplates(m_world.Host.Engine.Templates, VoxelLibrary.Default, WorldContent.Materials);

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Yields two cases per motion, one bad group and one bomb group, so a motion added to
    /// MovingGroups.All is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Paths()
    {
        foreach (var motion in MovingGroups.All)
        {
            yield return new object[] { MovingGroups.BadPath(TrackTemplate.BAD_MODEL, motion), motion };
            yield return new object[] { MovingGroups.BombPath(motion), motion };
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_moving_group_moves_its_pieces_while_its_root_keeps_its_place_on_the_track(string path, MovingGroups.Motion motion)
    {
        var group = m_world.Group(path, new Vector3(0f, 0f, 2f)); // close enough for its real pieces
        var mover = group.Transform.Find(MovingGroups.MOVER)!;
        Assert.NotEmpty(group.Pieces);
        foreach (var p in group.Pieces) Assert.True(p.Transform.IsChildOf(mover), $"{p.Name} rides the mover");
        var piece = group.Pieces[0].Transform;
        var seen = new List<Vector3>();
        var ridden = new List<Vector3>();
        for (int i = 0; i < 180; i++)
        {
            m_world.Host.Step();
            seen.Add(mover.LocalPosition);
            ridden.Add(piece.Position);
        }
        // The root has not moved from z = 2, so distance checks on the root are not disturbed by
        // the motion.
        Assert.Equal(new Vector3(0f, 0f, 2f), group.Transform.Position);
        float spreadX = seen.Max(p => p.X) - seen.Min(p => p.X);
        float spreadY = seen.Max(p => p.Y) - seen.Min(p => p.Y);
        float spreadZ = seen.Max(p => p.Z) - seen.Min(p => p.Z);
        switch (motion)
        {
            case MovingGroups.Motion.Sway:
                // Sway goes the half width to both sides, so the spread is twice that. The lower
                // bound is looser because frames may fall just short of the turning points.
                Assert.InRange(spreadX, 2f * MovingGroups.SWAY_HALF_WIDTH - 0.05f, 2f * MovingGroups.SWAY_HALF_WIDTH + 0.001f);
                Assert.Equal(0f, spreadY + spreadZ);
                break;
            case MovingGroups.Motion.Hop:
                // A hop rises from the rest height and comes back, so its spread is one full
                // height, not two.
                Assert.InRange(spreadY, MovingGroups.HOP_HEIGHT - 0.05f, MovingGroups.HOP_HEIGHT + 0.001f);
                Assert.Equal(0f, spreadX + spreadZ);
                break;
            default:
                // A circle spans its diameter on both x and z.
                Assert.InRange(spreadZ, 2f * MovingGroups.CIRCLE_RADIUS - 0.05f, 2f * MovingGroups.CIRCLE_RADIUS + 0.05f);
                Assert.InRange(spreadX, 2f * MovingGroups.CIRCLE_RADIUS - 0.05f, 2f * MovingGroups.CIRCLE_RADIUS + 0.05f);
                Assert.True(seen.Max(p => p.Z) < 0.01f, "the circle starts at the group's rest place and swings toward the hole");
                break;
        }
        // The pieces ride along.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(Vector3.Distance(seen[i] - seen[0], ridden[i] - ridden[0]) < 1e-3f, $"frame {i}: the mover went {seen[i] - seen[0]}, the piece {ridden[i] - ridden[0]}");
        Assert.Equal(0, GameLog.Count(LogLevel.Error));
    }

    [Fact]
    public void Neighbours_laid_out_along_the_track_move_out_of_step()
    {
        // Both groups use the same template and take the same steps; the test varies only the
        // place, z = 40 against 46.
        var a = m_world.Group(MovingGroups.BadPath(TrackTemplate.BAD_MODEL, MovingGroups.Motion.Sway), new Vector3(0f, 0f, 40f));
        var b = m_world.Group(MovingGroups.BadPath(TrackTemplate.BAD_MODEL, MovingGroups.Motion.Sway), new Vector3(0f, 0f, 46f));
        m_world.Host.Steps(3);
        float xa = a.Transform.Find(MovingGroups.MOVER)!.LocalPosition.X;
        float xb = b.Transform.Find(MovingGroups.MOVER)!.LocalPosition.X;
        Assert.True(MathF.Abs(xa - xb) > 0.1f, $"{xa} and {xb}");
    }

    [Fact]
    public void A_swaying_bad_group_still_costs_when_the_open_hole_catches_it()
    {
        m_world.StartHeld();
        m_world.Group(MovingGroups.BadPath(TrackTemplate.BAD_MODEL, MovingGroups.Motion.Sway), new Vector3(0f, 0f, 0.5f));
        // The wait is generous because the sway may first have to bring a piece over the opening.
        Assert.True(m_world.Host.StepUntil(() => m_world.Eaten.Count > 0, 600));
        Assert.False(m_world.Eaten[0].Positive);
    }
}
