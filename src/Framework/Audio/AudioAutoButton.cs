using Platform;
using ZQCore;

namespace ZQAudio;

/// <summary>
/// Clicks for every press on a UI control (button, toggle, slider...), so controls need no sound
/// code of their own. A control that plays its own sound carries the tag <see cref="DONT_TRIGGER_AUTO_SOUND_TAG"/>.
/// </summary>
public sealed class AudioAutoButton : Component
{
    public const string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    protected override void LateUpdate()
    {
        var audio = Umbrella.Instance.Audio;
        if (audio is null || !audio.SFXEnabled) return;
        var click = audio.AudioSoundList?.AutoButton;
        if (click?.audioClip is null || !(Input.PressConsumed || Input.HoldKeyDown)) return;
        var selected = EventSystem.Current.SelectedObject;
        if (selected == null || selected.GetComponent<Selectable>() == null) return;
        if (selected.Tag == DONT_TRIGGER_AUTO_SOUND_TAG) return;
        Tovali.PlayOneShotSFX(click, 1f, AudioManager.CHANNEL_SFX, 1f);
    }
}
