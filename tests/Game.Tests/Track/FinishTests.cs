/*
 * Tests the finish structure and the hole's roll with a small hand-built goal, so that positions
 * and times can be worked out by hand. The goal keeps a list of the groups inside its trigger box;
 * the all-cubes-eaten event destroys those groups and starts the structure moving towards the
 * hole. When the circle reaches z 10 the structure stops and the hole takes over, until a restart
 * puts the goal back at the origin. Both move at the manager's speed, 20 units a second here.
 */
using System.Numerics;
using Platform;
using ZQCore.UI;

namespace Game.Tests.Track;

public sealed class FinishTests : IDisposable
{
    private readonly TrackFixture m_fx = new();

    public void Dispose() => m_fx.Dispose();

    private PlayerHole Hole()
    {
        var obj = new SceneObject("PlayerHole");
        return obj.AddComponent<PlayerHole>();
    }

    /// <summary>A finish whose volume spans z 30..50 and whose circle stands at z 40.</summary>
    private static EndGoal Goal()
    {
        var obj = new SceneObject("EndGoal");
        var goal = obj.AddComponent<EndGoal>();
        // The trigger box gets a kinematic body, so physics reports overlaps without moving the
        // goal.
        obj.AddComponent<RigidBody>().IsKinematic = true;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 4f, 20f);
        box.Center = new Vector3(0f, 2f, 40f);
        var circle = new SceneObject("Circle", obj.Transform);
        circle.Transform.LocalPosition = new Vector3(0f, 0f, 40f);
        goal.m_circle = circle;
        return goal;
    }

    /// <summary>
    /// A group is 2 units deep, so one at z 45 covers 44 to 46 and lies wholly inside the goal's
    /// volume.
    /// </summary>
    private static VoxelPrefab GroupAt(float z)
    {
        var obj = new SceneObject("Group");
        obj.Transform.Position = new Vector3(0f, 0.5f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        return obj.AddComponent<VoxelPrefab>();
    }

    [Fact]
    public void The_structure_clears_the_groups_inside_it_travels_in_and_stops_with_the_circle_at_ten()
    {
        var gm = m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 1"), speed: 20f);
        var hole = Hole();
        var goal = Goal();
        var inside = GroupAt(45f);
        var leaving = GroupAt(35f);
        var outside = GroupAt(80f);
        var destroyedByTrack = GroupAt(38f);
        m_fx.Host.Steps(3);
        Assert.Equal(3, goal.GroupsInside.Count); // the one at z 80 is outside
        // Two ways of leaving the list: one group moves out to z 19..21, clear of the volume that
        // begins at 30, and the other is destroyed while still inside. Neither may stay in
        // GroupsInside, or the clearing below would touch a group that is no longer there.
        leaving.Transform.Position = new Vector3(0f, 0.5f, 20f);
        SceneObject.Destroy(destroyedByTrack.SceneObject);
        m_fx.Host.Steps(3);
        Assert.Equal(new[] { inside }, goal.GroupsInside);

        GameplayEvents.SendAllCubesAteEvent();
        m_fx.Host.Step();
        Assert.True(inside == null);
        Assert.True(leaving != null && outside != null);

        // Circle at 40, speed 20: 30 units take 1.5 s; it stops in the first frame at or below 10.
        float seconds = 1f / 60f; // the frame after the event moved it already
        // The five-second limit keeps the loop from running forever if the structure never stops.
        while (goal.IsRunning && seconds < 5f)
        {
            m_fx.Host.Step();
            seconds += 1f / 60f;
        }
        Assert.InRange(seconds, 1.49f, 1.52f);
        float circleZ = goal.m_circle!.Transform.Position.Z;
        // The circle may pass 10 by less than one frame's travel, 20/60 or about 0.33, so it rests
        // between 9.67 and 10.
        Assert.InRange(circleZ, 10f - 20f / 60f, 10f);
        Assert.True(hole.IsMovingToEnd);
        m_fx.Host.Step();
        Assert.Equal(circleZ, goal.m_circle.Transform.Position.Z);

        GameplayEvents.SendRestartGameEvent();
        // No frame is stepped after the restart event, so the reset has to happen within the event
        // itself.
        Assert.False(goal.IsRunning);
        Assert.Equal(Vector3.Zero, goal.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hole_rolls_from_the_frame_the_structure_stops_one_step_a_frame_whichever_updates_first(bool holeFirst)
    {
        m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 1"), speed: 20f);
        PlayerHole hole;
        EndGoal goal;
        if (holeFirst)
        {
            hole = Hole();
            goal = Goal();
        }
        else
        {
            goal = Goal();
            hole = Hole();
        }
        m_fx.Host.Step();
        GameplayEvents.SendAllCubesAteEvent();
        Assert.True(m_fx.Host.StepUntil(() => !goal.IsRunning, 60 * 5));
        const float step = 20f / 60f;
        // In the very frame the structure stops, the hole has already moved one step of 0.3333,
        // and the next frame brings it to 0.6667. A hole that updated before the goal could
        // otherwise start a frame late, and one that updated after it could move twice.
        Assert.Equal(step, hole.Transform.Position.Z, 4);
        m_fx.Host.Step();
        Assert.Equal(2f * step, hole.Transform.Position.Z, 4);
    }
}
