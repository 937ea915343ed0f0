using Platform;
using UI;
using ZQCore.Utils;

namespace Game.Tests.Look;

/// <summary>The whole game on the real content, headless, with a fixed clock and a scripted pointer.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(string script, EngineOptions? options = null, int seed = 7)
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        GameRandom.InitState(seed);
        Host = new HeadlessHost(options);
        GameScene.Register(Host.Engine, script);
        Host.Engine.Scenes.Load(GameScene.NAME);
    }

    public HeadlessHost Host { get; }

    public static UI.Screen? Current => ScreenManager.Instance?.GetCurrentScreen();

    public static string Script(string level, int levels = 5) =>
        string.Concat(Enumerable.Range(1, levels).Select(i => $"LEVEL {i}\n{level}"));

    /// <summary>Waits for the start screen and taps it; returns once the HUD is up.</summary>
    public GameScreen StartRun()
    {
        Assert.True(Host.StepUntil(() => Current is StartScreen, 60 * 10), "no start screen");
        Host.Seconds(1.5f);
        Host.Step();
        Host.Backend.Tap();
        Host.Step();
        Assert.True(Host.StepUntil(() => Current is GameScreen, 60 * 10), "no HUD");
        return (GameScreen)Current!;
    }

    /// <summary>Waits for the level-complete card to settle and taps it on; returns once the next start screen is up.</summary>
    public StartScreen ContinueFromCard()
    {
        Assert.True(Host.StepUntil(() => Current is LevelCompleteScreen { IsSettled: true }, 60 * 20), "no settled level-complete card");
        Host.Backend.Tap();
        Host.Step();
        Assert.True(Host.StepUntil(() => Current is StartScreen, 60 * 10), "the card did not lead on");
        return (StartScreen)Current!;
    }

    public void Dispose() => Host.Dispose();
}
