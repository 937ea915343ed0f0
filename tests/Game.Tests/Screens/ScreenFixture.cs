/*
 * Builds the headless game that the screen tests share. The constructor resets global state,
 * creates the host and registers the screen templates; a test then calls Start to bring up the
 * game manager, and Until or Hud to step the host to the screen it wants. Dispose shuts the host
 * down.
 */
using Platform;
using UI;
using Screen = UI.Screen;
using ZQCore.Utils;

namespace Game.Tests.Screens;

/// <summary>A headless game with the real screen templates, a game manager and a track template without pieces.</summary>
public sealed class ScreenFixture : IDisposable
{
    /// <summary>
    /// Tests rely on these numbers: a target of 10 on level 1, and BONUS on level 2 only.
    /// </summary>
    public const string SCRIPT = "LEVEL 1\nTARGET 10\nSPAWN GOOD 3 5\nLEVEL 2\nTARGET 40\nBONUS\nSPAWN GOOD 3 5\nLEVEL 3\nTARGET 50\n";

    public ScreenFixture()
    {
        // Singletons and the log are static and outlive a host, so they are cleared before the new
        // one is built; error counts then start from zero.
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        Host = new HeadlessHost();
        ScreenContent.Register(Host.Engine.Templates);
        Canvas = ScreenContent.CreateRootCanvas();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public GameManager? Manager { get; private set; }

    public GameManager Start(string script = SCRIPT)
    {
        var obj = new SceneObject("GameManager");
        // The object stays inactive until canvas, track and script are set, so that the manager
        // wakes with them in place.
        obj.SetActive(false);
        var gm = obj.AddComponent<GameManager>();
        gm.m_canvas = Canvas;
        gm.m_veggieTrack = SceneObject.CreateDetached("EmptyTrack");
        gm.m_chunkData = script;
        obj.SetActive(true);
        Manager = gm;
        return gm;
    }

    public Screen? Current => ScreenManager.Instance?.GetCurrentScreen();

    public T Until<T>(float maxSeconds = 6f) where T : Screen
    {
        // Seconds become frames at 60 a second, so the default 6 s allows 360 steps.
        int frames = (int)(maxSeconds * 60f);
        Assert.True(Host.StepUntil(() => Current is T, frames), $"no {typeof(T).Name} within {maxSeconds} s (showing {Current?.GetType().Name})");
        return (T)Current!;
    }

    /// <summary>Starts a run from the start screen and waits for the HUD to finish its intro.</summary>
    public GameScreen Hud()
    {
        var start = Until<StartScreen>();
        Host.Seconds(1f);
        start.StartGame();
        var hud = Until<GameScreen>();
        Host.Seconds(0.7f);
        return hud;
    }

    public void Dispose() => Host.Dispose();
}
