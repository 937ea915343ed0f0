using System.Numerics;
using Platform;

namespace Platform.Tests;

/// <summary>What the step takes from the scene: only moved, pushed or reshaped bodies, and carried ones stay put.</summary>
public class PhysicsSyncTests
{
    [Fact]
    public void A_dynamic_body_stays_put_the_moment_its_parent_moves_and_its_local_pose_follows()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        var (child, rb) = PhysicsScene.Cube("Child", new Vector3(1, 5, 0), parent: parent.Transform);
        rb.UseGravity = false;
        host.Step(0.02f);

        parent.Transform.Position = new Vector3(4, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Before any step or pass: the world pose is what physics said, the local pose is derived from it.
        Assert.Equal(new Vector3(1, 5, 0), child.Transform.Position);
        Assert.True(Vector3.Distance(parent.Transform.TransformPoint(child.Transform.LocalPosition), new Vector3(1, 5, 0)) < 1e-4f);
        host.Step(0.02f);
        Assert.True(Vector3.Distance(new Vector3(1, 5, 0), rb.Position) < 1e-4f);
    }

    [Fact]
    public void A_local_pose_set_before_the_parent_moves_again_is_a_teleport_relative_to_where_the_parent_was()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        var (child, rb) = PhysicsScene.Cube("Child", new Vector3(0, 5, 0), parent: parent.Transform);
        rb.UseGravity = false;
        host.Step(0.02f);

        child.Transform.LocalPosition = new Vector3(2, 5, 0);
        parent.Transform.Position = new Vector3(10, 0, 0); // in the same frame, before the step takes the move
        host.Step(0.02f);
        Assert.True(Vector3.Distance(new Vector3(2, 5, 0), rb.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(2, 5, 0), child.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_dynamic_body_scales_with_its_parent_and_its_shape_follows()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var parent = new SceneObject("Parent");
        var (child, rb) = PhysicsScene.Cube("Child", new Vector3(0, 0.5f, 0), parent: parent.Transform);
        PhysicsScene.Run(host, 1f);
        Assert.Equal(0.5f, child.Transform.Position.Y, 1);

        parent.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(new Vector3(2f), child.Transform.LossyScale);
        PhysicsScene.Run(host, 1.5f);
        // A two-unit cube rests with its centre a unit above the ground.
        Assert.Equal(1f, rb.Position.Y, 1);
        Assert.True(Vector3.Distance(new Vector3(2f), child.GetComponent<BoxCollider>()!.Bounds.Size) < 0.01f);
    }

    // The children of a physics-driven object: its visual children read the body's scale from the moment a
    // grandparent's scale changes (read before the body itself, and before any step), and its pose after a step.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_children_of_a_dynamic_body_follow_a_grandparent_scale_at_once_and_the_body_after_a_step(bool readBodyFirst)
    {
        using var host = new TestHost();
        var root = new SceneObject("Root");
        var (body, rb) = PhysicsScene.Cube("Body", new Vector3(0, 5, 0), parent: root.Transform);
        rb.UseGravity = false;
        var visual = new SceneObject("Visual", body.Transform);
        visual.Transform.LocalPosition = new Vector3(0, 1, 0);
        host.Step(0.02f);
        Assert.Equal(Vector3.One, visual.Transform.LossyScale); // read once, so its cache is clean
        Assert.Equal(new Vector3(0, 6, 0), visual.Transform.Position);

        root.Transform.LocalScale = new Vector3(2f);
        if (readBodyFirst) Assert.Equal(new Vector3(2f), body.Transform.LossyScale);
        Assert.Equal(new Vector3(2f), visual.Transform.LossyScale);
        Assert.Equal(new Vector3(0, 7, 0), visual.Transform.Position); // the body stays where physics has it
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);

        rb.Velocity = new Vector3(0, -1, 0);
        host.Steps(5, 0.02f);
        Assert.True(rb.Position.Y < 5f);
        Assert.True(Vector3.Distance(rb.Position + new Vector3(0, 2, 0), visual.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(2f), visual.Transform.LossyScale);
    }

    [Fact]
    public void A_force_on_a_kinematic_body_that_turns_dynamic_before_the_step_reaches_it()
    {
        using var host = new TestHost();
        var (_, rb) = PhysicsScene.Cube("Cube", new Vector3(0, 5, 0), kinematic: true);
        rb.UseGravity = false;
        host.Step(0.02f);
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        rb.IsKinematic = false;
        host.Step(0.02f);
        Assert.Equal(3f, rb.Velocity.Z, 3);

        // Resized while falling freely: the next step builds the bigger shape.
        rb.GetComponent<BoxCollider>()!.Size = new Vector3(3f);
        host.Step(0.02f);
        Assert.Equal(new Vector3(3f), rb.GetComponent<BoxCollider>()!.Bounds.Size);
    }

    [Theory]
    // A 0.4 cube near a capsule of radius 1 (height 4), parked (kinematic, nothing dynamic about) or awake in Jitter.
    [InlineData(0.95f, 0f, 0.95f, false)] // the boxes overlap, the round shape does not reach the corner
    [InlineData(1.1f, 0f, 0f, true)]      // side by side, 0.1 deep
    [InlineData(0.3f, 0.5f, 0f, true)]    // wholly inside
    [InlineData(0f, 2.3f, 0f, false)]     // above the top cap, inside the capsule's box
    [InlineData(0.6f, 1.6f, 0f, true)]    // against the top cap's side
    public void A_capsule_trigger_sees_a_cube_only_where_their_shapes_overlap(float x, float y, float z, bool inside)
    {
        foreach (bool parked in new[] { true, false })
        {
            var lines = CapsuleLog(new Vector3(x, y, z), parked);
            Assert.Equal(inside ? new[] { "enter:Cube" } : Array.Empty<string>(), lines);
        }
    }

    private static List<string> CapsuleLog(Vector3 at, bool parked)
    {
        using var host = new TestHost();
        var hole = new SceneObject("Hole");
        var capsule = hole.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 1f;
        capsule.Height = 4f;
        var log = hole.AddComponent<TriggerLog>();
        var (_, rb) = PhysicsScene.Cube("Cube", at, kinematic: parked, size: 0.4f);
        rb.UseGravity = false;
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(parked, rb.IsParked);
        return log.Lines;
    }
}
