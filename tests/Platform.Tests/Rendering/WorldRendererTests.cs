/*
 * Checks what surrounds drawing without needing a picture: which renderers the world holds, how
 * long debug lines last, and what the application services report. The registration test changes
 * renderers in several ways and reads the count straight after each group, with no step between.
 * Debug lines and the target frame rate are static state that outlives a host, so the tests clear
 * or restore them.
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
        renderers[4].SceneObject.SetActive(false);
        // If the last entry fills each gap, the list goes 0,4,2,3, then 0,3,2, then 0,3. Renderers
        // 4 and 3 have both been moved by then.
        SceneObject.DestroyImmediate(renderers[2].SceneObject);
        Assert.Equal(2, world.RendererCount);
        renderers[1].Enabled = false; // twice is harmless
        renderers[0].Enabled = false;
        renderers[3].Enabled = false;
        Assert.Equal(0, world.RendererCount);
        // Only this renderer can return by activation: its component was never disabled, just its
        // object.
        renderers[4].SceneObject.SetActive(true);
        Assert.Equal(1, world.RendererCount);
        Assert.Same(world, host.Engine.DrawLayers[0]);
    }

    [Fact]
    public void DebugLinesLastTheirDurationThenGo()
    {
        using var host = new TestHost();
        DebugDraw.Clear();
        DebugDraw.Line3D(Vector3.Zero, Vector3.One, Color.Red);
        DebugDraw.WireSphere(Vector3.Zero, 1f, Color.Green, duration: 0.5f);
        // A sphere is made of several entries, so its share is whatever was added beyond the
        // single line.
        int sphere = DebugDraw.Count - 1;
        host.Step();
        Assert.Equal(sphere + 1, DebugDraw.Count); // drawn in the frame they were added
        host.Step();
        Assert.Equal(sphere, DebugDraw.Count);
        // Forty default steps last about two thirds of a second, past the sphere's 0.5 s.
        host.Steps(40);
        Assert.Equal(0, DebugDraw.Count);
    }

    [Fact]
    public void ApplicationServicesReadTheEngineAndScreen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gulp-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new TestHost(dir);
            Assert.Equal(Path.GetFullPath(dir), Application.PersistentDataPath);
            Application.TargetFrameRate = 30;
            Assert.Equal(30, Application.TargetFrameRate);
            Assert.True(Application.IsHeadless);
            Assert.Equal(Screen.View, Application.SafeArea);
            Assert.Equal(new Vector2(540, 960), Application.ScreenSize);
            // The answer depends on the machine running the test, so only its being a defined
            // value is checked.
            Assert.True(Enum.IsDefined(Application.InternetReachability));
            Application.UnloadUnusedAssets();
            Assert.Equal(1, GameLog.Count(LogLevel.Info, "Unloaded unused assets"));
        }
        finally
        {
            // The rate is static, so it is put back even when an assertion fails. The host is
            // disposed before this block runs, and only then is its folder deleted.
            Application.TargetFrameRate = 60;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
