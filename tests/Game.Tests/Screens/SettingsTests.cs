/*
 * Plays the settings through a headless game and checks what they change, what is kept on disk and
 * how the menus lead to them. The games a test opens share its temporary folder, so a second game
 * over that folder stands for a relaunch. The first must have been disposed and its values stored
 * by then. Most checks read the running engine, backend or scene components, and Effect turns such
 * a reading into a phrase that a table can list. The stored-file tests write the settings file by
 * hand before anything reads it.
 */
using Game.Tests.App;
using Game.Tests.Look;
using Platform;
using ZQCore;
using ZQCore.SaveData;

namespace Game.Tests.Screens;

public sealed class SettingsTests : IDisposable
{
    private const string SCRIPT_LEVEL = "TARGET 900\nSPAWN GOOD 6\nSPAWN GOOD 3\n";
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets an empty folder of
    /// its own and no stored value leaks from one case to the next.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("gulp-settings-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private GameFixture Game() => new(GameFixture.Script(SCRIPT_LEVEL), new EngineOptions { DataDir = m_dir });

    /// <summary>
    /// Needs a loaded scene, since the mixer is reached through the active applier. The matches are
    /// narrowed to the exact name so that another matching group can't be measured instead, and
    /// First throws if none is left.
    /// </summary>
    private static AudioMixerGroup Group(string name) =>
        Engine.Current.Scenes.FindActiveComponent<PlayerSettingsApplier>()!.m_mixer!.FindMatchingGroups(name).First(g => g.Name == name);

    /// <summary>
    /// Key, value to set and the phrase Effect must then return. A row's value must differ in
    /// effect from the default, because the test first asserts that the phrase does not hold yet.
    /// Volumes are percentages whose level is their square: 50 gives 0.5 * 0.5 = 0.25 and 30 gives
    /// 0.09. The display phrase carries two settings, so each display row also pins the default of
    /// the other one.
    /// </summary>
    public static TheoryData<string, int, string> Effects => new()
    {
        { "MUSIC_VOLUME", 50, "music level 0.25" },
        { "MUSIC_VOLUME", 0, "music level 0" },
        { "SFX_VOLUME", 30, "effects level 0.09" },
        { "FULL_SCREEN", 1, "display full screen, vsync" },
        { "VSYNC", 0, "display windowed, no vsync" },
        { "REDUCED_MOTION", 1, "still camera, no flash" },
        { "HOLD_MODE", 1, "hold latches" },
        { "COLOUR_BLIND_LOOK", 1, "bad piece darkens the rim" },
        { "HOLD_KEY", 72, "hold key 72" },
    };

    /// <summary>
    /// Reads what the setting did, not what was stored. The motion and colour cases first provoke a
    /// shake or a flash, so calling this disturbs the game. A new row in Effects needs a case here,
    /// or the throw at the end fails it.
    /// </summary>
    private static string Effect(string key)
    {
        var backend = (HeadlessBackend)Engine.Current.Backend;
        switch (key)
        {
            case "MUSIC_VOLUME": return $"music level {Group(AudioContent.MUSIC_GROUP).Level:0.##}";
            case "SFX_VOLUME": return $"effects level {Group(AudioContent.SFX_GROUP).Level:0.##}";
            // Both keys are read from the one display state the backend holds. With none there the
            // phrase matches no row, so the check made before the setting is changed still passes.
            case "FULL_SCREEN" or "VSYNC":
                return backend.Display is not { } d ? "display untouched" : $"display {(d.FullScreen ? "full screen" : "windowed")}, {(d.Vsync ? "vsync" : "no vsync")}";
            case "REDUCED_MOTION":
                var camera = Camera.Main!.GetComponent<CameraController>()!;
                // A camera at rest proves nothing, so a shake is asked for and a bad piece is
                // reported eaten (false means bad). Only then does a still camera with no flash
                // show that the setting suppressed them.
                camera.ShakeCamera(1f, 0.5f, 1f);
                var look = Engine.Current.Scenes.FindActiveComponent<HoleLook>()!;
                look.GameplayEvents_BlockAteEvent(false, 1f);
                return (camera.IsShaking ? "shaking camera" : "still camera") + ", " + (look.BadFlash > 0 ? "flash" : "no flash");
            case "COLOUR_BLIND_LOOK":
                var hole = Engine.Current.Scenes.FindActiveComponent<HoleLook>()!;
                hole.GameplayEvents_BlockAteEvent(false, 1f);
                // The flash has to reach the rim's material before its colour is read, which takes
                // a frame.
                Engine.Current.Frame(1f / 60f);
                // The brightest channel decides: a rim of (0.9, 0.1, 0.1) has 0.9 and counts as
                // reddened, while (0.2, 0.1, 0.1) has 0.2, under the 0.4 limit, and counts as
                // darkened.
                var rim = hole.Rim!.Material.Color;
                // Off, the flash is a red as light as the rim; on, it is dark whatever the palette.
                return MathF.Max(rim.R, MathF.Max(rim.G, rim.B)) < 0.4f ? "bad piece darkens the rim" : "bad piece reddens the rim";
            case "HOLD_KEY": return $"hold key {backend.HoldKeyCode}";
            case "HOLD_MODE": return Engine.Current.Input.HoldLatches ? "hold latches" : "hold follows the hand";
        }
        throw new ArgumentException(key);
    }

