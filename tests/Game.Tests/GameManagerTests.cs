/*
 * Checks GameManager against a headless engine: the first start, how the level script runs out and
 * repeats, and how the move speed eases. The constructor clears static state and the log, builds
 * the host, and registers a start screen template and a canvas. Each test then calls Start, which
 * activates a manager on a generated script, and drives it by stepping the host. Level progress is
 * read through the static GameProgressManager and the engine's settings, so the reset has to come
 * before the host and the manager.
 */
using Platform;
using UI;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly Canvas m_canvas;

    public GameManagerTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_host = new HeadlessHost();
        var start = SceneObject.CreateDetached("StartScreen");
        start.AddComponent<RectTransform>();
        start.AddComponent<UI.Screen>();
        m_host.Engine.Templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.START_SCREEN), start);
        m_canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Level i gets target i * 10, so a target names its level: 120 can only come from level 12.
    /// </summary>
    private static string Script(int levels) => string.Concat(Enumerable.Range(1, levels).Select(i => $"LEVEL {i}\nTARGET {i * 10}\n"));

    private GameManager Start(int levels)
    {
        var obj = new SceneObject("GameManager");
        // The object stays inactive until the canvas, track and script are set, so the manager
        // starts up with its fields filled in.
        obj.SetActive(false);
        var gm = obj.AddComponent<GameManager>();
        gm.m_canvas = m_canvas;
        gm.m_veggieTrack = SceneObject.CreateDetached("EmptyTrack");
        gm.m_chunkData = Script(levels);
        obj.SetActive(true);
        return gm;
    }

    [Fact]
    public void First_start_with_an_empty_store()
    {
        var gm = Start(12);
        Assert.Equal((0, 1, 15f), (gm.LoopedLevel, gm.DisplayLevel, gm.CurrentMoveSpeed));
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.Equal(1, m_canvas.Transform.ChildCount);
        gm.ResetScene(); // a screen is showing: the start screen replaces it
        m_host.Step();
        Assert.Equal(1, ScreenManager.Instance.GetScreenStackCount());
        Assert.Equal(1, m_canvas.Transform.ChildCount);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_level_loop_cycles_the_last_five_piece_sets_after_the_script_ends()
    {
        var gm = Start(12);
        for (int i = 0; i < 12; i++)
        {
            gm.GetLevelCommandList(GameProgressManager.Level);
            gm.LevelCompleted();
        }
        // Twelve wins leave Level at 12, one past the last index 11. The looped level starts at 12
        // - 5 = 7, and the displayed level counts on from 1 to 13.
        Assert.Equal((12, 7, 13), (GameProgressManager.Level, gm.LoopedLevel, gm.DisplayLevel));
        var looped = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            var commands = gm.GetLevelCommandList(GameProgressManager.Level);
            Assert.Equal(120, ((TargetCommand)commands[0]).targetCubes); // the last level's commands
            // Asking for commands pulled Level back from 12 to 11; the win below raises it to 12
            // again, so each round starts the same.
            Assert.Equal(11, GameProgressManager.Level);
            gm.LevelCompleted();
            looped.Add(gm.LoopedLevel);
        }
        Assert.Equal(new[] { 8, 9, 10, 11, 7 }, looped);
        Assert.Equal(7, m_host.Engine.Settings.GetInt(GameManager.LOOPED_LEVEL_KEY));
        Assert.Equal(18, m_host.Engine.Settings.GetInt(GameManager.DISPLAY_LEVEL_KEY));
    }

    [Fact]
    public void A_level_far_past_the_script_is_clamped_and_stored()
    {
        var gm = Start(12);
        Assert.Equal(120, ((TargetCommand)gm.GetLevelCommandList(40)[0]).targetCubes);
        // The script has indexes 0 to 11, so 40 is stored as 11.
        Assert.Equal(11, m_host.Engine.Settings.GetInt(GameProgressManager.LEVEL_KEY));
    }

    [Fact]
    public void The_speed_eases_to_each_multiplier_and_to_a_stop_after_a_bomb()
    {
        var gm = Start(5);
        m_host.Step();
        gm.UpdateComboCount(2);
        Assert.True(gm.CurrentMoveSpeed > 15f); // the first step moves it in the same frame
        m_host.Seconds(0.5f);
        // The settled speed is 15 plus 1.25 per combo count: 2 gives 17.5, 1 gives 16.25 and 4
        // gives 20.
        Assert.Equal(17.5f, gm.CurrentMoveSpeed);
        gm.UpdateComboCount(1);
        m_host.Seconds(0.6f);
        Assert.Equal(16.25f, gm.CurrentMoveSpeed);
        gm.UpdateComboCount(4);
        m_host.Seconds(0.6f);
        Assert.Equal(20f, gm.CurrentMoveSpeed);
        gm.BombConsumed(null!);
        m_host.Seconds(0.6f);
        Assert.Equal(0f, gm.CurrentMoveSpeed);
        // Two more seconds show that no earlier easing brings the speed back after the stop.
        m_host.Seconds(2f);
        Assert.Equal(0f, gm.CurrentMoveSpeed);
        gm.ResetScene();
        Assert.Equal(15f, gm.CurrentMoveSpeed);
    }
}
