/*
 * Checks what a cloned button and toggle keep of their template's wiring. The template's controls
 * call its StartPanel through persistent listeners, and the button also has a listener added in
 * code; after cloning, a tap and a toggle change must reach the clone's own panel and leave the
 * template's panel and the code listener untouched.
 */
namespace Platform.Tests.UI;

/// <summary>Target of a template's wired button.</summary>
public sealed class StartPanel : Component
{
    public int Started;
    /// <summary>
    /// Null until SetSound runs, so a call with false can be told from no call.
    /// </summary>
    public bool? Sound;

    public void StartGame() => Started++;

    public void SetSound(bool on) => Sound = on;
}

public class ButtonCloneTests
{
    [Fact]
    public void A_templates_persistent_click_calls_the_clones_component_and_code_listeners_stay_behind_with_a_warning()
    {
        using var ui = new UiFixture();
        var template = SceneObject.CreateDetached("Screen");
        template.AddComponent<RectTransform>().StretchToParent();
        var panel = template.AddComponent<StartPanel>();
        var buttonObj = new SceneObject("Start", template.Transform);
        var rt = buttonObj.AddComponent<RectTransform>();
        // Anchors and pivot at zero put the 100 by 100 button in the corner, so the tap at (50,
        // 50) lands in its middle.
        rt.AnchorMin = rt.AnchorMax = System.Numerics.Vector2.Zero;
        rt.Pivot = System.Numerics.Vector2.Zero;
        rt.SizeDelta = new System.Numerics.Vector2(100, 100);
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        button.AddPersistentListener(panel, nameof(StartPanel.StartGame));
        int codeClicks = 0;
        button.OnClick.AddListener(() => codeClicks++);
        var toggleObj = new SceneObject("Sound", template.Transform);
        toggleObj.AddComponent<RectTransform>();
        var toggle = toggleObj.AddComponent<Toggle>();
        toggle.AddPersistentListener(panel, nameof(StartPanel.SetSound));

        // Drops anything logged during setup, so the single warning below can only come from
        // cloning.
        GameLog.Clear();
        var clone = SceneObject.Instantiate(template, ui.Root.Transform);
        // A second clone shows that the warning is not repeated; it is switched off to stay out of
        // the tap.
        SceneObject.Instantiate(template).SetActive(false);
        // Said once, for the button that has a code listener, not for the toggle wired by persistent calls alone.
        var warning = Assert.Single(GameLog.Recent(), e => e.Level == LogLevel.Warning).Message;
        Assert.StartsWith("Start (Button) has 1 listener(s) added in code on OnClick, and its clones start without them", warning);
        Assert.Contains("persistent listener", warning);
        ui.Tap(UiFixture.Pixel(50, 50));
        clone.GetComponentInChildren<Toggle>()!.IsOn = false;

        var clonePanel = clone.GetComponent<StartPanel>()!;
        Assert.Equal(1, clonePanel.Started);
        Assert.False(clonePanel.Sound);
        Assert.Equal(0, panel.Started);
        Assert.Equal(0, codeClicks);
        // A wrong method name is refused when the listener is added, not at the first click.
        Assert.Throws<ArgumentException>(() => button.AddPersistentListener(panel, "NoSuchMethod"));
    }
}
