using Platform;

/// <summary>The start screen's touch area: a tap anywhere starts the run.</summary>
public sealed class StartScreenButton : Component
{
    public StartScreen? m_startScreen;

    public void StartGame() => m_startScreen.OrNull()?.StartGame();
}
