/*
 * Checks which colliders a trigger reports, and when, through the enter and exit lines that a
 * TriggerLog collects on its object. Time is advanced with PhysicsScene.Run and the log is then
 * compared with the lines expected, so a repeated or missing report fails as surely as a wrong
 * one. The cases cover carried kinematic bodies, colliders switched off, the layer matrix, and
 * hooks that destroy objects while other reports are still waiting.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

public class TriggerTests
{
    [Fact]
    public void Kinematic_cube_riding_a_moving_parent_enters_a_capsule_trigger_once_and_leaves_once()
    {
        using var host = new TestHost();
        var hole = new SceneObject("Hole");
        var capsule = hole.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 1f;
        capsule.Height = 3f;
        var holeLog = hole.AddComponent<TriggerLog>();

        var track = new SceneObject("Track");
        track.Transform.Position = new Vector3(0, 0, 8);
        // The track waits long enough for the resting kinematic cube to fall asleep, then rolls through the hole.
        var mover = track.AddComponent<Mover>();
        mover.Velocity = new Vector3(0, 0, -10);
        mover.Delay = 2f;
        // The position is in world space, so the cube starts at the track's own z of 8, well
        // outside the capsule's radius of 1.
        var (cube, _) = PhysicsScene.Cube("Piece", new Vector3(0, 0.5f, 8), kinematic: true, parent: track.Transform, size: 0.4f);
        var cubeLog = cube.AddComponent<TriggerLog>();

        PhysicsScene.Run(host, 2f);
        Assert.Empty(holeLog.Lines);
        PhysicsScene.Run(host, 2.2f); // 22 units: from z 8 to z -14

        // A 0.4 cube overlaps the capsule from z = 1.2 to z = -1.2, which takes 0.24 seconds at
        // speed 10. That would be 12 steps of 0.02, yet one enter is logged.
        Assert.Equal(new[] { "enter:Piece", "exit:Piece" }, holeLog.Lines);
        Assert.Equal(new[] { "enter:Hole", "exit:Hole" }, cubeLog.Lines);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Trigger_ignores_disabled_colliders_and_reports_colliders_that_leave_by_disabling()
    {
        using var host = new TestHost();
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4);
        box.IsTrigger = true;
        var log = zone.AddComponent<TriggerLog>();

        var off = new SceneObject("Off");
        off.AddComponent<BoxCollider>().Enabled = false;
        var inside = new SceneObject("Inside");
        var insideCollider = inside.AddComponent<BoxCollider>();
        PhysicsScene.Run(host, 0.1f);
        Assert.Equal(new[] { "enter:Inside" }, log.Lines);

        log.Lines.Clear();
        insideCollider.Enabled = false;
        PhysicsScene.Run(host, 0.1f);
        Assert.Equal(new[] { "exit:Inside" }, log.Lines);

        log.Lines.Clear();
        insideCollider.Enabled = true;
        PhysicsScene.Run(host, 0.1f);
        // Deactivating the object must give the same exit as disabling its collider, and the enter
        // before it shows that re-enabling counts as a fresh arrival.
        inside.SetActive(false);
        PhysicsScene.Run(host, 0.1f);
        Assert.Equal(new[] { "enter:Inside", "exit:Inside" }, log.Lines);

        log.Lines.Clear();
        box.Enabled = false; // the trigger itself switched off: nothing is inside any more
        // Off is enabled in the same gap between steps, inside the zone's box, so a trigger that
        // still looked for overlaps would log its enter here.
        off.GetComponent<BoxCollider>()!.Enabled = true;
        PhysicsScene.Run(host, 0.1f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Trigger_sees_static_kinematic_and_dynamic_colliders_but_respects_the_layer_matrix()
    {
        using var host = new TestHost();
        try
        {
            var zone = new SceneObject("Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(6);
            box.IsTrigger = true;
            var log = zone.AddComponent<TriggerLog>();
            new SceneObject("Static").AddComponent<SphereCollider>();
            var (k, _) = PhysicsScene.Cube("Kinematic", new Vector3(1, 0, 0), kinematic: true);
            var (d, rb) = PhysicsScene.Cube("Dynamic", new Vector3(-1, 0, 0));
            rb.UseGravity = false;
            var (h, _) = PhysicsScene.Cube("Hidden", new Vector3(0, 1, 1), kinematic: true);
            // Hidden overlaps the zone like the others; the ignored layer pair is what keeps it
            // out of the log.
            h.Layer = 9;
            Physics.IgnoreLayerCollision(0, 9);
            PhysicsScene.Run(host, 0.1f);
            // The order in which overlapping colliders are reported is not what is tested, so the
            // lines are sorted first.
            log.Lines.Sort(StringComparer.Ordinal);
            Assert.Equal(new[] { "enter:Dynamic", "enter:Kinematic", "enter:Static" }, log.Lines);
        }
        finally
        {
            Physics.ResetLayerCollisions();
        }
    }

    [Fact]
    public void Destroying_and_deactivating_from_a_trigger_callback_is_safe()
    {
        using var host = new TestHost();
        var world = PhysicsWorld.Of(host.Engine);
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(10);
        box.IsTrigger = true;
        var log = zone.AddComponent<TriggerLog>();
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 6; i++) pieces.Add(PhysicsScene.Cube("P" + i, new Vector3(i - 3, 0, 0), kinematic: true).obj);
        // The first piece to enter takes every other piece down, in every way there is, while their enters wait in the queue.
        log.OnEnter = other =>
        {
            SceneObject.Destroy(other.SceneObject);
            for (int i = 0; i < pieces.Count; i++)
            {
                // A destroyed object compares equal to null although the list still holds it, so
                // this skips the piece that entered and those already gone.
                if (pieces[i] == other.SceneObject || pieces[i] == null) continue;
                if (i % 2 == 0) SceneObject.DestroyImmediate(pieces[i]);
                else pieces[i].SetActive(false);
            }
        };
        // Bodies join on creation, so the count taken here already includes the six pieces.
        int bodiesBefore = world.BodyCount;
        PhysicsScene.Run(host, 0.2f);

        Assert.Equal(0, GameLog.ErrorCount);
        // Only the first is reported; the others left before their turn. The first one's exit follows its destruction.
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("enter:", log.Lines[0]);
        // The slice drops the six characters of "enter:", so "enter:P0" is answered by "exit:P0",
        // whichever piece came first.
        Assert.Equal("exit:" + log.Lines[0][6..], log.Lines[1]);
        Assert.Equal(bodiesBefore - 6, world.BodyCount);

        // A trigger that destroys itself from its own hook.
        var zone2 = new SceneObject("Zone2");
        var box2 = zone2.AddComponent<BoxCollider>();
        box2.IsTrigger = true;
        box2.Size = new Vector3(10);
        var log2 = zone2.AddComponent<TriggerLog>();
        log2.OnEnter = _ => SceneObject.DestroyImmediate(zone2);
        for (int i = 0; i < 3; i++) PhysicsScene.Cube("Q" + i, new Vector3(i, 0, 0), kinematic: true);
        PhysicsScene.Run(host, 0.2f);
        // Three cubes overlap the zone, but it is gone after the first enter, so the other two are
        // not delivered.
        Assert.Single(log2.Lines);
        Assert.True(zone2 == null);
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
