/*
 * Plays the game through a headless host and watches the hole's collider to learn whether a held
 * press reached it. One test carries a press from the pause menu into the game, where it must do
 * nothing; the other carries the start screen's press into the run, where it must open the hole.
 */
using Game.Tests.Look;
using Platform;

namespace Game.Tests.Screens;

/// <summary>A press a control used is the control's alone: it never reaches the game behind it or after it.</summary>
public sealed class ConsumedTapTests
{
    private const string SCRIPT_LEVEL = "TARGET 900\nSPAWN GOOD 6\nSPAWN GOOD 3\n";

    private static System.Numerics.Vector2 Centre(string path)
    {
        // Only an active menu is found, so the pause menu must be open before this is called.
        var menu = Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;
        var rect = menu.Panel!.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!;
        // The backend is given screen positions, so the rectangle's centre is converted from
        // canvas units.
        return rect.FindCanvas()!.CanvasToScreen(rect.CanvasRect.Center);
    }

    [Fact]
    public void A_press_held_from_the_menu_into_the_game_opens_no_hole_until_the_player_presses_again()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        game.StartRun();
        var hole = GameManager.Instance!.Player!;
        game.Host.Backend.PressBack();
        game.Host.Step();
        Assert.True(PauseMenu.IsOpen);

        // The press lands on the resume button; Esc closes the menu while it is still held.
        game.Host.Backend.Press(Centre("Card/Resume"));
        game.Host.Step();
        game.Host.Backend.PressBack();
        game.Host.Step();
        Assert.False(PauseMenu.IsOpen);
        game.Host.Seconds(0.5f);
        Assert.False(hole.m_sphereCheck!.ColliderEnabled);

        // The release gets a step of its own, so the next press is seen as a new one.
        game.Host.Backend.Release();
        game.Host.Step();
        game.Host.Backend.Press();
        game.Host.Seconds(0.3f);
        Assert.True(hole.m_sphereCheck.ColliderEnabled);
    }

    [Fact]
    public void The_press_that_starts_the_run_is_its_first_hold()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 600));
        game.Host.Seconds(1.5f);
        game.Host.Backend.Press();
        game.Host.Step();
        // The start screen has used this press, yet holding it on must still open the hole below.
        Assert.True(game.Host.Engine.Input.PressConsumed);
        Assert.True(game.Host.StepUntil(() => GameManager.Instance!.Player!.m_sphereCheck!.ColliderEnabled, 60));
    }
}
