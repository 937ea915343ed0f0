/*
 * Checks the on-screen statistics overlay on a headless host: what its labels read, that unchanged
 * figures reuse their strings, and that it lives through a scene load. Two tests switch off its
 * own recording and add frames by hand, then call Refresh; the last one leaves it to record and
 * refresh by itself.
 */
using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace Game.Tests.Stats;

public sealed class StatsOverlayTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public StatsOverlayTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_host = new HeadlessHost();
    }

    public void Dispose() => m_host.Dispose();

    private static string[] Shown(StatsOverlay overlay) => overlay.Values.Select(t => t.Value).ToArray();

    [Fact]
    public void The_labels_show_the_last_second_of_frames_and_the_live_counters()
    {
        var overlay = StatsOverlay.Attach(m_host.Engine);
        // Without this the three steps below would add their own frame times to the ones given by
        // hand.
        overlay.RecordFrames = false;
        Assert.Same(overlay, StatsOverlay.Attach(m_host.Engine));

        // Three game objects, one of them a falling body.
        new SceneObject("Ground");
        var box = new SceneObject("Box");
        box.AddComponent<RigidBody>();
        box.AddComponent<BoxCollider>();
        new SceneObject("Child", box.Transform);
        m_host.Steps(3);

        // 50 frames of 4 ms every 20 ms, one of them a 31.25 ms hitch, preceded by frames older than a second.
        for (int i = 0; i < 20; i++) overlay.Frames.Add(90, 0.05);
        for (int i = 0; i < 50; i++) overlay.Frames.Add(i == 25 ? 31.25 : 4, 0.02);
        overlay.Refresh();
        // The 50 newest frames of 0.02 s fill the second exactly, so the 90 ms ones stay out. The
        // median is 4.0 and the worst 31.25 shows as 31.3. The overlay's own objects are not among
        // the 3 counted.
        Assert.Equal(new[] { "50", "4.0", "31.3", "3", "1", "0" }, Shown(overlay));
        Assert.Equal("active bodies", overlay.Values[4].SceneObject.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void The_same_figures_shown_again_reuse_their_strings()
    {
        var overlay = StatsOverlay.Attach(m_host.Engine);
        overlay.RecordFrames = false;
        for (int i = 0; i < 60; i++) overlay.Frames.Add(2.5, 1 / 60.0);
        overlay.Refresh();
        // Shown copies the references into a new array, so first still holds the strings of the
        // first refresh for the identity check below.
        var first = Shown(overlay);
        overlay.Refresh();
        Assert.Equal(new[] { "60", "2.5", "2.5", "0", "0", "0" }, first);
        Assert.All(Shown(overlay).Zip(first), p => Assert.Same(p.Second, p.First));
    }

    [Fact]
    public void It_survives_a_scene_load_and_records_frames_on_its_own()
    {
        m_host.Engine.Scenes.Register("Empty", _ => { });
        var overlay = StatsOverlay.Attach(m_host.Engine);
        m_host.Engine.Scenes.Load("Empty");
        m_host.Steps(30);
        Assert.True(EngineObject.IsAlive(overlay));
        Assert.Equal(29, overlay.Frames.Count);
        // No label may still read "-", although this test never calls Refresh.
        Assert.All(Shown(overlay), v => Assert.NotEqual("-", v));
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
