/*
 * Checks that the pause menu holds back what lies behind it, namely a camera shake and the
 * first-run hints, and that a pop-up above it still answers. It also follows a restart from the
 * menu into the play report. Input goes in as real presses at screen positions, found by CentreOf
 * and MenuButton and sent by Click, so the tests cover who receives a click as well as what it
 * does. Tests that need files use a temporary folder that lives as long as the test object.
 */
using System.Numerics;
using Platform;
using ZQCore.UI;
using ZQGameplay;

namespace Game.Tests.Look;

/// <summary>While the pause menu is up nothing of the game goes on behind it, and what is over it still answers.</summary>
public sealed class UnderTheMenuTests : IDisposable
{
    private const string BOMB_LEVEL = "TARGET 900\nSPAWN GOOD 6\nSPAWN BOMB\nSPAWN GOOD 3\n";
    /// <summary>
    /// xUnit creates a new object of this class for each test, so the Guid gives each test its own
    /// folder and tests running side by side cannot meet in it.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-menu-" + Guid.NewGuid().ToString("N"));

    public UnderTheMenuTests() => Directory.CreateDirectory(m_dir);

    /// <summary>
    /// Runs after the test method has returned, when the "using" variables inside it are already
    /// disposed, so the game has shut down before its data folder goes.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private static PauseMenu Menu() => Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!;

    /// <summary>
    /// Gives screen pixels, ready for a press. The object must have a RectTransform and sit under a
    /// canvas.
    /// </summary>
    private static Vector2 CentreOf(SceneObject o)
    {
        var rect = o.GetComponent<RectTransform>()!;
        return rect.FindCanvas()!.CanvasToScreen(rect.CanvasRect.Min + rect.CanvasRect.Size / 2f);
    }

    private static Vector2 MenuButton(string name) => CentreOf(Menu().Panel!.Transform.Find("Card/" + name)!.SceneObject);

    /// <summary>
    /// Press and release get a frame each, so the UI sees the pointer go down and then come up,
    /// which is what makes it a click.
    /// </summary>
    private static void Click(GameFixture game, Vector2 at)
    {
        game.Host.Backend.Press(at);
        game.Host.Step();
        game.Host.Backend.Release();
        game.Host.Step();
    }

    private static void Back(GameFixture game)
    {
        game.Host.Backend.PressBack();
        game.Host.Step();
    }

