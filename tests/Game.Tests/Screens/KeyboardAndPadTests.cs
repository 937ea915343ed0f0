using Game.Tests.Look;
using Platform;

namespace Game.Tests.Screens;

/// <summary>The whole game played without the mouse: the keyboard alone, then a pad alone.</summary>
public sealed class KeyboardAndPadTests
{
    private const string SCRIPT_LEVEL = "TARGET 900\nSPAWN GOOD 6\nSPAWN GOOD 3\n";

    private static string FocusedName() => EventSystem.Current.Focused is { } f ? f.Transform.Parent!.SceneObject.Name + "/" + f.Name : "none";

    private static void Keys(HeadlessHost host, params NavigationKeys[] keys)
    {
        foreach (var k in keys)
        {
            host.Backend.PressNavigation(k);
            host.Step();
        }
    }

    private static PauseMenu Pause() => Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;

    [Fact]
    public void The_keyboard_alone_reaches_the_settings_changes_them_starts_the_run_and_pauses_and_resumes_it()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        var host = game.Host;
        Assert.True(host.StepUntil(() => GameFixture.Current is StartScreen, 600));
        host.Seconds(1.5f);

        // The start screen's switches, the map, the settings and the shop sit in one row, left to right, above the tap area.
        Keys(host, NavigationKeys.Down);
        Assert.Equal("SoundToggles/MusicToggle", FocusedName());
        var row = new List<string>();
        var rects = new List<UiRect> { EventSystem.Current.Focused!.GetComponent<RectTransform>()!.CanvasRect };
        for (int i = 0; i < 4; i++)
        {
            Keys(host, NavigationKeys.Next);
            row.Add(FocusedName());
            rects.Add(EventSystem.Current.Focused!.GetComponent<RectTransform>()!.CanvasRect);
        }
        Assert.Equal(["SoundToggles/MapButton", "SoundToggles/SettingsButton", "SoundToggles/ShopButton", "SoundToggles/SoundToggle"], row);
        // Each clear of the one before it, and the row inside the screen.
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].XMin > rects[i - 1].XMax, $"{row[i - 1]} overlaps the button before it");
        var screen = EventSystem.Current.Focused!.GetComponent<RectTransform>()!.FindCanvas()!.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(rects[0].XMin >= screen.XMin && rects[^1].XMax <= screen.XMax, "the row runs off the screen");
        Keys(host, NavigationKeys.Previous, NavigationKeys.Previous);
        Assert.Equal("SoundToggles/SettingsButton", FocusedName());
        Keys(host, NavigationKeys.Submit);
        var settings = SettingsMenu.Find()!;
        Assert.True(settings.Showing);
        Assert.IsType<StartScreen>(GameFixture.Current);

        // Inside the settings the keys reach only its rows: the first is the music bar, which the side arrows set.
        Keys(host, NavigationKeys.Down);
        Assert.Equal("Music/Slider", FocusedName());
        Keys(host, NavigationKeys.Left, NavigationKeys.Left);
        Assert.Equal(90, GameSettings.Get(GameSettings.MusicVolume));
        Keys(host, NavigationKeys.Down, NavigationKeys.Down, NavigationKeys.Down, NavigationKeys.Down, NavigationKeys.Down);
        Assert.Equal("ReducedMotion/Face", FocusedName());
        Keys(host, NavigationKeys.Submit);
        Assert.True(GameSettings.ReducedMotionOn);
        Keys(host, NavigationKeys.Up, NavigationKeys.Previous);
        Assert.Equal("Vsync/Face", FocusedName());
        host.Backend.PressBack();
        host.Step();
        Assert.False(settings.Showing);
        Assert.Equal("none", FocusedName());

        // With nothing focused, Enter is the tap that starts the run.
        Keys(host, NavigationKeys.Submit);
        Assert.True(host.StepUntil(() => GameFixture.Current is GameScreen, 600), "Enter did not start the run");

        host.Backend.PressBack();
        host.Step();
        Assert.True(PauseMenu.IsOpen);
        Keys(host, NavigationKeys.Down);
        Assert.Equal("Resume/Face", FocusedName());
        Keys(host, NavigationKeys.Submit);
        Assert.False(PauseMenu.IsOpen);
    }

    [Fact]
    public void A_pad_alone_starts_the_run_holds_the_hole_pauses_and_moves_through_the_menu()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        var host = game.Host;
        Assert.True(host.StepUntil(() => GameFixture.Current is StartScreen, 600));
        host.Seconds(1.5f);

        host.Backend.PadFace(true); // a face button starts the run and, held, holds the hole open
        host.Step();
        Assert.True(host.StepUntil(() => GameFixture.Current is GameScreen, 600), "a face button did not start the run");
        var hole = GameManager.Instance!.Player!;
        host.Seconds(0.5f);
        Assert.True(hole.m_sphereCheck!.ColliderEnabled);
        host.Backend.PadFace(false);
        host.Seconds(0.5f);
        Assert.False(hole.m_sphereCheck.ColliderEnabled);

        host.Backend.PadStart();
        host.Step();
        Assert.True(PauseMenu.IsOpen);
        host.Backend.PadMove(NavigationKeys.Down);
        host.Step();
        host.Backend.PadMove(NavigationKeys.Down);
        host.Step();
        Assert.Equal(Pause().RestartButton!.Name + "/Face", FocusedName());
        host.Backend.PadMove(NavigationKeys.Up);
        host.Step();
        Assert.Equal("Resume/Face", FocusedName());
        host.Backend.PadFace(true);
        host.Step();
        Assert.False(PauseMenu.IsOpen);
        Assert.False(hole.m_sphereCheck.ColliderEnabled, "the press that resumed holds nothing");
        host.Backend.PadFace(false);
        host.Step();
        host.Backend.PadStart();
        host.Step();
        Assert.True(PauseMenu.IsOpen, "Start pauses again");
    }

    [Fact]
    public void A_pointer_press_takes_the_focus_away_so_the_keys_never_press_what_the_mouse_left()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        var host = game.Host;
        game.StartRun();
        host.Backend.PressBack();
        host.Step();
        Keys(host, NavigationKeys.Down);
        Assert.Equal("Resume/Face", FocusedName());
        host.Backend.Tap(new System.Numerics.Vector2(5, 5)); // on the menu's backdrop, away from every button
        host.Step();
        Assert.Equal("none", FocusedName());
        host.Backend.PressKey(); // Space: no focus, and the tap area under the menu is covered
        host.Step();
        host.Backend.ReleaseKey();
        host.Step();
        Assert.True(PauseMenu.IsOpen);
    }

    [Theory]
    [InlineData(72, 72)]   // H
    [InlineData(340, 340)] // left Shift
    [InlineData(257, 32)]  // Enter presses menus: refused, the row still waits, Space stays
    [InlineData(265, 32)]  // an arrow moves through menus: refused
    public void The_hold_key_is_chosen_in_the_settings(int pressed, int expected)
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        var host = game.Host;
        Assert.True(host.StepUntil(() => GameFixture.Current is StartScreen, 600));
        var settings = SettingsMenu.Find()!;
        settings.Open();
        settings.ChooseHoldKey();
        host.Step();
        host.Backend.PressKeyCode(pressed);
        host.Step();
        Assert.Equal(expected, GameSettings.Get(GameSettings.HoldKey));
        Assert.Equal(expected, host.Backend.HoldKeyCode);
        Assert.Equal(expected != pressed, settings.ChoosingKey);
        host.Backend.PressBack(); // Esc while the row waits keeps the key and the settings; after a choice it closes them
        host.Step();
        Assert.False(settings.ChoosingKey);
        Assert.Equal(expected != pressed, settings.Showing);
        Assert.Equal(expected, GameSettings.Get(GameSettings.HoldKey));
    }
}
