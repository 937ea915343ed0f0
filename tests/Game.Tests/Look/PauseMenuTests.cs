/*
 * Checks the pause menu on its own: that it stops and resumes game time, that clicks on it do not
 * reach the hole, that its card closes up around a hidden button, and that its buttons do what
 * they stand for. The tests step a headless game and look the menu up in the current engine's
 * scenes. TrackZ and Row turn the track and the menu's layout into numbers to compare. Capture
 * takes a snapshot of the game after a reset, so that a restart can be held against a bomb's reset
 * field by field.
 */
using System.Numerics;
using Platform;
using UI;
using ZQCore;
using ZQCore.SaveData;
using ZQGameplay;

namespace Game.Tests.Look;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The bomb in the middle is what ends an attempt when the player just keeps holding, and the
    /// target of 900 is there so that the attempt does not end in a win first.
    /// </summary>
    private const string SCRIPT_LEVEL = "TARGET 900\nSPAWN GOOD 6\nSPAWN BOMB\nSPAWN GOOD 3\n";

    private static PauseMenu Menu() => Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;

    /// <summary>
    /// The lowest Z among the active groups, which falls as the track moves. Min throws on an empty
    /// list, so call it only while there are groups on the track.
    /// </summary>
    private static float TrackZ()
    {
        var groups = new List<VoxelPrefab>();
        Engine.Current.Scenes.FindActiveComponents(groups);
        return groups.Min(g => g.Transform.Position.Z);
    }

    [Fact]
    public void Esc_stops_game_time_and_shows_the_menu_and_Esc_again_resumes()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        var hud = game.StartRun();
        // Half a second of holding gets the run going, so that the score and the track are
        // compared in mid-play and not at their starting values.
        game.Host.Backend.Press();
        game.Host.Seconds(0.5f);
        game.Host.Backend.Release();
        game.Host.Step();
        game.Host.Backend.PressBack();
        game.Host.Step();
        var menu = Menu();
        Assert.True(menu.Showing && PauseMenu.IsOpen);
        Assert.True(menu.Panel!.ActiveInHierarchy);
        Assert.True(menu.RestartButton!.ActiveInHierarchy);
        double seconds = game.Host.Engine.Clock.Seconds;
        float z = TrackZ();
        int points = hud.CurrentScore;
        game.Host.Steps(120); // two real seconds
        // No tolerance is needed: a stopped clock adds nothing, so even one frame's worth of time
        // would make these differ.
        Assert.Equal(seconds, game.Host.Engine.Clock.Seconds);
        Assert.Equal(z, TrackZ());
        Assert.Equal(points, hud.CurrentScore);

        game.Host.Backend.PressBack();
        game.Host.Step();
        Assert.False(PauseMenu.IsOpen);
        Assert.False(menu.Panel.ActiveInHierarchy);
        game.Host.Seconds(0.5f);
        // Half a second has been played since, and 0.4 leaves room for rounding to whole frames: a
        // clock held at 3.0 must now read more than 3.4.
        Assert.True(game.Host.Engine.Clock.Seconds > seconds + 0.4);
        Assert.True(TrackZ() < z);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_application_pause_opens_the_menu_and_it_stays_until_the_player_resumes_by_a_click_that_never_reaches_the_hole()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        game.StartRun();
        var hole = GameManager.Instance!.Player!;
        // Pause and return each get a frame of their own. The menu must still be up after the
        // return, so coming back to the application does not resume the game by itself.
        game.Host.Engine.SetPaused(true);
        game.Host.Step();
        game.Host.Engine.SetPaused(false);
        game.Host.Step();
        Assert.True(Menu().Showing);
        double seconds = game.Host.Engine.Clock.Seconds;
        var scale = hole.Transform.LocalScale;

        // Press on the resume button: the hole stays closed and shut while the menu is up, and after.
        var resume = Menu().Panel!.Transform.Find("Card/Resume")!.SceneObject.GetComponent<RectTransform>()!;
        var canvas = resume.FindCanvas()!;
        // The middle of the button, worked out in canvas units and then turned into screen pixels
        // for the pointer. A corner at (100, 200) with a size of (300, 80) gives (250, 240) before
        // the conversion.
        var at = canvas.CanvasToScreen(resume.CanvasRect.Min + resume.CanvasRect.Size / 2f);
        game.Host.Backend.Press(at);
        // The button is held for ten frames and the clock still stands afterwards, so it is the
        // release that resumes and not the press.
        game.Host.Steps(10);
        Assert.False(hole.m_sphereCheck!.ColliderEnabled);
        Assert.Equal(scale, hole.Transform.LocalScale);
        Assert.Equal(seconds, game.Host.Engine.Clock.Seconds);
        game.Host.Backend.Release();
        game.Host.Step();
        Assert.False(PauseMenu.IsOpen);
        // Time runs again here, so a click that was only held back by the pause would open the
        // hole in these frames.
        game.Host.Steps(5);
        Assert.False(hole.m_sphereCheck.ColliderEnabled);
        Assert.True(game.Host.Engine.Clock.Seconds > seconds);
    }

    /// <summary>
    /// An empty name gives the card itself, any other name a child of it. The rectangles are in
    /// canvas units, so they can be compared with the template's constants whatever the window
    /// size. A name that is not there fails with a null reference.
    /// </summary>
    private static UiRect Row(string name) => Menu().Panel!.Transform.Find(name.Length == 0 ? "Card" : "Card/" + name)!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;

    // Off the running attempt the restart button is hidden: the rows close up under Resume and the card shrinks by a row.
    [Fact]
    public void A_hidden_restart_button_leaves_no_gap_and_the_card_fits_the_rows()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        // Mismatches are collected and reported together at the end, so one run shows all the
        // misplaced rows instead of the first alone.
        var problems = new List<string>();
        // Opens the menu and closes it again, so it has to be called with the menu closed and
        // leaves it closed for the next call.
        void Check(bool restart)
        {
            game.Host.Backend.PressBack();
            game.Host.Step();
            Assert.Equal(restart, Menu().RestartButton!.ActiveInHierarchy);
            // Listed from top to bottom, because the loop subtracts each row's height from that of
            // the row before. Centres at 500 and 400 give a pitch of 100, while a gap left by the
            // hidden button would give about twice the usual pitch.
            string[] rows = restart ? new[] { "Resume", "Restart", "Music", "Sounds", "Settings", "Quit" } : new[] { "Resume", "Music", "Sounds", "Settings", "Quit" };
            for (int i = 1; i < rows.Length; i++)
            {
                float pitch = Row(rows[i - 1]).Center.Y - Row(rows[i]).Center.Y;
                if (MathF.Abs(pitch - PauseMenuTemplate.GAP) > 0.01f) problems.Add($"{rows[i - 1]} to {rows[i]}: {pitch}");
            }
            var card = Row("");
            var title = Row("Title");
            var hint = Row("EscHint");
            // The title and the hint keep their places at the card's ends, clear of the first and the last button.
            if (title.YMin < Row(rows[0]).YMax || hint.Center.Y > Row(rows[^1]).YMin || hint.YMin < card.YMin || title.YMax > card.YMax)
                problems.Add($"restart {restart}: title {title}, hint {hint}, card {card}");
            // Six rows with restart and five without, so the two heights must differ by exactly
            // one GAP.
            Assert.Equal(PauseMenuTemplate.GAP * rows.Length + 320f, card.Height, 0.01f); // 255 above the rows and 95 below, less one spacing
            game.Host.Backend.PressBack();
            game.Host.Step();
        }
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 10), "no start screen");
        Check(restart: false);
        game.StartRun();
        Check(restart: true);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// What a reset must put back, as one value. Records compare field by field and exactly, so a
    /// hole that is off by a fraction already counts as a difference.
    /// </summary>
    private readonly record struct ResetState(string Screen, string Level, float Speed, Vector3 HolePosition, Vector3 HoleScale, bool HoleRunning,
        int HoleScore, int DisplayLevel, int BestScore, bool Shaking, int Groups);

    private static ResetState Capture()
    {
        var gm = GameManager.Instance!;
        var hole = gm.Player!;
        // Null when another screen is up, which leaves Level empty in the snapshot instead of
        // throwing.
        var start = ScreenManager.Instance!.GetCurrentScreen() as StartScreen;
        var groups = new List<VoxelPrefab>();
        Engine.Current.Scenes.FindActiveComponents(groups);
        return new ResetState(ScreenManager.Instance.GetCurrentScreen()!.GetType().Name, start?.m_currentLevel?.Value ?? "", gm.CurrentMoveSpeed,
            hole.Transform.Position, hole.Transform.LocalScale, hole.IsRunning, hole.CurrentScore, gm.DisplayLevel,
            Engine.Current.Settings.GetInt(PlayerHole.BEST_SCORE_KEY), Camera.Main!.GetComponent<CameraController>()!.IsShaking, groups.Count);
    }

    [Fact]
    public void Restart_leaves_the_state_a_bomb_reset_leaves_without_the_explosion()
    {
        ResetState afterBomb, afterRestart;
        using (var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL)))
        {
            game.StartRun();
            game.Host.Backend.Press();
            // The press is held until the bomb is eaten and its reset has brought the start screen
            // back.
            Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 30), "no bomb reset");
            game.Host.Backend.Release();
            // Both halves run one more frame after the start screen appears before they capture,
            // so the two snapshots are taken at the same point of the reset.
            game.Host.Step();
            afterBomb = Capture();
        }
        using (var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL)))
        {
            game.StartRun();
            game.Host.Backend.Press();
            game.Host.Seconds(1f);
            game.Host.Backend.Release();
            game.Host.Backend.PressBack();
            game.Host.Step();
            bool exploded = false;
            BasicDelegate onExplode = () => exploded = true;
            // Added only after the second of play, so it hears explosions from the restart
            // onwards; the finally block takes it off the static event even if the wait fails.
            Bomb.Exploded += onExplode;
            try
            {
                Menu().RestartLevel();
                // Checked without a step in between: the menu closes inside the RestartLevel call
                // itself.
                Assert.False(PauseMenu.IsOpen);
                Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 5), "no restart");
            }
            finally
            {
                Bomb.Exploded -= onExplode;
            }
            game.Host.Step();
            afterRestart = Capture();
            Assert.False(exploded);
            Assert.Equal(0, GameLog.ErrorCount);
        }
        Assert.Equal(afterBomb, afterRestart);
        // Two equal snapshots could still both be of the wrong screen, so the screen is named as
        // well.
        Assert.Equal("StartScreen", afterRestart.Screen);
    }

    [Fact]
    public void The_switches_flip_the_stored_music_and_effects_values_and_quit_ends_the_run()
    {
        using var game = new GameFixture(GameFixture.Script(SCRIPT_LEVEL));
        game.Host.Seconds(1f);
        game.Host.Backend.PressBack();
        game.Host.Step();
        var menu = Menu();
        Assert.False(menu.RestartButton!.ActiveInHierarchy); // on the start screen there is no level to restart
        Assert.Equal(Strings.Get(PauseMenu.MUSIC_ON), menu.MusicLabel!.Value);
        menu.ToggleMusic();
        Assert.Equal(Strings.Get(PauseMenu.MUSIC_OFF), menu.MusicLabel.Value);
        Assert.False(PauseMenu.MusicEnabled);
        // The default passed is the opposite of the value expected, here and for the effects
        // below, so a setting that was never stored fails the test instead of passing by its
        // default.
        Assert.False(Tovali.GetBool(BucketAudio.MUSIC_ENABLED, true));
        Assert.True(PauseMenu.SoundsEnabled);
        // Flipped twice, off and on again, so the switch is shown to work in both directions and
        // to end with a stored true.
        menu.ToggleSounds();
        menu.ToggleSounds();
        Assert.Equal(Strings.Get(PauseMenu.SFX_ON), menu.SoundsLabel!.Value);
        Assert.True(Tovali.GetBool(BucketAudio.SFX_ENABLED, false));
        menu.Quit(); // asks
        // One call alone only asks; it takes the second to request the quit, which the engine
        // shows after the next frame.
        menu.Quit(); // and is answered
        game.Host.Step();
        Assert.True(game.Host.Engine.QuitRequested);
        Assert.False(PauseMenu.IsOpen);
    }
}