    [Fact]
    public void The_bombs_shake_holds_the_picture_still_under_the_menu_and_ends_at_rest_after()
    {
        using var game = new GameFixture(GameFixture.Script(BOMB_LEVEL));
        game.StartRun();
        bool exploded = false;
        BasicDelegate onExplode = () => exploded = true;
        Bomb.Exploded += onExplode;
        try
        {
            game.Host.Backend.Press();
            Assert.True(game.Host.StepUntil(() => exploded, 60 * 30), "no bomb went off");
        }
        finally
        {
            Bomb.Exploded -= onExplode;
        }
        game.Host.Backend.Release();
        // A few frames into the shake, so the menu catches the camera in motion; the next assert
        // makes sure that it has not ended already.
        game.Host.Steps(3);
        var camera = Camera.Main!.GetComponent<CameraController>()!;
        Assert.True(camera.IsShaking);
        Back(game);
        var held = camera.Transform.LocalPosition;
        // Compared on each frame and not just at the end, because a camera that kept shaking could
        // happen to be back at the held position on the last one.
        for (int i = 0; i < 30; i++)
        {
            game.Host.Step();
            Assert.Equal(held, camera.Transform.LocalPosition);
        }
        Back(game);
        Assert.True(game.Host.StepUntil(() => !camera.IsShaking, 60), "the shake did not end after the menu");
        // Exact on purpose: a shake that was interrupted must not leave the camera with a lasting
        // offset.
        Assert.Equal(camera.RestPosition, camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_press_on_the_menu_is_not_the_hold_the_first_hint_asks_for()
    {
        using var game = new GameFixture(GameFixture.Script(BOMB_LEVEL));
        game.StartRun();
        var hints = Engine.Current.Scenes.FindActiveComponent<FirstRunHints>()!;
        game.Host.Steps(5);
        // The hint has to be up before the menu opens, or the presses below would have nothing to
        // complete by mistake.
        Assert.Equal(FirstRunHints.Hint.Hold, hints.Shown);
        Back(game);
        // A long press on the dim beside the card, then a click on a switch and one on resume.
        game.Host.Backend.Press(new Vector2(10, 10));
        game.Host.Steps(30);
        game.Host.Backend.Release();
        game.Host.Step();
        Click(game, MenuButton("Music"));
        Click(game, MenuButton("Resume"));
        Assert.False(PauseMenu.IsOpen);
        game.Host.Steps(5);
        // Asked of the settings as well as of the screen, since a hint marked done there would
        // count as done even while it is still shown.
        Assert.False(FirstRunHints.IsDone(Engine.Current.Settings, FirstRunHints.Hint.Hold));
        Assert.Equal(FirstRunHints.Hint.Hold, hints.Shown);

        // The hold itself still counts.
        game.Host.Backend.Press();
        game.Host.Steps(5);
        // The counterpart to the check above: the same kind of press does complete the hint once
        // the menu is gone, so it was the menu that kept it from counting.
        Assert.True(FirstRunHints.IsDone(Engine.Current.Settings, FirstRunHints.Hint.Hold));
    }

    /// <summary>
    /// Starts a game on a settings file it cannot read, and returns once the notice about it is up.
    /// The file has to be written before the fixture is built, because the engine is given the
    /// folder at its start. The caller owns the fixture and disposes it.
    /// </summary>
    private GameFixture DamagedStart()
    {
        File.WriteAllText(Path.Combine(m_dir, SettingsStore.FILE_NAME), "GulpLaneSettings 1 3 0000\ngarbage");
        var game = new GameFixture(LevelScriptFile.Load(null), new EngineOptions { DataDir = m_dir });
        Assert.True(game.Host.StepUntil(() => PopUpBase.NumPopupsActive() == 1, 60 * 5), "no damage notice");
        game.Host.Seconds(0.5f);
        return game;
    }

    [Fact]
    public void The_damage_notice_over_the_menu_closes_on_a_tap_and_leaves_the_menus_buttons_working()
    {
        using var game = DamagedStart();
        // The window goes to the background and comes back: the menu opens under the notice.
        game.Host.Engine.SetPaused(true);
        game.Host.Step();
        game.Host.Engine.SetPaused(false);
        game.Host.Step();
        Assert.True(PauseMenu.IsOpen);

        // The tap lands beside the card and reaches the notice on top: the notice goes, while the
        // menu below stays open.
        Click(game, new Vector2(10, 10));
        game.Host.Steps(30); // game time stands still: real frames
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.True(PauseMenu.IsOpen);
        // A notice that was gone from view but still took clicks would swallow this one and leave
        // the menu open.
        Click(game, MenuButton("Resume"));
        Assert.False(PauseMenu.IsOpen);
    }

    [Fact]
    public void Esc_closes_a_lone_pop_up_instead_of_opening_the_menu_under_it_and_the_next_Esc_opens_the_menu()
    {
        using var game = DamagedStart();
        Back(game);
        // One Esc does one thing: it is used up by the pop-up and does not open the menu as well.
        Assert.False(PauseMenu.IsOpen);
        game.Host.Seconds(0.5f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.IsType<StartScreen>(GameFixture.Current);

        Back(game);
        Assert.True(PauseMenu.IsOpen);
        Back(game);
        Assert.False(PauseMenu.IsOpen);
    }

    [Fact]
    public void A_restart_from_the_menu_is_its_own_line_in_the_report_and_is_counted_apart_from_bombs()
    {
        string path = Path.Combine(m_dir, "run.jsonl");
        using var game = new GameFixture(GameFixture.Script(BOMB_LEVEL));
        // The writer is closed at the end of this block, before the file is read back below.
        using (var report = ReportWriter.Open(path))
        using (var session = new PlaySession(game.Host.Engine, levels: null, report, checkStartScreens: false))
        {
            // Steps the game and tells the session about each frame, which is how the recorder
            // gets to see an attempt end. It gives up after 2400 frames, 40 seconds at 60 a
            // second, and asks the condition once more for the assert.
            void Until(Func<bool> done, string what)
            {
                for (int i = 0; i < 60 * 40 && !done(); i++)
                {
                    game.Host.Step();
                    session.AfterFrame(1.0);
                }
                Assert.True(done(), what);
            }

            void Start()
            {
                Until(() => GameFixture.Current is StartScreen, "no start screen");
                game.Host.Seconds(1.5f);
                Click(game, new Vector2(270, 700));
                Until(() => GameFixture.Current is GameScreen, "no HUD");
            }

            Start();
            game.Host.Backend.Press();
            // Something must be eaten before the restart, because the report's first line is
            // checked for a score above zero.
            Until(() => ((GameScreen)GameFixture.Current!).CurrentScore > 0, "nothing eaten");
            game.Host.Backend.Release();
            Back(game);
            Click(game, MenuButton("Restart"));
            Until(() => session.Recorder.Reports.Count == 1, "the restart was not reported");
            Start();
            game.Host.Backend.Press();
            // The press is simply held until the level's bomb ends this second attempt.
            Until(() => session.Recorder.Reports.Count == 2, "the bomb was not reported");
            game.Host.Backend.Release();

            // The designer's table counts these two apart too (tests/Simulate.Tests).
            Assert.Contains("(1 bombs, 1 restarts)", RunSummary.Format(session, 1, 1));
        }
        var lines = File.ReadAllLines(path).Select(AttemptReport.Parse).ToList();
        // Compares the whole sequence, so the file must hold exactly two lines, the restart first
        // and the bomb after it.
        Assert.Equal(new[] { AttemptReport.RESTART, AttemptReport.BOMB }, lines.Select(l => l!.Result));
        Assert.True(lines[0]!.Score > 0 && lines[0]!.Seconds > 0);
    }
}
