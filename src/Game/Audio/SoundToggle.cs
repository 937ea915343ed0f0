using Platform;
using ZQCore;

/// <summary>A round button that switches the music or the sound effects on and off; a slash across its icon shows off.</summary>
public sealed partial class SoundToggle : Component
{
    public enum Switch
    {
        Music,
        Effects,
    }

    public Switch Controls { get; set; }
    public Image? Icon { get; set; }
    public SceneObject? Slash { get; set; }
    public Color OnColour { get; set; } = Color.White;
    public Color OffColour { get; set; } = new(1f, 1f, 1f, 0.45f);

    /// <summary>Whether the switch is on (on when there is no audio manager).</summary>
    public bool IsOn
    {
        get
        {
            var audio = Umbrella.Instance.Audio;
            if (audio is null) return true;
            return Controls == Switch.Music ? audio.MusicEnabled : audio.SFXEnabled;
        }
    }

    protected override void OnEnable() => Refresh();

    /// <summary>The button's click: flips the switch (stored with the player's settings).</summary>
    public void Flip()
    {
        var audio = Umbrella.Instance.Audio;
        if (audio is null) return;
        if (Controls == Switch.Music) audio.MusicEnabled = !audio.MusicEnabled;
        else audio.SFXEnabled = !audio.SFXEnabled;
        Refresh();
    }

    public void Refresh()
    {
        bool on = IsOn;
        if (Icon != null) Icon.Color = on ? OnColour : OffColour;
        if (Slash != null) Slash.SetActive(!on);
    }
}
