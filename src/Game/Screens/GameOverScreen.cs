/// <summary>A run that ended for good; its only action leads back to the start screen.</summary>
public sealed class GameOverScreen : UI.Screen
{
    /// <summary>Bound to the screen's retry control.</summary>
    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
