/*
 * Checks how rigid bodies behave over simulated time: forces, the switch from kinematic to
 * dynamic, sleeping, parking, layer filtering, cloning, and joining or leaving the world. A test
 * opens a TestHost, builds objects in it, advances it with Step or PhysicsScene.Run, and compares
 * the outcome with numbers worked out by hand. Some asserts sit before a step on purpose, because
 * they pin down what must hold at once. The layer matrix is changed through static calls on
 * Physics, so the tests that touch it reset it in a finally block.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

public class RigidBodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 × 0.02 / 2
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 × 0.02
    [InlineData(ForceMode.Impulse, 5f)]          // 10 / 2
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float expected)
    {
        using var host = new TestHost();
        var o = new SceneObject("Ball");
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        // Damping inside the step would lower the spin, which is compared to three decimals, so
        // angular drag is cleared.
        rb.AngularDrag = 0f;
        host.Step(0.02f);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Sphere inertia 0.4 × m × r² = 0.2: the torque's change is the force's, with 0.2 in place of the mass.
        rb.AddTorque(new Vector3(0, 10, 0), mode);
        host.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // Force and Impulse depend on mass, so multiplying by the mass 2 recovers the impulse and
        // dividing by the inertia 0.2 gives the spin: Force 0.1 × 2 / 0.2 = 1, Impulse 5 × 2 / 0.2
        // = 50. The other two modes ignore mass and inertia, so the spin equals the linear figure.
        float expectedSpin = mode is ForceMode.Force or ForceMode.Impulse ? expected * 2f / 0.2f : expected;
        Assert.Equal(expectedSpin, rb.AngularVelocity.Y, 3);

        host.Step(0.02f); // applied once, not every step
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Switching_kinematic_to_dynamic_mid_run_keeps_pose_and_velocity()
    {
        using var host = new TestHost();
        var track = new SceneObject("Track");
        track.AddComponent<Mover>().Velocity = new Vector3(0, 0, -5);
        var (cube, rb) = PhysicsScene.Cube("Piece", new Vector3(0, 2, 0), kinematic: true, parent: track.Transform);
        cube.Transform.Rotation = MathUtil.Euler(0, 30, 0);
        rb.UseGravity = false;
        // The cube has no Mover of its own; its parent carries it at -5 along z, and the body has
        // to pick up that velocity from the motion of its transform.
        PhysicsScene.Run(host, 0.5f);
        track.GetComponent<Mover>()!.Enabled = false; // the parent stops: only the body's own motion remains

        var pose = cube.Transform.Position;
        var rot = cube.Transform.Rotation;
        rb.IsKinematic = false;
        Assert.Equal(pose, rb.Position);
        host.Step(0.02f);

        Assert.Equal(-5f, rb.Velocity.Z, 2);
        // One step of 0.02 at speed 5 covers 0.1, so the body carries on from where it was with
        // neither a jump nor a pause.
        Assert.Equal(pose.Z - 0.1f, cube.Transform.Position.Z, 3);
        Assert.Equal(pose.Y, cube.Transform.Position.Y, 4);
        // A dot product above 0.99999 allows a turn of about half a degree.
        Assert.True(Quaternion.Dot(rot, cube.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Dynamic_child_under_a_moving_parent_is_not_dragged()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.AddComponent<Mover>().Velocity = new Vector3(3, 0, 0);
        var (child, rb) = PhysicsScene.Cube("Child", new Vector3(0, 5, 0), parent: parent.Transform);
        rb.UseGravity = false;

        // Thirty frames of 1/60 make half a second, in which the parent travels 3 × 0.5 = 1.5; the
        // check below asks for 1.4 to leave some margin.
        for (int i = 0; i < 30; i++)
        {
            host.Step(1f / 60f); // frames and fixed steps out of phase
            // Checked after every frame, because a child dragged between fixed steps and put back
            // by the next one would look right at the end.
            Assert.Equal(0f, child.Transform.Position.X, 4);
        }
        Assert.True(parent.Transform.Position.X > 1.4f);
        Assert.Equal(new Vector3(0, 5, 0), rb.Position);
    }

    [Fact]
    public void Moving_to_a_layer_that_ignores_the_ground_falls_through_while_the_default_layer_rests()
    {
        using var host = new TestHost();
        const int HOLE = 12, GROUND = 8;
        try
        {
            Physics.IgnoreLayerCollision(HOLE, GROUND);
            PhysicsScene.Ground().Layer = GROUND;
            var (a, ra) = PhysicsScene.Cube("Resting", new Vector3(-2, 1, 0));
            var (b, rbb) = PhysicsScene.Cube("Falling", new Vector3(2, 1, 0));
            PhysicsScene.Run(host, 2f); // both settle on the ground, and may fall asleep
            Assert.Equal(0.5f, a.Transform.Position.Y, 1);
            Assert.Equal(0.5f, b.Transform.Position.Y, 1);

            // The cube changes layer while resting, perhaps asleep, so its contact has to be given
            // up without a push from the test.
            b.Layer = HOLE;
            PhysicsScene.Run(host, 1f);
            Assert.Equal(0.5f, a.Transform.Position.Y, 1);
            Assert.True(b.Transform.Position.Y < -2f, $"fell to {b.Transform.Position.Y}");
            Assert.True(Physics.GetIgnoreLayerCollision(GROUND, HOLE));
        }
        finally
        {
            Physics.ResetLayerCollisions();
        }
    }

    [Fact]
    public void Sleeping_body_wakes_for_a_force_and_for_a_teleport()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var (cube, rb) = PhysicsScene.Cube("Cube", new Vector3(0, 0.5f, 0));
        PhysicsScene.Run(host, 3f);
        Assert.True(rb.IsSleeping);
        Assert.True(PhysicsWorld.Of(host.Engine).ActiveBodyCount == 0);

        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.Step(0.02f);
        Assert.False(rb.IsSleeping);
        // A speed of 5 over 0.02 lifts the cube by at most 0.1, from 0.5 to about 0.6, so 0.55
        // separates a real lift from settling noise.
        Assert.True(cube.Transform.Position.Y > 0.55f);

        PhysicsScene.Run(host, 4f);
        Assert.True(rb.IsSleeping);
        rb.Position = new Vector3(5, 3, 0);
        // The transform takes the new position before any step. The run that follows shows the
        // body woke, as it must fall to 0.5.
        Assert.Equal(new Vector3(5, 3, 0), cube.Transform.Position);
        PhysicsScene.Run(host, 1.5f);
        Assert.Equal(5f, cube.Transform.Position.X, 2);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 1);
    }

    [Fact]
    public void Kinematic_body_following_its_transform_pushes_a_dynamic_body()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var (pusher, _) = PhysicsScene.Cube("Pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
        pusher.AddComponent<Mover>().Velocity = new Vector3(4, 0, 0);
        var (box, rb) = PhysicsScene.Cube("Box", new Vector3(0, 0.5f, 0));
        // At speed 4 for 2 seconds the pusher goes from -3 to about 5. Unit cubes in contact have
        // centres 1 apart, so the 0.9 below allows for 0.1 of overlap.
        PhysicsScene.Run(host, 2f);
        // Pushed along, not tunnelled through or left behind.
        Assert.True(box.Transform.Position.X > pusher.Transform.Position.X + 0.9f);
        Assert.True(box.Transform.Position.X > 4f, $"box at {box.Transform.Position.X}");
    }

    [Fact]
    public void Kinematic_body_sits_out_of_the_simulation_until_a_dynamic_body_could_touch_it()
    {
        using var host = new TestHost();
        try
        {
            Physics.IgnoreLayerCollision(3, 4);
            var world = PhysicsWorld.Of(host.Engine);
            var (pusher, prb) = PhysicsScene.Cube("Pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
            pusher.Layer = 3;
            pusher.AddComponent<Mover>().Velocity = new Vector3(4, 0, 0);
            PhysicsScene.Run(host, 0.5f);
            Assert.True(prb.IsParked);
            Assert.Equal(0, world.ActiveBodyCount); // it costs the step nothing
            // Parked and asleep are separate states: a parked body still follows its transform and
            // reports that motion as its velocity.
            Assert.False(prb.IsSleeping);
            Assert.Equal(4f, prb.Velocity.X, 3);
            // Where the step put it: one frame's travel behind the transform that the frame moved on after it.
            Assert.Equal(pusher.Transform.Position.X - 0.08f, prb.Position.X, 3);

            // A dynamic body on a layer it ignores leaves it parked, and it passes through that body...
            PhysicsScene.Ground();
            var (ghost, _) = PhysicsScene.Cube("Ghost", new Vector3(1, 0.5f, 0));
            ghost.Layer = 4;
            host.Step(0.02f);
            Assert.True(prb.IsParked);

            // ...one it can touch brings it back where it would have been, and it pushes that one along.
            var (box, _) = PhysicsScene.Cube("Box", new Vector3(2.5f, 0.5f, 0));
            host.Step(0.02f);
            // The box is more than three units ahead at this point, so the pusher returns to the
            // simulation well before contact.
            Assert.False(prb.IsParked);
            Assert.Equal(pusher.Transform.Position.X - 0.08f, prb.Position.X, 3);
            PhysicsScene.Run(host, 1.5f);
            Assert.True(box.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"box at {box.Transform.Position.X}");
            // The pusher has crossed x = 1 on its way, so a ghost still standing there was passed
            // through, not pushed.
            Assert.Equal(1f, ghost.Transform.Position.X, 1);
            Assert.True(pusher.Transform.Position.X > 3f);
        }
        finally
        {
            Physics.ResetLayerCollisions();
        }
    }

    [Fact]
    public void Bodies_of_destroyed_and_deactivated_objects_leave_the_world_without_leaking()
    {
        using var host = new TestHost();
        var world = PhysicsWorld.Of(host.Engine);
        PhysicsScene.Ground();
        host.Step(0.02f);
        int baseline = world.BodyCount;
        var kept = new List<SceneObject>();
        for (int round = 0; round < 10; round++)
        {
            var batch = new List<SceneObject>();
            // Fills a grid 20 wide and 15 high: i = 45 gives x = 45 % 20 - 10 = -5 and y = 1 + 45
            // / 20 = 3 by integer division. Cubes of 0.4 a unit apart do not overlap.
            for (int i = 0; i < 300; i++) batch.Add(PhysicsScene.Cube("P", new Vector3(i % 20 - 10, 1 + i / 20, 0), kinematic: i % 2 == 0, size: 0.4f).obj);
            host.Step(0.02f);
            Assert.Equal(baseline + 300, world.BodyCount);
            for (int i = 0; i < batch.Count; i++)
            {
                if (i % 3 == 0) { batch[i].SetActive(false); kept.Add(batch[i]); }
                else SceneObject.Destroy(batch[i]);
            }
            // Of 300 indices, 100 divide by three and are deactivated. The 200 passed to Destroy
            // keep their bodies until the next step.
            Assert.Equal(baseline + 200, world.BodyCount); // deactivated ones leave at once
            host.Step(0.02f);
            Assert.Equal(baseline, world.BodyCount);
        }
        foreach (var k in kept) SceneObject.Destroy(k);
        host.Step(0.02f);
        Assert.Equal(baseline, world.BodyCount);
        Assert.Equal(1, world.ColliderCount);
        Assert.Equal(0, world.RigidBodyCount);

        // Bodies made now reuse the released ones and start fresh: no velocity, pile or pose carried over.
        var (cube, rb) = PhysicsScene.Cube("Fresh", new Vector3(3, 2, 0), size: 0.4f);
        var (pusher, _) = PhysicsScene.Cube("Pusher", new Vector3(-3, 0.2f, 0), kinematic: true, size: 0.4f);
        host.Step(0.02f);
        Assert.True(rb.Velocity.Y <= 0f && rb.Velocity.Y > -0.5f, $"velocity {rb.Velocity}");
        PhysicsScene.Run(host, 2f);
        Assert.Equal(0.2f, cube.Transform.Position.Y, 1);
        Assert.Equal(3f, cube.Transform.Position.X, 1);
        Assert.Equal(new Vector3(-3, 0.2f, 0), pusher.Transform.Position);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void World_bounds_of_a_scaled_rotated_box()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var o = new SceneObject("Box", parent.Transform);
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 3);
        box.Center = new Vector3(0, 0, 1);

        // Scale (2,1,1) in the parent's frame, applied before the child's 90° turn: sizes (2,2,3) become (3,2,2)
        // in world axes; the centre offset (0,0,1) turns to +x.
        var b = box.Bounds;
        // The offset keeps its length of 1, giving 10 + 1 = 11. Had the parent's scale been
        // applied after the turn, the centre would be at 12 and the sizes (6,2,1).
        Assert.Equal(11f, b.Center.X, 4);
        Assert.Equal(0f, b.Center.Y, 4);
        Assert.Equal(0f, b.Center.Z, 4);
        Assert.Equal(3f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Y, 4);
        Assert.Equal(2f, b.Size.Z, 4);
        Assert.Equal(b.Center - b.Extents, b.Min);
        Assert.Equal(b.Center + b.Extents, b.Max);
    }

    [Fact]
    public void A_cloned_template_keeps_its_physics_settings_and_gets_its_own_body()
    {
        using var host = new TestHost();
        var world = PhysicsWorld.Of(host.Engine);
        var template = SceneObject.CreateDetached("Piece");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.5f, 0.6f);
        box.Center = new Vector3(0, 0.1f, 0);
        box.IsTrigger = true;
        var rb = template.AddComponent<RigidBody>();
        rb.Mass = 3f;
        rb.Drag = 0.5f;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        Assert.Equal(0, world.BodyCount); // templates stay out of the simulation

        var clone = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cb = clone.GetComponent<BoxCollider>()!;
        var cr = clone.GetComponent<RigidBody>()!;
        Assert.Equal((box.Size, box.Center, true), (cb.Size, cb.Center, cb.IsTrigger));
        Assert.Equal((3f, 0.5f, true, false), (cr.Mass, cr.Drag, cr.IsKinematic, cr.UseGravity));
        Assert.True(cr.IsSimulated);
        // The clone's collider must point at the clone's body; a reference copied as it stands
        // would lead back to the template.
        Assert.Same(cr, cb.AttachedRigidBody);
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(1, world.TriggerCount);
        Assert.Equal(new Vector3(1, 2, 3), cr.Position);
    }

    [Fact]
    public void Bad_settings_are_clear_errors()
    {
        using var host = new TestHost();
        var rb = new SceneObject("B").AddComponent<RigidBody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(0, 32));
        // A rejected assignment leaves the earlier value in place, here the starting mass of 1.
        Assert.Equal(1f, rb.Mass);
    }

    [Fact]
    public void A_world_prepared_ahead_simulates_as_one_made_in_place()
    {
        // Runs a drop in a host of its own and disposes it on return, so the two calls share no
        // scene objects. Thirty steps of 0.02 make 0.6 seconds of fall.
        float Drop()
        {
            using var host = new TestHost();
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0f, 10f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>();
            for (int i = 0; i < 30; i++) host.Step(0.02f);
            return ball.Transform.Position.Y;
        }
        // Must come before PrepareAhead, otherwise this run would take the prepared world and the
        // comparison would lose its reference.
        float inPlace = Drop();
        PhysicsWorld.PrepareAhead();
        PhysicsWorld.PrepareAhead(); // once is enough; a second call waits for the first to be taken
        Assert.Equal(inPlace, Drop(), 5);
        // Guards against two equal but useless results: a ball that did not fall would still be at
        // 10.
        Assert.InRange(inPlace, 5f, 9.9f);
    }
}
