using Platform;
using ZQCore;

/// <summary>A round button that switches the music or the sound effects on and off; a slash across its icon shows off.</summary>
public sealed class SoundToggle : Component
{
    public enum Switch
    {
        Music,
        Effects,
    }

    public Switch m_switch;
    public Image? m_icon;
    public SceneObject? m_slash;
    public Color m_onColour = Color.White;
    public Color m_offColour = new(1f, 1f, 1f, 0.45f);

    /// <summary>Whether the switch is on (on when there is no audio manager).</summary>
    public bool IsOn
    {
        get
        {
            var audio = Umbrella.Instance.Audio;
            if (audio is null) return true;
            return m_switch == Switch.Music ? audio.MusicEnabled : audio.SFXEnabled;
        }
    }

    protected override void OnEnable() => Refresh();

    /// <summary>The button's click: flips the switch (stored with the player's settings).</summary>
    public void Flip()
    {
        var audio = Umbrella.Instance.Audio;
        if (audio is null) return;
        if (m_switch == Switch.Music) audio.MusicEnabled = !audio.MusicEnabled;
        else audio.SFXEnabled = !audio.SFXEnabled;
        Refresh();
    }

    public void Refresh()
    {
        bool on = IsOn;
        if (m_icon != null) m_icon.Color = on ? m_onColour : m_offColour;
        if (m_slash != null) m_slash.SetActive(!on);
    }
}
