using ZQAudio;

namespace ZQCore;

/// <summary>What the facade asks of the audio manager: channel play, one-shots, stop, the sound list and the two switches.</summary>
public interface IAudioService
{
    void Play(AudioClipReference clipRef, int channel, ulong delay, bool force, bool looping, Action? callback, float pitch);

    void PlayOneShot(AudioClipReference clip, int channel, float volume, float pitch);

    void Stop(int channel);

    AudioSoundList? AudioSoundList { get; }

    bool SFXEnabled { get; set; }

    bool MusicEnabled { get; set; }
}
