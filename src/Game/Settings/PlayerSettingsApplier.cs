using Platform;

/// <summary>
/// Puts the player's settings into effect: the music and effects levels on the mixer, the window's full screen and
/// frame cap, and hold or toggle on the input. It reads them once the first frame runs (the window is the main
/// thread's) and again at every change.
/// </summary>
public sealed class PlayerSettingsApplier : Component
{
    public AudioMixer? m_mixer;

    protected override void OnCreate() => GameSettings.Changed += Apply;

    protected override void OnStart()
    {
        ApplyLevels();
        Engine.Current.Input.HoldLatches = GameSettings.Get(GameSettings.HoldMode) == GameSettings.TAP_TO_TOGGLE;
        Engine.Current.Backend.SetHoldKey(GameSettings.Get(GameSettings.HoldKey));
        // Left alone at the defaults: the window may have come back full screen from its own memory (F11).
        if (GameSettings.IsOn(GameSettings.FullScreen) || !GameSettings.IsOn(GameSettings.Vsync)) ApplyDisplay();
    }

    protected override void OnDestroy() => GameSettings.Changed -= Apply;

    private void Apply(Setting s)
    {
        if (s == GameSettings.MusicVolume || s == GameSettings.SoundVolume) ApplyLevels();
        else if (s == GameSettings.FullScreen || s == GameSettings.Vsync) ApplyDisplay();
        else if (s == GameSettings.HoldMode) Engine.Current.Input.HoldLatches = GameSettings.Get(s) == GameSettings.TAP_TO_TOGGLE;
        else if (s == GameSettings.HoldKey) Engine.Current.Backend.SetHoldKey(GameSettings.Get(s));
    }

    private void ApplyLevels()
    {
        if (m_mixer == null) return;
        SetLevel(AudioContent.MUSIC_GROUP, GameSettings.Get(GameSettings.MusicVolume));
        SetLevel(AudioContent.SFX_GROUP, GameSettings.Get(GameSettings.SoundVolume));
    }

    private void SetLevel(string group, int percent)
    {
        // A slider's middle should sound half as loud, not a tenth: the level follows the square of the slider.
        float x = percent / 100f;
        foreach (var g in m_mixer!.FindMatchingGroups(group))
            if (g.Name == group) g.Level = x * x;
    }

    private static void ApplyDisplay() =>
        Engine.Current.Backend.ApplyDisplay(GameSettings.IsOn(GameSettings.FullScreen), GameSettings.IsOn(GameSettings.Vsync));
}
