using Platform;

/// <summary>The start screen's map button: opens the level map over it.</summary>
public sealed class OpenLevelMap : Component
{
    public void Open() => GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false);
}
