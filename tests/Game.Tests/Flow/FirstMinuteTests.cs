/*
 * Plays the opening minutes of the game through GameFixture: simulated presses, taps and keys go
 * to the host's backend, and frames are then stepped by hand. Input takes effect only when a frame
 * runs, so each press is followed by a step before anything is checked. Several tests first assert
 * that the situation they need really holds, such as a cover still closed or coins still counting,
 * since they would otherwise pass without proving anything. Each test ends by requiring that no
 * error was logged.
 */
using System.Numerics;
using Game.Tests.Look;
using Platform;
using UI;
using ZQGameplay;

namespace Game.Tests.Flow;

/// <summary>What a new player meets first, in the whole game on the shipped content: the pit, the start, the card.</summary>
public sealed class FirstMinuteTests
{
    /// <summary>
    /// Loaded once and shared, because the tests only read the script text.
    /// </summary>
    private static readonly string s_shipped = LevelScriptFile.Load(null);

    /// <summary>
    /// Looked up afresh on each use, so it follows the manager's current player after a scene
    /// reset.
    /// </summary>
    private static PlayerHole Hole => GameManager.Instance!.Player!;

    /// <summary>
    /// Includes inactive objects, so a result is not necessarily visible on screen.
    /// </summary>
    private static List<T> Under<T>(Component root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Steps up to 600 frames and fails with a clear message if the start screen has not come by
    /// then.
    /// </summary>
    private static StartScreen StartScreenUp(GameFixture game)
    {
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 600), "no start screen");
        return (StartScreen)GameFixture.Current!;
    }

    // Every strip that runs under the hole has the hole's opening cut into it, so the pit shows through.
    private static void AssertStripsCutTheOpening(string when)
    {
        var lanes = new List<TrackLane>();
        Engine.Current.Scenes.FindActiveComponents(lanes);
        var at = Hole.Transform.Position;
        // A strip covers Z from its position to its position plus Length, both ends included. With
        // strips at 0 and 10, each 10 long, a hole at Z 10 is over both, so both must have the
        // opening.
        var under = lanes.Where(l => l.Transform.Position.Z <= at.Z && l.Transform.Position.Z + l.Length >= at.Z).ToList();
        // Without this, an empty list would let the loop below pass with nothing checked.
        Assert.True(under.Count > 0, $"{when}: no strip under the hole");
        foreach (var lane in under)
            Assert.True(lane.GetComponent<HoleGround>()!.IsOverOpening(at), $"{when}: a strip under the hole has no opening");
    }

    [Fact]
    public void Every_strip_under_the_hole_cuts_the_opening_from_the_first_frame_after_launch_and_at_every_spawn()
    {
        using var game = new GameFixture(s_shipped);
        game.Host.Step(); // the first frame drawn
        AssertStripsCutTheOpening("the first frame after launch");
        game.Host.Steps(3); // the second track is laid
        AssertStripsCutTheOpening("the first level");
        // The reset lays the track again, so the new strips must have the opening cut as well.
        GameManager.Instance!.ResetScene(); // a retry or the next level
        game.Host.Steps(3);
        AssertStripsCutTheOpening("the next attempt");
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Theory]
    [InlineData(false)] // the mouse button or a finger
    [InlineData(true)]  // the hold key
    public void A_press_on_the_start_screen_starts_the_run_and_a_press_held_on_opens_the_hole_at_once(bool key)
    {
        using var game = new GameFixture(s_shipped);
        var start = StartScreenUp(game);
        game.Host.Seconds(1.5f);
        // Exactly one text may tell the player to tap or hold. Texts that carry a TextShadow are
        // left out of the count.
        Assert.Single(Under<Text>(start), t => t.GetComponent<TextShadow>() == null && (t.Value.Contains("TAP", StringComparison.OrdinalIgnoreCase) || t.Value.Contains("HOLD", StringComparison.OrdinalIgnoreCase)));

        if (key) game.Host.Backend.PressKey();
        else game.Host.Backend.Press();
        // A single frame has to both start the run and open the hole; a second step here would
        // hide a delay.
        game.Host.Step();
        Assert.True(Hole.IsRunning, "the press did not start the run");
        Assert.True(Hole.IsScaledUp && Hole.m_sphereCheck!.ColliderEnabled, "the press held on did not open the hole");
        game.Host.Seconds(1f);
        Assert.IsType<GameScreen>(GameFixture.Current);
        // The hole grows over time, so after a second it is compared with 90% of its full width
        // rather than with the exact maximum.
        Assert.True(Hole.Transform.LocalScale.X > 0.9f * Hole.MaxScale.X, "the hole did not stay open under the held press");
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_tap_while_the_first_start_screen_still_fades_in_starts_the_run()
    {
        using var game = new GameFixture(s_shipped);
        var start = StartScreenUp(game);
        game.Host.Step();
        // The test is about a tap during the fade, so the cover must still be active at this
        // moment.
        Assert.True(start.m_transition!.SceneObject.ActiveSelf, "the cover has already opened");
        game.Host.Backend.Tap();
        game.Host.Step();
        Assert.True(Hole.IsRunning, "the tap under the opening cover was ignored");
        // The cover's end must not play the intro over the outro: the start screen still hands over to the HUD.
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is GameScreen, 120), "the start screen never handed over");
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_hold_key_with_the_mouse_on_the_music_switch_starts_the_run_and_leaves_the_music_on()
    {
        using var game = new GameFixture(s_shipped);
        var start = StartScreenUp(game);
        game.Host.Seconds(1.5f);
        var music = Under<SoundToggle>(start).Single(t => t.Controls == SoundToggle.Switch.Music);
        var canvas = music.GetComponent<RectTransform>()!.FindCanvas()!;
        // The backend takes screen positions, so the switch's centre is converted from canvas
        // coordinates.
        var onSwitch = canvas.CanvasToScreen(music.GetComponent<RectTransform>()!.CanvasRect.Center);
        // Proves that a pointer press at this spot would reach the music switch; otherwise an
        // unchanged switch would say nothing about the key.
        Assert.Same(music.SceneObject, EventSystem.Current.Raycast(onSwitch)!.SceneObject);
        game.Host.Backend.MoveTo(onSwitch);
        bool musicOn = music.IsOn;

        game.Host.Backend.PressKey();
        game.Host.Step();
        // The key stays down for half a second so that it counts as a hold and completes the Hold
        // hint checked below.
        game.Host.Seconds(0.5f);
        game.Host.Backend.ReleaseKey();
        game.Host.Step();
        Assert.Equal(musicOn, music.IsOn);
        Assert.True(Hole.IsRunning, "the hold key did not start the run");
        Assert.True(FirstRunHints.IsDone(game.Host.Engine.Settings, FirstRunHints.Hint.Hold), "the hold key did not hold the hole open");
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_hold_key_under_the_pause_menu_presses_neither_the_button_under_the_mouse_nor_the_start_screen()
    {
        using var game = new GameFixture(s_shipped);
        StartScreenUp(game);
        game.Host.Seconds(1.5f);
        game.Host.Backend.PressBack();
        game.Host.Step();
        var menu = Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;
        Assert.True(menu.Showing);
        // The button's pressable area is the "Face" object beside the label, so the mouse is aimed
        // at its centre.
        var face = menu.MusicLabel!.Transform.Parent!.Find("Face")!.SceneObject.GetComponent<RectTransform>()!;
        var onButton = face.FindCanvas()!.CanvasToScreen(face.CanvasRect.Center);
        game.Host.Backend.MoveTo(onButton);

        game.Host.Backend.PressKey();
        game.Host.Step();
        game.Host.Backend.ReleaseKey();
        game.Host.Step();
        // The key must change none of the three: the music label, the open menu and the run that
        // has not started.
        Assert.Equal((Strings.Get(PauseMenu.MUSIC_ON), true, false), (menu.MusicLabel.Value, menu.Showing, Hole.IsRunning));

        // The same spot does respond to the mouse, so the key's lack of effect above is not due to
        // a missed aim.
        game.Host.Backend.Tap(onButton); // the mouse does press it
        game.Host.Step();
        Assert.Equal(Strings.Get(PauseMenu.MUSIC_OFF), menu.MusicLabel.Value);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_level_complete_card_waits_for_a_tap_and_a_tap_during_its_count_finishes_the_count_before_the_next_leads_on()
    {
        using var game = new GameFixture(GameFixture.Script("TARGET 40\nSPAWN GOOD 4\n"));
        // The rivals board comes on the third level's card.
        for (int level = 1; level <= 3; level++)
        {
            game.StartRun();
            game.Host.Backend.Press();
            Assert.True(game.Host.StepUntil(() => GameFixture.Current is LevelCompleteScreen, 60 * 60), $"level {level} was not won");
            game.Host.Backend.Release();
            if (level < 3) game.ContinueFromCard();
        }
        var card = (LevelCompleteScreen)GameFixture.Current!;
        var coins = Under<CoinWidget>(card).Single();
        var board = card.GetComponent<LevelRewards>()!.Board!;
        // Ten frames in, the coin count is still on its way to its target, which the first tap
        // needs.
        game.Host.Steps(10);
        Assert.True(coins.Shown != coins.Target, "the coins were not counting");

        game.Host.Backend.Tap(); // during the count: the count finishes, the card stays
        game.Host.Step();
        Assert.Equal(coins.Target, coins.Shown);
        // Ten seconds without input show that the card does not move on by itself, nor as a late
        // result of the first tap.
        game.Host.Seconds(10f);
        Assert.Same(card, GameFixture.Current);
        Assert.True(board.ActiveInHierarchy, "no rivals board on the third level's card");
        Assert.Equal(coins.Target, coins.Shown);

        game.Host.Backend.Tap(); // on the settled card: on to the next level
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 3), "the second tap did not lead on");
        // Three wins lead to level 4. A higher number would mean that the two taps had advanced
        // the game more than once.
        Assert.Equal(4, GameManager.Instance!.DisplayLevel);
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