    // Each setting takes effect when set, is kept through a restart, and takes effect again at start.
    [Theory]
    [MemberData(nameof(Effects))]
    public void A_setting_takes_effect_and_is_kept_for_the_next_launch(string key, int value, string expected)
    {
        var setting = GameSettings.All.Single(s => s.Key == key);
        using (var game = Game())
        {
            game.StartRun();
            // Guards against a row that proves nothing: if the effect were already there by
            // default, the check after Set would pass even if Set did nothing.
            Assert.NotEqual(expected, Effect(key));
            game.Host.Seconds(2f); // the shake and the flash just measured have died down
            GameSettings.Set(setting, value);
            game.Host.Step();
            Assert.Equal(expected, Effect(key));
            // Writes the store out, so that the next game finds the value in the folder.
            Tovali.Save();
        }
        using (var game = Game())
        {
            game.StartRun();
            // The value and its effect are checked apart, since a setting could be loaded
            // correctly and still not be applied at start.
            Assert.Equal(value, GameSettings.Get(setting));
            Assert.Equal(expected, Effect(key));
        }
    }

    // The window fixes its anti-aliasing as it opens, before the store: the stored choice is read from the file as it is.
    [Theory]
    [InlineData("on", AntiAliasing.On)]
    [InlineData("off", AntiAliasing.Off)]
    [InlineData("auto", AntiAliasing.Auto)]
    [InlineData("out of range", AntiAliasing.Auto)]
    [InlineData("no setting", AntiAliasing.Auto)]
    [InlineData("damaged bucket", AntiAliasing.Auto)]
    [InlineData("no file", AntiAliasing.Auto)]
    public void The_stored_anti_aliasing_is_read_before_the_store_opens(string stored, AntiAliasing expected)
    {
        var table = new Dictionary<string, object?>();
        // The cases not listed leave the table empty. "no setting" therefore writes a valid bucket
        // that lacks the key, which is a different path from a bucket that can't be decoded.
        switch (stored)
        {
            case "on": table[GameSettings.AntiAliasing.Key] = (long)GameSettings.AA_ON; break;
            case "off": table[GameSettings.AntiAliasing.Key] = (long)GameSettings.AA_OFF; break;
            case "auto": table[GameSettings.AntiAliasing.Key] = (long)GameSettings.AA_AUTO; break;
            case "out of range": table[GameSettings.AntiAliasing.Key] = 7L; break;
        }
        // Only the bucket's text is spoilt. The settings file around it stays well formed, so the
        // fallback is tested at the decoding of the bucket.
        string bucket = stored == "damaged bucket" ? "not an envelope" : BucketEnvelope.Encode(table)!;
        string file = Path.Combine(m_dir, SettingsStore.FILE_NAME);
        if (stored != "no file") File.WriteAllText(file, StartupRobustnessTests.SettingsText($"s\t{BucketSettings.BUCKET_KEY}\t{bucket}\n"));
        // Null stands for no file. Comparing it again after the read then also proves that reading
        // did not create one.
        byte[]? before = File.Exists(file) ? File.ReadAllBytes(file) : null;

        Assert.Equal(expected, GameSettings.StoredAntiAliasing(m_dir));
        Assert.Equal(before, File.Exists(file) ? File.ReadAllBytes(file) : null); // read, never touched
        Assert.Equal(stored == "no file" ? 0 : 1, Directory.GetFileSystemEntries(m_dir).Length); // nothing moved aside
    }

