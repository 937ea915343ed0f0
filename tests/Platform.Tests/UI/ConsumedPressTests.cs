namespace Platform.Tests.UI;

/// <summary>What code that polls the pointer sees of a press a control used.</summary>
public class ConsumedPressTests
{
    /// <summary>Writes what it reads of the pointer each frame: d (down), u (up), h (holding), '-' for none.</summary>
    private sealed class Poller : Component
    {
        public List<string> Frames = new();

        protected internal override void Update()
        {
            string s = (Input.PointerDown ? "d" : "") + (Input.PointerUp ? "u" : "") + (Input.Holding ? "h" : "");
            Frames.Add(s.Length == 0 ? "-" : s);
        }
    }

    public enum Under { Nothing, Button, TapArea, TapAreaLettingHoldThrough }

    [Theory]
    // A held press, then its release, then a fresh press on nothing: what the game reads in each frame.
    [InlineData(Under.Nothing, false, "dh,u,dh")]
    [InlineData(Under.Button, false, "-,-,dh")]
    [InlineData(Under.TapArea, false, "-,-,dh")]
    [InlineData(Under.TapAreaLettingHoldThrough, false, "h,u,dh")]
    // A press and release inside one frame, then a fresh press on nothing.
    [InlineData(Under.Nothing, true, "du,dh")]
    [InlineData(Under.Button, true, "-,dh")]
    [InlineData(Under.TapArea, true, "-,dh")]
    public void A_press_a_control_used_is_neither_an_edge_nor_a_hold_for_the_game(Under under, bool tapInOneFrame, string expected)
    {
        using var ui = new UiFixture();
        switch (under)
        {
            case Under.Button: ui.Add<Image>("control", 0, 0, 200, 200).SceneObject.AddComponent<Button>(); break;
            case Under.TapArea: ui.Add<Image>("control", 0, 0, 200, 200).SceneObject.AddComponent<TapArea>(); break;
            case Under.TapAreaLettingHoldThrough:
                ui.Add<Image>("control", 0, 0, 200, 200).SceneObject.AddComponent<TapArea>().LetsHoldThrough = true;
                break;
        }
        var poller = new SceneObject("poller").AddComponent<Poller>();
        var onControl = UiFixture.Pixel(100, 100);
        var offControl = UiFixture.Pixel(400, 700);

        if (tapInOneFrame)
        {
            ui.Host.Backend.Tap(onControl);
            ui.Host.Step();
        }
        else
        {
            ui.Host.Backend.Press(onControl);
            ui.Host.Step();
            ui.Host.Backend.Release();
            ui.Host.Step();
        }
        ui.Host.Backend.Press(offControl);
        ui.Host.Step();

        Assert.Equal(expected, string.Join(",", poller.Frames));
    }

    [Fact]
    public void A_screen_opened_by_a_tap_does_not_receive_that_tap_in_its_first_frame()
    {
        using var ui = new UiFixture();
        Poller? opened = null;
        var button = ui.Add<Image>("continue", 0, 0, 200, 200).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => opened = new SceneObject("next screen").AddComponent<Poller>());

        ui.Host.Backend.Tap(UiFixture.Pixel(100, 100));
        ui.Host.Step();
        Assert.NotNull(opened);
        ui.Host.Backend.Tap(UiFixture.Pixel(400, 700)); // the next screen's own first tap
        ui.Host.Step();

        Assert.Equal(new[] { "-", "du" }, opened!.Frames);
        Assert.False(ui.Host.Engine.Input.PressConsumed);
    }
}
