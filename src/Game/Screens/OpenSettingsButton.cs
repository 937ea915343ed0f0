using Platform;

/// <summary>Opens the settings over whatever shows (a button on a screen template calls it).</summary>
public sealed class OpenSettingsButton : Component
{
    public void Open() => SettingsMenu.Find().OrNull()?.Open();
}
