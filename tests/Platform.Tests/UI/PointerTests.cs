/*
 * Checks how pointer input travels from the headless backend through hit testing to UI components.
 * Tests lay out graphics in canvas units, press or tap at a point, and let a frame step deliver
 * the events. What arrived is read from a journal shared by recorders, or from the state of the
 * control and of EventSystem. Placement matters throughout: among siblings the one added later is
 * hit first, so the order of the Add calls is part of the setup.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The recorders write to the one list passed in, so the order of its entries is the order of
    /// delivery across objects. An object left out of targets gets no handler and leaves no trace.
    /// </summary>
    private static List<string> Record(List<string> journal, params Component[] targets)
    {
        foreach (var t in targets) t.SceneObject.AddComponent<PointerRecorder>().Journal = journal;
        return journal;
    }

    [Fact]
    public void Click_lands_on_the_topmost_receiving_graphic_only()
    {
        using var ui = new UiFixture();
        var back = ui.Add<Image>("back", 100, 100, 200, 200);
        var front = ui.Add<Image>("front", 150, 150, 200, 200); // later sibling: drawn over back
        var child = UiFixture.Add<Image>(back.Transform, "child", 0, 0, 40, 40); // covers 100..140 of back
        var journal = Record(new List<string>(), back, front, child);

        ui.Tap(UiFixture.Pixel(200, 200)); // back and front overlap
        ui.Tap(UiFixture.Pixel(250, 120)); // back only
        ui.Tap(UiFixture.Pixel(110, 110)); // the child over its parent
        ui.Tap(UiFixture.Pixel(10, 10));   // nothing

        Assert.Equal(new[]
        {
            "front:down", "front:up", "front:click",
            "back:down", "back:up", "back:click",
            "child:down", "child:up", "child:click",
        }, journal);
    }

    [Fact]
    public void A_later_canvas_by_sort_order_takes_the_pointer_first()
    {
        using var ui = new UiFixture();
        var under = ui.Add<Image>("under", 0, 0, 300, 300);
        var otherRoot = new SceneObject("Overlay");
        var overlay = otherRoot.AddComponent<Canvas>();
        // The overlay wins with 5 against 1, whatever order the canvases were created in.
        overlay.SortOrder = 5;
        otherRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var over = UiFixture.Add<Image>(otherRoot.Transform, "over", 0, 0, 300, 300);
        ui.Canvas.SortOrder = 1; // changed after enabling: still honoured
        var journal = Record(new List<string>(), under, over);

        ui.Tap(UiFixture.Pixel(50, 50));
        Assert.Equal(new[] { "over:down", "over:up", "over:click" }, journal);
    }

    [Fact]
    public void Invisible_targets_take_clicks_and_non_targets_let_them_through()
    {
        using var ui = new UiFixture();
        var below = ui.Add<Image>("below", 0, 0, 300, 300);
        var transparent = ui.Add<Image>("transparent", 0, 0, 100, 100);
        transparent.Color = Color.Clear;
        var area = ui.Add<InvisibleArea>("area", 100, 0, 100, 100);
        var decoration = ui.Add<Image>("decoration", 200, 0, 100, 100);
        decoration.RaycastTarget = false;
        // The three upper targets sit side by side over below, at x 0..100, 100..200 and 200..300,
        // so each tap tests one of them against the same background.
        var journal = Record(new List<string>(), below, transparent, area, decoration);

        ui.Tap(UiFixture.Pixel(50, 50));
        ui.Tap(UiFixture.Pixel(150, 50));
        ui.Tap(UiFixture.Pixel(250, 50));

        Assert.Equal(new[] { "transparent:click", "area:click", "below:click" }, journal.Where(s => s.EndsWith(":click")));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_up_goes_to_the_pressed_object()
    {
        using var ui = new UiFixture();
        var panel = ui.Add<Image>("panel", 0, 0, 400, 400);
        var label = UiFixture.Add<Text>(panel.Transform, "label", 10, 10, 100, 40); // no handler of its own
        var other = ui.Add<Image>("other", 0, 500, 100, 100);
        // The label gets no recorder, so a press on it has to climb to the panel to be handled.
        var journal = Record(new List<string>(), panel, other);

        // Press on the label, release over another graphic: down and up reach the panel, no click anywhere.
        ui.Host.Backend.Press(UiFixture.Pixel(20, 20));
        // The press needs a frame of its own, so that the panel is already the pressed object when
        // the pointer moves away and lets go.
        ui.Host.Step();
        ui.Host.Backend.MoveTo(UiFixture.Pixel(50, 550));
        ui.Host.Backend.Release();
        ui.Host.Step();

        // The release happens over other, yet the up event goes to the panel that took the press;
        // as the two differ, neither gets a click.
        Assert.Equal(new[] { "panel:down", "panel:up" }, journal);
        Assert.Same(other, EventSystem.Current.Hovered);
        Assert.True(label.RaycastTarget);
    }

    [Fact]
    public void Canvas_groups_gate_raycasts_and_interaction()
    {
        using var ui = new UiFixture();
        var below = ui.Add<Image>("below", 0, 0, 300, 300);
        var ghost = ui.Add<Image>("ghost", 0, 0, 300, 300);
        // The ghost was added last and would be hit first; with raycasts off in its group the tap
        // falls through to below.
        ghost.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var journal = Record(new List<string>(), below, ghost);
        ui.Tap(UiFixture.Pixel(50, 50));
        Assert.Equal(new[] { "below:down", "below:up", "below:click" }, journal);

        var panel = ui.Add<Image>("panel", 0, 400, 300, 300);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // Spans y 400..500 on the canvas, since the panel starts at 400, so the taps at (50, 450)
        // land on it and miss below, which ends at 300.
        var button = UiFixture.Add<Button>(panel.Transform, "button", 0, 0, 100, 100);
        button.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(UiFixture.Pixel(50, 450));
        Assert.Equal(0, clicks);
        // A group that is not interactable holds back selection as well as the click, even though
        // the flag is set on the button's parent.
        Assert.Null(EventSystem.Current.SelectedObject);

        group.Interactable = true;
        ui.Tap(UiFixture.Pixel(50, 450));
        Assert.Equal(1, clicks);
        Assert.Same(button.SceneObject, EventSystem.Current.SelectedObject);
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_elsewhere_clears_the_selection()
    {
        using var ui = new UiFixture();
        var button = ui.Add<Button>("button", 0, 0, 100, 100);
        var image = button.SceneObject.AddComponent<Image>();
        var icon = UiFixture.Add<Image>(button.Transform, "icon", 10, 10, 20, 20);
        ui.Add<Image>("plain", 200, 0, 100, 100);

        // Press and release are stepped separately here, because the pressed state and its tint
        // can only be seen between the two.
        ui.Host.Backend.Press(UiFixture.Pixel(15, 15)); // on the icon, inside the button
        ui.Host.Step();
        Assert.Same(button.SceneObject, EventSystem.Current.SelectedObject);
        Assert.True(button.IsPressed);
        Assert.NotEqual(Color.White, image.DrawColor); // pressed tint
        ui.Host.Backend.Release();
        ui.Host.Step();
        Assert.Equal(Color.White, image.DrawColor);

        // The plain image is hit but is no control, so the press empties the selection instead of
        // moving it.
        ui.Tap(UiFixture.Pixel(250, 50));
        Assert.Null(EventSystem.Current.SelectedObject);
        Assert.NotNull(icon);
    }

    [Fact]
    public void Toggle_flips_on_click_and_tells_its_listeners()
    {
        using var ui = new UiFixture();
        var toggle = ui.Add<Toggle>("sound", 0, 0, 100, 100);
        toggle.SceneObject.AddComponent<Image>();
        var check = UiFixture.Add<Image>(toggle.Transform, "check", 10, 10, 80, 80);
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        ui.Tap(UiFixture.Pixel(50, 50));
        ui.Tap(UiFixture.Pixel(50, 50));
        // Changes the value and hides the checkmark, but adds no third entry to seen. The two
        // entries come from the taps: on to off, then back on.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { false, true }, seen);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void Slider_follows_press_and_drag()
    {
        using var ui = new UiFixture();
        var slider = ui.Add<Slider>("volume", 100, 100, 200, 40);
        slider.SceneObject.AddComponent<Image>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        ui.Host.Backend.Press(UiFixture.Pixel(160, 120));
        ui.Host.Step();
        // The track runs from x 100 to 300, so a press at 160 is (160 - 100) / 200 = 0.3 of the
        // way, which is 3 on a scale up to 10.
        Assert.Equal(3f, slider.Value);
        ui.Host.Backend.MoveTo(UiFixture.Pixel(400, 120)); // past the end
        ui.Host.Step();
        // The pointer at 400 lies beyond the track's end at 300, so the value stops at MaxValue;
        // the drag goes on without a new press.
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        using var ui = new UiFixture();
        var button = ui.Add<Button>("button", 0, 0, 100, 100);
        button.SceneObject.AddComponent<Image>();
        int after = 0;
        // The throwing listener has to come first: only then does the count in after show that the
        // remaining listeners still run.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        ui.Tap(UiFixture.Pixel(50, 50));
        Assert.Equal(1, after);
        Assert.True(GameLog.ErrorCount > 0);
    }
}
