using System.Globalization;
using Platform;
using ZQCore;

/// <summary>
/// The settings, over every screen and the pause menu: music and effects levels, full screen, the frame cap,
/// anti-aliasing, reduced motion, the colour-blind-safe look, hold or toggle and the hold key.
/// Opened from the start screen's gear and the pause menu; Esc or Back closes it. Each row writes its setting at once.
/// </summary>
public sealed class SettingsMenu : Component
{
    public SceneObject? Panel { get; set; }
    public Slider? MusicSlider { get; set; }
    public Slider? SoundSlider { get; set; }
    public Text? MusicValue { get; set; }
    public Text? SoundValue { get; set; }
    public Text? FullScreenLabel { get; set; }
    public Text? VsyncLabel { get; set; }
    public Text? AntiAliasingLabel { get; set; }
    public Text? ReducedMotionLabel { get; set; }
    public Text? HoldModeLabel { get; set; }
    public Text? HoldKeyLabel { get; set; }
    public Text? ColourBlindLabel { get; set; }
    public Text? ResetLabel { get; set; }

    // The rows' texts: keys of the string tables; a row's {0} is its value's own key.
    public const string RESET = "settings.reset", RESET_SURE = "settings.reset_sure";
    public const string FULL_SCREEN = "settings.full_screen", VSYNC = "settings.vsync", ANTI_ALIASING = "settings.anti_aliasing",
        ANTI_ALIASING_NEXT = "settings.anti_aliasing_next", REDUCED_MOTION = "settings.reduced_motion", COLOUR_BLIND = "settings.colour_blind",
        HOLD_WHILE_HELD = "settings.hold_while_held", HOLD_TOGGLE = "settings.hold_toggle", HOLD_KEY = "settings.hold_key";
    public const string ON = "settings.on", OFF = "settings.off", AUTO = "settings.auto";

    [NoClone] private bool m_resetAsked;

    /// <summary>Reset was pressed once: the row asks, and a second press resets.</summary>
    public bool ResetAsked => m_resetAsked;

    public const string PRESS_A_KEY = "settings.press_a_key";

    [NoClone] private int m_choosingSince = -1; // the frame the hold-key row was pressed, or -1

    /// <summary>The hold-key row waits for the key the player wants.</summary>
    public bool ChoosingKey => m_choosingSince >= 0;

    [NoClone] private bool m_showing;
    [NoClone] private bool m_openOnStart;
    [NoClone] private int m_antiAliasingAtStart = -1; // the window's is fixed as it opens: a change waits for the next start

    public bool Showing => m_showing;

    /// <summary>The running engine's settings menu, or null.</summary>
    public static SettingsMenu? Find() => Engine.CurrentOrNull?.Scenes.FindActiveComponent<SettingsMenu>();

    /// <summary>Opens the menu as the first frame runs (<c>--open settings</c>).</summary>
    public void OpenOnStart() => m_openOnStart = true;

    protected override void OnCreate()
    {
        if (Panel != null) Panel.SetActive(false);
        MusicSlider.OrNull()?.OnValueChanged.AddListener(v => SetVolume(GameSettings.MusicVolume, v));
        SoundSlider.OrNull()?.OnValueChanged.AddListener(v => SetVolume(GameSettings.SoundVolume, v));
    }

    protected override void OnStart()
    {
        if (m_openOnStart) Open();
    }

    protected override void Update()
    {
        if (!m_showing) return;
        if (ChoosingKey && TakeKey()) return;
        if (!Input.BackPressed) return;
        Engine.Current.Input.ConsumeBack(); // one Esc closes the settings alone, not the pause menu under them
        Close();
    }

    public void Open()
    {
        m_showing = true;
        Show();
        if (Panel != null) Panel.SetActive(true);
    }

    public void Close()
    {
        m_showing = false;
        m_resetAsked = false;
        m_choosingSince = -1;
        if (Panel != null) Panel.SetActive(false);
    }

    public void CycleFullScreen() => Cycle(GameSettings.FullScreen);
    public void CycleVsync() => Cycle(GameSettings.Vsync);
    public void CycleAntiAliasing() => Cycle(GameSettings.AntiAliasing);
    public void CycleReducedMotion() => Cycle(GameSettings.ReducedMotion);
    public void CycleHoldMode() => Cycle(GameSettings.HoldMode);

