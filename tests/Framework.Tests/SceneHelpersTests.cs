/*
 * Covers two scene helpers on a fresh host: ExecuteWhenTriggered, which runs wired calls when a
 * collider enters its trigger, and the Canvas conversions from viewport and window positions.
 */
using System.Numerics;
using Platform;
using ZQGameplay;

namespace Framework.Tests;

public sealed class SceneHelpersTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// The listener is wired by method name, so Hit has to stay a method that can be found by that
    /// name.
    /// </summary>
    public sealed class Counter : Component
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    [Fact]
    public void A_trigger_runs_its_wired_calls_when_a_collider_enters()
    {
        var zone = new SceneObject("Zone");
        // The zone stays inactive until its size, trigger flag and listeners are set, so it goes
        // live fully wired.
        zone.SetActive(false);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4);
        box.IsTrigger = true;
        var counter = zone.AddComponent<Counter>();
        var trigger = zone.AddComponent<ExecuteWhenTriggered>();
        trigger.AddPersistentListener(counter, nameof(Counter.Hit));
        int coded = 0;
        trigger.Events.AddListener(() => coded++);
        zone.SetActive(true);
        // Both objects stand at the default position, so the visitor is inside the zone at once.
        new SceneObject("Visitor").AddComponent<BoxCollider>();
        m_fx.Host.Seconds(0.1f);
        Assert.Equal((1, 1), (counter.Hits, coded));
        Assert.Throws<ArgumentException>(() => trigger.AddPersistentListener(counter, "NoSuchMethod"));
    }

    [Fact]
    public void Canvas_positions_are_relative_to_the_canvas_centre()
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var size = canvas.Size;
        Assert.Equal(Vector3.Zero, canvas.ViewportToCanvasPosition(new Vector3(0.5f, 0.5f, 0)));
        // Viewport (1, 0) is the lower-right corner, and canvas Y points up, hence plus half the
        // width and minus half the height.
        Assert.Equal(new Vector3(size.X / 2, -size.Y / 2, 0), canvas.ViewportToCanvasPosition(new Vector3(1, 0, 0)));
        // Window pixels count from the top left: the top-left pixel is the canvas's upper-left corner.
        var view = Platform.Screen.View;
        var topLeft = canvas.ScreenToCanvasPosition(new Vector3(view.X, view.Y, 0));
        Assert.Equal(-size.X / 2, topLeft.X, 2);
        Assert.Equal(size.Y / 2, topLeft.Y, 2);
    }
}
