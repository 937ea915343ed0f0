using Platform;
using UI;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Flow;

/// <summary>The whole game on the real content, headless, with a fixed clock and a scripted pointer.</summary>
public sealed class GameLoopTests : IDisposable
{
    private HeadlessHost? m_host;
    private readonly List<string> m_events = new();

    public void Dispose()
    {
        GameplayEvents.GameStarted -= OnStarted;
        GameplayEvents.LevelComplete -= OnLevelComplete;
        GameplayEvents.ResetGameScreenEvent -= OnReset;
        m_host?.Dispose();
    }

    private void OnStarted() => m_events.Add("started");
    private void OnLevelComplete() => m_events.Add("complete");
    private void OnReset() => m_events.Add("reset");

    private HeadlessHost Start(string? script = null)
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        GameRandom.InitState(7);
        m_host = new HeadlessHost();
        GameScene.Register(m_host.Engine, script ?? LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        GameplayEvents.GameStarted += OnStarted;
        GameplayEvents.LevelComplete += OnLevelComplete;
        GameplayEvents.ResetGameScreenEvent += OnReset;
        return m_host;
    }

    private static string? CurrentScreen => ScreenManager.Instance?.GetCurrentScreen()?.GetType().Name;

    private void Tap(HeadlessHost host)
    {
        host.Backend.Press();
        host.Step();
        host.Backend.Release();
        host.Step();
    }

    private static string EasyScript(int target) =>
        string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET {target}\nSPAWN GOOD 4\n"));

    [Fact]
    public void The_game_starts_on_the_start_screen_and_a_tap_starts_the_run()
    {
        var host = Start();
        host.Seconds(1.5f);
        Assert.Equal("StartScreen", CurrentScreen);
        Assert.Equal(15f, GameManager.Instance!.CurrentMoveSpeed);
        Tap(host);
        Assert.Equal(new[] { "started" }, m_events);
        Assert.True(host.StepUntil(() => CurrentScreen == "GameScreen", 600));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Holding_through_an_easy_level_eats_pieces_reaches_the_finish_and_moves_to_the_next_level()
    {
        var host = Start(EasyScript(40));
        host.Seconds(1.5f);
        Tap(host);
        host.Backend.Press();
        Assert.True(host.StepUntil(() => m_events.Contains("complete"), 60 * 60), "the level was not completed within a minute");
        host.Backend.Release();
        Assert.True(host.StepUntil(() => CurrentScreen == "LevelCompleteScreen", 60 * 10));
        Assert.Equal(2, GameManager.Instance!.DisplayLevel);
        Assert.Equal(1, GameProgressManager.Level);
        Assert.True(host.Engine.Settings.GetInt("BestScore") >= 40);
        Assert.True(host.StepUntil(() => CurrentScreen == "StartScreen", 60 * 10));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_bomb_resets_the_attempt_on_the_same_level()
    {
        var host = Start(string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 500\nSPAWN GOOD 1\nSPAWN BOMB\nSPAWN GOOD 3\n")));
        host.Seconds(1.5f);
        Tap(host);
        host.Backend.Press();
        Assert.True(host.StepUntil(() => m_events.Contains("reset"), 60 * 30), "no bomb went off");
        host.Backend.Release();
        Assert.True(host.StepUntil(() => CurrentScreen == "StartScreen", 60 * 10));
        Assert.Equal(1, GameManager.Instance!.DisplayLevel);
        Assert.Equal(15f, GameManager.Instance.CurrentMoveSpeed);
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
