/*
 * Passes sound requests from the facade on to one audio service, supplying the effects or music
 * channel when the caller names none. Without a service, plays and stops do nothing, the sound
 * list is null and both switches read off.
 */
using ZQAudio;

namespace ZQCore;

/// <summary>The facade's way to the audio manager.</summary>
public sealed class AudioAccess
{
    /// <summary>
    /// Must agree with AudioManager's numbers, which index its list of mixer groups.
    /// </summary>
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    private IAudioService? m_audioManager;

    public AudioAccess(IAudioService audioManager)
    {
        m_audioManager ??= audioManager;
    }

    public IAudioService? AudioManager => m_audioManager;

    public void PlaySFX(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = CHANNEL_SFX, float pitch = 1f) =>
        m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

    public void PlayMusic(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = CHANNEL_MUSIC, float pitch = 1f) =>
        m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

    /// <summary>
    /// Volume precedes channel here, the reverse of the service, so PlayOneShotSFX(clip, 2) means
    /// volume 2 and not channel 2.
    /// </summary>
    public void PlayOneShotSFX(AudioClipReference clip, float volume = 1f, int channel = CHANNEL_SFX, float pitch = 1f) =>
        m_audioManager?.PlayOneShot(clip, channel, volume, pitch);

    public void Stop(int channel) => m_audioManager?.Stop(channel);

    public AudioSoundList? AudioSoundList => m_audioManager?.AudioSoundList;

    public bool SFXEnabled
    {
        get => m_audioManager?.SFXEnabled ?? false;
        set
        {
            // AudioManager's setter also moves the mixer to the matching snapshot and stores both
            // switches.
            if (m_audioManager is not null) m_audioManager.SFXEnabled = value;
        }
    }

    public bool MusicEnabled
    {
        get => m_audioManager?.MusicEnabled ?? false;
        set
        {
            if (m_audioManager is not null) m_audioManager.MusicEnabled = value;
        }
    }
}
