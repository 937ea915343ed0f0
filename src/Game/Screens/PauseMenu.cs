using Platform;
using ZQCore;
using ZQCore.SaveData;
using ZQCore.UI;

/// <summary>
/// The pause menu, over every screen: Esc (the back key) or the application going to the background opens it
/// and stops game time; it offers resume, a restart of the level (the reset a bomb causes, without the
/// explosion, offered only while the attempt can still be lost), the music and effects switches, and quit.
/// Esc again resumes; while a pop-up is up, Esc belongs to it. Its backdrop takes every click, and the hole ignores the pointer while it is open.
/// Being open is a stop reason on the running engine's clock, so it is that engine's state alone.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The switches' texts (keys of <see cref="Strings"/>).</summary>
    public const string MUSIC_ON = "pause.music_on", MUSIC_OFF = "pause.music_off";
    public const string SFX_ON = "pause.sounds_on", SFX_OFF = "pause.sounds_off";

    /// <summary>The reason the menu holds the clock under (see <see cref="Time.StopFor"/>).</summary>
    public const string STOP_REASON = "pause menu";

    public SceneObject? Panel { get; set; }
    public SceneObject? RestartButton { get; set; }
    /// <summary>The card's button stack; the card takes its height, so a hidden button leaves no gap.</summary>
    public VerticalLayoutGroup? Rows { get; set; }
    public Text? MusicLabel { get; set; }
    public Text? SoundsLabel { get; set; }
    public Text? QuitLabel { get; set; }

    public const string QUIT = "pause.quit", QUIT_SURE = "pause.quit_sure";

    [NoClone] private bool m_quitAsked;

    /// <summary>Quit was pressed once: the button asks, and a second press quits.</summary>
    public bool QuitAsked => m_quitAsked;

    [NoClone] private bool m_showing;

    /// <summary>True while the running engine's pause menu is open: game time stands still and the hole reads no pointer.</summary>
    public static bool IsOpen => Engine.CurrentOrNull is { } engine && engine.Clock.IsStoppedFor(STOP_REASON);

    public bool Showing => m_showing;

    protected override void OnCreate()
    {
        if (Panel != null) Panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_showing) Close();
    }

    protected override void Update()
    {
        if (!Input.BackPressed || SettingsMenu.Find() is { Showing: true }) return;
        // While a pop-up is up the back key is its own (a lone one closes on it): the menu neither opens nor closes under it.
        if (PopUpBase.IsTherePopupActive()) return;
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
        m_showing = true;
        Time.StopFor(STOP_REASON);
        if (RestartButton != null) RestartButton.SetActive(RestartableAttempt() != null);
        FitCard();
        ShowSwitches();
        if (Panel != null) Panel.SetActive(true);
    }

    private void FitCard()
    {
        if (Rows == null || Rows.GetComponent<RectTransform>().OrNull() is not { } card) return;
        Rows.Apply();
        card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, Rows.PreferredHeight);
    }

    public void Resume()
    {
        if (!m_showing) return;
        Close();
    }

    private void AskQuit(bool asked)
    {
        m_quitAsked = asked;
        if (QuitLabel != null) QuitLabel.ShowKey(asked ? QUIT_SURE : QUIT);
    }

    private void Close()
    {
        AskQuit(false);
        m_showing = false;
        Time.ResumeFor(STOP_REASON);
        if (Panel != null) Panel.SetActive(false);
    }

    /// <summary>
    /// Starts the level again as a bomb's reset does, minus the explosion: the cover closes, then the scene resets.
    /// Only while the attempt runs and is not won (the button is hidden otherwise); else nothing happens.
    /// </summary>
    public void RestartLevel()
    {
        if (RestartableAttempt().OrNull() is not { } hud) return;
        Resume();
        hud.RestartLevel();
    }

    private static GameScreen? RestartableAttempt() =>
        UI.ScreenManager.Instance.OrNull()?.GetCurrentScreen() is GameScreen { CanRestart: true } hud ? hud : null;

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

    public void OpenSettings() => SettingsMenu.Find().OrNull()?.Open();

    /// <summary>The first press asks (the button says so); the second quits. Closing the menu forgets the question.</summary>
    public void Quit()
    {
        if (!m_quitAsked)
        {
            AskQuit(true);
            return;
        }
        AskQuit(false);
        Resume();
        Application.Quit();
    }

    // The audio manager owns the switches when there is one; otherwise the stored values are the switches.
    private static IAudioService? Audio => Umbrella.Instance.Audio?.AudioManager;

    public static bool MusicEnabled => Audio?.MusicEnabled ?? Tovali.GetBool(BucketAudio.MUSIC_ENABLED, BucketAudio.MUSIC_DEFAULT);

    public static bool SoundsEnabled => Audio?.SFXEnabled ?? Tovali.GetBool(BucketAudio.SFX_ENABLED, BucketAudio.SFX_DEFAULT);

    private static void SetMusic(bool on)
    {
        if (Audio is { } audio) audio.MusicEnabled = on;
        else Tovali.SetBool(BucketAudio.MUSIC_ENABLED, on);
    }

    private static void SetSounds(bool on)
    {
        if (Audio is { } audio) audio.SFXEnabled = on;
        else Tovali.SetBool(BucketAudio.SFX_ENABLED, on);
    }

    private void ShowSwitches()
    {
        if (MusicLabel != null) MusicLabel.ShowKey(MusicEnabled ? MUSIC_ON : MUSIC_OFF);
        if (SoundsLabel != null) SoundsLabel.ShowKey(SoundsEnabled ? SFX_ON : SFX_OFF);
    }
}