    /// <summary>The first press asks (the row says so); the second forgets the progress and closes the game.</summary>
    public void ResetProgress()
    {
        if (!m_resetAsked)
        {
            m_resetAsked = true;
            Show();
            return;
        }
        m_resetAsked = false;
        ProgressReset.ResetAndQuit();
    }
    public void CycleColourBlindLook() => Cycle(GameSettings.ColourBlindLook);

    /// <summary>The next key pressed (from the next frame on: not the Enter that pressed this row) holds the hole.</summary>
    public void ChooseHoldKey()
    {
        m_choosingSince = Time.FrameCount;
        HoldKeyLabel.OrNull()?.ShowKey(PRESS_A_KEY);
    }

    // True when this frame's input was the answer (a key taken, or Esc keeping the old one).
    private bool TakeKey()
    {
        if (Time.FrameCount <= m_choosingSince) return false;
        var input = Engine.Current.Input;
        if (input.BackPressed)
        {
            input.ConsumeBack(); // Esc keeps the key and the menu
            m_choosingSince = -1;
            Show();
            return true;
        }
        int key = input.KeyPressed;
        if (key == 0 || !KeyNames.CanHold(key)) return false;
        m_choosingSince = -1;
        GameSettings.Set(GameSettings.HoldKey, key);
        Show();
        return true;
    }

    private void Cycle(Setting s)
    {
        m_resetAsked = false; // any other row forgets the question
        GameSettings.Cycle(s);
        Show();
    }

    private void SetVolume(Setting s, float value)
    {
        GameSettings.Set(s, (int)MathF.Round(value));
        ShowVolumes();
    }

    private void Show()
    {
        MusicSlider.OrNull()?.SetValueWithoutNotify(GameSettings.Get(GameSettings.MusicVolume));
        SoundSlider.OrNull()?.SetValueWithoutNotify(GameSettings.Get(GameSettings.SoundVolume));
        ShowVolumes();
        ShowValue(FullScreenLabel, FULL_SCREEN, OnOff(GameSettings.FullScreen));
        ShowValue(VsyncLabel, VSYNC, OnOff(GameSettings.Vsync));
        int aa = GameSettings.Get(GameSettings.AntiAliasing);
        if (m_antiAliasingAtStart < 0) m_antiAliasingAtStart = aa;
        ShowValue(AntiAliasingLabel, aa != m_antiAliasingAtStart ? ANTI_ALIASING_NEXT : ANTI_ALIASING, aa switch
        {
            GameSettings.AA_ON => ON,
            GameSettings.AA_OFF => OFF,
            _ => AUTO,
        });
        ShowValue(ReducedMotionLabel, REDUCED_MOTION, OnOff(GameSettings.ReducedMotion));
        ResetLabel.OrNull()?.ShowKey(m_resetAsked ? RESET_SURE : RESET);
        ShowValue(ColourBlindLabel, COLOUR_BLIND, OnOff(GameSettings.ColourBlindLook));
        // Key names stay as the keycaps print them.
        HoldKeyLabel.OrNull()?.ShowKey(HOLD_KEY, KeyNames.Name(GameSettings.Get(GameSettings.HoldKey)));
        HoldModeLabel.OrNull()?.ShowKey(GameSettings.Get(GameSettings.HoldMode) == GameSettings.TAP_TO_TOGGLE ? HOLD_TOGGLE : HOLD_WHILE_HELD);
    }

    private void ShowVolumes()
    {
        SetLabel(MusicValue, GameSettings.Get(GameSettings.MusicVolume).ToString(CultureInfo.InvariantCulture));
        SetLabel(SoundValue, GameSettings.Get(GameSettings.SoundVolume).ToString(CultureInfo.InvariantCulture));
    }

    private static string OnOff(Setting s) => GameSettings.IsOn(s) ? ON : OFF;

    // A row's text with its value's word, both in the game's language.
    private static void ShowValue(Text? label, string key, string valueKey) => label.OrNull()?.ShowKey(key, Strings.Get(valueKey));

    private static void SetLabel(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
