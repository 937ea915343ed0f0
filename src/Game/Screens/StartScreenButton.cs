using Platform;

/// <summary>The start screen's touch area: a press anywhere starts the run, and a press held on opens the hole at once.</summary>
public sealed class StartScreenButton : Component
{
    public StartScreen? m_startScreen;

    public void StartGame() => m_startScreen.OrNull()?.StartGame();
}