    /// <summary>
    /// The sphere check's collider being enabled is taken as the hole being open. Screen taps and
    /// the hold key flip the same latch, so the order of the presses matters: open, closed, open,
    /// then shut by the restart.
    /// </summary>
    [Fact]
    public void Tap_to_toggle_opens_the_hole_with_one_press_and_closes_it_with_the_next()
    {
        using var game = Game();
        // Set before the run starts, because the starting tap itself has to be latched.
        GameSettings.Set(GameSettings.HoldMode, GameSettings.TAP_TO_TOGGLE);
        game.StartRun(); // the tap that starts the run is its first: the hole opens
        var hole = GameManager.Instance!.Player!;
        game.Host.Seconds(0.5f);
        Assert.True(hole.m_sphereCheck!.ColliderEnabled, "the starting tap opens the hole and it stays open");
        game.Host.Backend.Tap();
        game.Host.Seconds(0.5f);
        Assert.False(hole.m_sphereCheck.ColliderEnabled, "the next tap closes it");
        game.Host.Backend.PressKey();
        // The frame between press and release lets the game see the key down. It is up again long
        // before the check, so a hole that merely followed the key would be shut by then.
        game.Host.Step();
        game.Host.Backend.ReleaseKey();
        game.Host.Seconds(0.5f);
        Assert.True(hole.m_sphereCheck.ColliderEnabled, "a press of the hold key opens it again");

        // A restart starts the new attempt shut, though the hole was latched open.
        Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!.RestartLevel();
        bool restarted = false;
        BasicDelegate onRestart = () => restarted = true;
        // The handler is added after RestartLevel but before any frame runs, so the test relies on
        // the event coming in a later frame. The event outlives this test's game, hence the
        // removal below.
        GameplayEvents.RestartedGame += onRestart;
        Assert.True(game.Host.StepUntil(() => restarted, 600), "no restart");
        GameplayEvents.RestartedGame -= onRestart;
        game.Host.Seconds(0.5f);
        Assert.False(game.Host.Engine.Input.Holding);
        Assert.False(hole.m_sphereCheck.ColliderEnabled, "the restarted attempt began with the hole open");
    }

