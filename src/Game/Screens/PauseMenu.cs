using Platform;
using ZQCore;

/// <summary>
/// The pause menu, over every screen: Esc (the back key) or the application going to the background opens it
/// and stops game time; it offers resume, a restart of the level (the reset a bomb causes, without the
/// explosion), the music and effects switches, and quit. Esc again resumes. Its backdrop takes every click,
/// and the hole ignores the pointer while it is open.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string MUSIC_KEY = "MUSIC_ENABLED";
    public const string SFX_KEY = "SFX_ENABLED";
    public const string MUSIC_ON = "MUSIC: ON", MUSIC_OFF = "MUSIC: OFF";
    public const string SFX_ON = "SOUNDS: ON", SFX_OFF = "SOUNDS: OFF";

    private static PauseMenu? s_open;
    private static Engine? s_openIn; // a menu left open by an engine that has gone does not count

    public SceneObject? Panel { get; set; }
    public SceneObject? RestartButton { get; set; }
    public Text? MusicLabel { get; set; }
    public Text? SoundsLabel { get; set; }

    [NoClone] private float m_timeScale = 1f;

    /// <summary>True while a pause menu is open: game time stands still and the hole reads no pointer.</summary>
    public static bool IsOpen => s_open != null && ReferenceEquals(s_openIn, Engine.CurrentOrNull);

    public bool Showing => IsOpen && ReferenceEquals(s_open, this);

    protected override void OnCreate()
    {
        if (Panel != null) Panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_open, this)) Close();
    }

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        if (Showing) Resume();
        else Open();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Back from the background, the menu stays up until the player resumes.
        if (paused) Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        s_open = this;
        s_openIn = Engine.Current;
        m_timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        if (RestartButton != null) RestartButton.SetActive(UI.ScreenManager.Instance?.GetCurrentScreen() is GameScreen);
        ShowSwitches();
        if (Panel != null) Panel.SetActive(true);
    }

    public void Resume()
    {
        if (!Showing) return;
        Close();
    }

    private void Close()
    {
        s_open = null;
        s_openIn = null;
        Time.TimeScale = m_timeScale;
        if (Panel != null) Panel.SetActive(false);
    }

    /// <summary>Starts the level again as a bomb's reset does, minus the explosion: the cover closes, then the scene resets.</summary>
    public void RestartLevel()
    {
        Resume();
        if (UI.ScreenManager.Instance?.GetCurrentScreen() is not GameScreen hud) return;
        if (hud.m_transition != null) hud.m_transition.PlayTransition_In(hud.ResetGameAndScreen);
        else hud.ResetGameAndScreen();
    }

    public void ToggleMusic()
    {
        SetMusic(!MusicEnabled);
        ShowSwitches();
    }

    public void ToggleSounds()
    {
        SetSounds(!SoundsEnabled);
        ShowSwitches();
    }

    public void Quit()
    {
        Resume();
        Application.Quit();
    }

    // The audio manager owns the switches when there is one; otherwise the stored values are the switches.
    private static IAudioService? Audio => Umbrella.Instance.Audio?.AudioManager;

    public static bool MusicEnabled => Audio?.MusicEnabled ?? Tovali.GetBool(MUSIC_KEY, true);

    public static bool SoundsEnabled => Audio?.SFXEnabled ?? Tovali.GetBool(SFX_KEY, true);

    private static void SetMusic(bool on)
    {
        if (Audio is { } audio) audio.MusicEnabled = on;
        else Tovali.SetBool(MUSIC_KEY, on);
    }

    private static void SetSounds(bool on)
    {
        if (Audio is { } audio) audio.SFXEnabled = on;
        else Tovali.SetBool(SFX_KEY, on);
    }

    private void ShowSwitches()
    {
        if (MusicLabel != null) MusicLabel.Value = MusicEnabled ? MUSIC_ON : MUSIC_OFF;
        if (SoundsLabel != null) SoundsLabel.Value = SoundsEnabled ? SFX_ON : SFX_OFF;
    }
}
