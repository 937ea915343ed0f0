/*
 * Checks what WorldRenderer keeps registered as renderers and instance sets come and go, that
 * MeshInstances copies get the same matrices as real child objects, and how long debug lines live.
 * One test also reads the Application services. Each test makes its own TestHost and reaches the
 * renderer through WorldRenderer.Of, but DebugDraw, GameLog and Application are static, so state
 * there can outlive a test.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public class WorldRendererTests
{
    [Fact]
    public void RegistrationFollowsEnableDisableAndDestroy()
    {
        using var host = new TestHost();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++) renderers.Add(new SceneObject($"r{i}").AddComponent<MeshRenderer>());
        var world = WorldRenderer.Of(host.Engine);
        Assert.Equal(5, world.RendererCount);

        // Removing from the middle moves the last one into the gap; the moved one must still leave cleanly.
        renderers[1].Enabled = false;
        // Traced with slots 0 1 2 3 4: disabling 1 gives 0 4 2 3, so 4 now sits in slot 1. Taking
        // 4 out gives 0 3 2, and destroying 2 leaves 0 3. A stale slot number for a moved renderer
        // would remove the wrong one.
        renderers[4].SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(renderers[2].SceneObject);
        Assert.Equal(2, world.RendererCount);
        renderers[1].Enabled = false; // twice is harmless
        renderers[0].Enabled = false;
        renderers[3].Enabled = false;
        Assert.Equal(0, world.RendererCount);
        // Its Enabled flag was never cleared, so activating the object is enough to register it
        // again.
        renderers[4].SceneObject.SetActive(true);
        Assert.Equal(1, world.RendererCount);
        Assert.Same(world, host.Engine.DrawLayers[0]);
    }

    [Fact]
    public void MeshInstanceCopiesDrawExactlyAsARendererOnAChildWithTheirPose()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var parent = new SceneObject("parent", root.Transform);
        parent.Transform.LocalPosition = new Vector3(0.3f, -0.5f, 7.1f);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.3f);
        // Uneven scale on a turned parent makes the result depend on the order in which the poses
        // are combined, so a copy that combined them differently would show up.
        parent.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.1f);
        var child = new SceneObject("child", parent.Transform);
        var pose = (position: new Vector3(-1.2f, 0.4f, 0.8f), rotation: Quaternion.CreateFromYawPitchRoll(0.2f, 0f, 0.7f), scale: new Vector3(0.37f));
        child.Transform.SetLocalPositionAndRotation(pose.position, pose.rotation);
        child.Transform.LocalScale = pose.scale;
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube;
        var set = root.AddComponent<MeshInstances>();
        // The copy gets the child's local pose under the same parent; the returned index is what
        // RenderMatrix and PositionOf take.
        int copy = set.Add(parent.Transform, Primitives.Cube, null, pose.position, pose.rotation, pose.scale);
        // Bit for bit, so a picture drawn from copies matches one drawn from objects; also after the parents move.
        for (int step = 0; step < 3; step++)
        {
            Assert.Equal(renderer.RenderMatrix(), set.RenderMatrix(copy));
            Assert.Equal(child.Transform.Position, set.PositionOf(copy));
            // Only the ancestors move, never the child or the copy, so the second and third rounds
            // fail if either side keeps a stale matrix.
            root.Transform.Position += new Vector3(0.01f, 0f, -3.3f);
            parent.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.37f);
        }
    }

    [Fact]
    public void MeshInstancesDrawOnlyWhileVisibleActiveAndEnabledAndCloneWithoutCopies()
    {
        using var host = new TestHost();
        var world = WorldRenderer.Of(host.Engine);
        var obj = new SceneObject("set");
        var set = obj.AddComponent<MeshInstances>();
        set.Add(obj.Transform, Primitives.Cube, null, Vector3.Zero, Quaternion.Identity, Vector3.One);
        // Adding a copy does not show the set: Visible starts out false.
        Assert.Equal(0, world.InstanceSetCount);
        set.Visible = true;
        Assert.Equal(1, world.InstanceSetCount);
        obj.SetActive(false);
        Assert.Equal(0, world.InstanceSetCount);
        // Hidden while inactive, so activating the object must not bring the set back by itself.
        set.Visible = false;
        obj.SetActive(true);
        Assert.Equal(0, world.InstanceSetCount);
        set.Visible = true;
        set.Enabled = false;
        Assert.Equal(0, world.InstanceSetCount);
        set.Enabled = true;
        Assert.Equal(1, world.InstanceSetCount);

        var clone = SceneObject.Instantiate(obj).GetComponent<MeshInstances>()!;
        // The clone has no copies and is not visible, so the count stays at one for the source
        // alone, and index 0 is out of range below.
        Assert.Equal((0, false), (clone.Count, clone.Visible));
        Assert.Equal(1, world.InstanceSetCount);
        SceneObject.DestroyImmediate(obj);
        Assert.Equal(0, world.InstanceSetCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => clone.PositionOf(0));
    }

    [Fact]
    public void DebugLinesLastTheirDurationThenGo()
    {
        using var host = new TestHost();
        // The list is static, so lines left by an earlier test would spoil the counts.
        DebugDraw.Clear();
        DebugDraw.Line3D(Vector3.Zero, Vector3.One, Color.Red);
        DebugDraw.WireSphere(Vector3.Zero, 1f, Color.Green, duration: 0.5f);
        // Line3D adds one entry and the wire sphere the rest, so everything but one belongs to the
        // sphere.
        int sphere = DebugDraw.Count - 1;
        host.Step();
        Assert.Equal(sphere + 1, DebugDraw.Count); // drawn in the frame they were added
        // The line has no duration and goes in the second step; the sphere stays until its half
        // second is over.
        host.Step();
        Assert.Equal(sphere, DebugDraw.Count);
        host.Steps(40);
        Assert.Equal(0, DebugDraw.Count);
    }

    [Fact]
    public void ApplicationServicesReadTheEngineAndScreen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gulp-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new TestHost(dir);
            Assert.Equal(Path.GetFullPath(dir), Application.PersistentDataPath);
            Application.TargetFrameRate = 30;
            Assert.Equal(30, Application.TargetFrameRate);
            Assert.True(Application.IsHeadless);
            Assert.Equal(Screen.View, Application.SafeArea);
            Assert.Equal(new Vector2(540, 960), Application.ScreenSize);
            // The answer depends on the machine, so only a defined value is asked for.
            Assert.True(Enum.IsDefined(Application.InternetReachability));
            Application.UnloadUnusedAssets();
            Assert.Equal(1, GameLog.Count(LogLevel.Info, "Unloaded unused assets"));
        }
        finally
        {
            // The frame rate is static and would carry over into later tests.
            Application.TargetFrameRate = 60;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