    [Fact]
    public void The_settings_open_from_the_start_screen_and_from_the_pause_menu_and_Esc_closes_them_alone()
    {
        using var game = Game();
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 600));
        game.Host.Seconds(1.5f);
        var menu = SettingsMenu.Find()!;
        var gear = GameFixture.Current!.Transform.Find(SoundTogglesTemplate.NODE + "/SettingsButton")!.SceneObject.GetComponent<RectTransform>()!;
        // The rectangle's centre is converted from canvas to screen coordinates, so the tap has to
        // find the button as a player's would.
        game.Host.Backend.Tap(gear.FindCanvas()!.CanvasToScreen(gear.CanvasRect.Center));
        game.Host.Step();
        Assert.True(menu.Showing);
        Assert.IsType<StartScreen>(GameFixture.Current); // the press opened the settings, it did not start the run
        var labels = new List<Text>();
        menu.Panel!.GetComponentsInChildren(labels);
        Assert.DoesNotContain(labels, t => t.Value.Length == 0); // every row says what it is

        // A press on the music bar's middle sets the level to about half.
        var bar = menu.MusicSlider!.GetComponent<RectTransform>()!;
        game.Host.Backend.Tap(bar.FindCanvas()!.CanvasToScreen(bar.CanvasRect.Center));
        game.Host.Step();
        Assert.InRange(GameSettings.Get(GameSettings.MusicVolume), 45, 55);

        game.Host.Backend.PressBack();
        game.Host.Step();
        Assert.False(menu.Showing);
        Assert.False(PauseMenu.IsOpen);

        // With the settings closed, the same key now opens the pause menu. The Esc before it had
        // to be used up by the settings alone.
        game.Host.Backend.PressBack();
        game.Host.Step();
        Assert.True(PauseMenu.IsOpen);
        Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!.OpenSettings();
        game.Host.Step();
        game.Host.Backend.PressBack();
        game.Host.Step();
        Assert.False(menu.Showing);
        Assert.True(PauseMenu.IsOpen, "the Esc that closed the settings left the pause menu open");
    }

    [Fact]
    public void Quit_asks_first_and_a_closed_menu_forgets_the_question()
    {
        using var game = Game();
        game.StartRun();
        var menu = Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;
        var quit = menu.Panel!.Transform.Find("Card/Quit/Face")!.SceneObject.GetComponent<RectTransform>()!;
        void PressQuit()
        {
            game.Host.Backend.Tap(quit.FindCanvas()!.CanvasToScreen(quit.CanvasRect.Center));
            game.Host.Step();
        }

        // Back opens the pause menu during a run, which puts the quit button on screen for the
        // taps.
        game.Host.Backend.PressBack();
        game.Host.Step();
        PressQuit();
        Assert.False(game.Host.Engine.QuitRequested);
        Assert.Equal(Strings.Get(PauseMenu.QUIT_SURE), menu.QuitLabel!.Value);
        game.Host.Backend.PressBack(); // closing the menu
        game.Host.Step();
        game.Host.Backend.PressBack(); // and opening it again
        game.Host.Step();
        Assert.Equal(Strings.Get(PauseMenu.QUIT), menu.QuitLabel.Value);
        // This is the second press in all but the first since reopening. Had the question survived
        // the closing, this one would already quit.
        PressQuit();
        Assert.False(game.Host.Engine.QuitRequested);
        PressQuit();
        Assert.True(game.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Reset_progress_asks_first_then_forgets_the_progress_keeps_the_settings_and_closes_the_game()
    {
        using (var game = Game())
        {
            game.StartRun();
            var store = game.Host.Engine.Settings;
            // Progress is written straight to the store with values unlike the defaults, so that
            // its loss can be seen. The music volume of 40 is the setting that must survive.
            store.SetInt(ZQGameplay.GameProgressManager.LEVEL_KEY, 3);
            store.SetInt(GameManager.DISPLAY_LEVEL_KEY, 4);
            store.SetInt(PlayerHole.BEST_POINTS_KEY, 900);
            GameSettings.Set(GameSettings.MusicVolume, 40);
            var menu = SettingsMenu.Find()!;
            var row = menu.Panel!.Transform.Find("Card/Reset/Face")!.SceneObject.GetComponent<RectTransform>()!;
            void PressReset()
            {
                game.Host.Backend.Tap(row.FindCanvas()!.CanvasToScreen(row.CanvasRect.Center));
                game.Host.Step();
            }

            menu.Open();
            game.Host.Step();
            PressReset();
            Assert.Equal(Strings.Get(SettingsMenu.RESET_SURE), menu.ResetLabel!.Value);
            menu.Close(); // closing forgets the question
            menu.Open();
            Assert.Equal(Strings.Get(SettingsMenu.RESET), menu.ResetLabel.Value);
            PressReset();
            Assert.False(game.Host.Engine.QuitRequested);
            // One press has only asked: the stored level is still 4.
            Assert.Equal(4, store.GetInt(GameManager.DISPLAY_LEVEL_KEY, 1));
            PressReset();
            Assert.True(game.Host.Engine.QuitRequested);
        }
        // Read from disk before the second game starts, as that game could write values of its
        // own. The named key is checked as well, so the test doesn't rest on ProgressReset.Keeps
        // alone.
        var saved = new SettingsStore(m_dir);
        Assert.DoesNotContain(saved.Values(), kv => !ProgressReset.Keeps(kv.Key));
        Assert.False(saved.HasKey(GameManager.DISPLAY_LEVEL_KEY));
        using (var game = Game())
        {
            game.StartRun();
            Assert.Equal(40, GameSettings.Get(GameSettings.MusicVolume));
            Assert.Equal(0, PlayerHole.BestPoints());
            Assert.Equal(0, ZQGameplay.GameProgressManager.Level);
        }
    }

    [Fact]
    public void A_stored_setting_out_of_range_or_damaged_falls_back_to_its_default_with_one_warning_each()
    {
        // One number above the range, one value of the wrong type and one good value as a control
        // that must raise no warning.
        var settings = new Dictionary<string, object?> { ["MUSIC_VOLUME"] = 250L, ["HOLD_MODE"] = "sometimes", ["SFX_VOLUME"] = 40L };
        File.WriteAllText(Path.Combine(m_dir, SettingsStore.FILE_NAME),
            StartupRobustnessTests.SettingsText($"s\t{BucketSettings.BUCKET_KEY}\t{BucketEnvelope.Encode(settings)}\n"));

        var (code, errors) = StartupRobustnessTests.RunMain("--headless", "--frames", "30", "--data-dir", m_dir);

        Assert.Equal(0, code);
        Assert.Single(errors, e => e.Contains("MUSIC_VOLUME is 250") && e.Contains("default, 100"));
        Assert.Single(errors, e => e.Contains("HOLD_MODE is \"sometimes\"") && e.Contains("default, 0"));
        Assert.DoesNotContain(errors, e => e.Contains("SFX_VOLUME"));
        // The total rules out a warning about any further key, which the two checks by name would
        // miss.
        Assert.Equal(2, errors.Count(e => e.Contains("stored setting")));
    }
}
