using Platform;

namespace ZQAudio.Interface;

/// <summary>The scene's audio content: the mixer, its four snapshots and the sound list.</summary>
public sealed class AudioInterface : Component, AudioManager.IDelegate
{
    public AudioMixer? m_audioMixer;
    /// <summary>Music and effects audible.</summary>
    public AudioMixerSnapshot? m_allSnapshot;
    /// <summary>Silence.</summary>
    public AudioMixerSnapshot? m_noneSnapshot;
    /// <summary>Music only.</summary>
    public AudioMixerSnapshot? m_musicSnapshot;
    /// <summary>Effects only.</summary>
    public AudioMixerSnapshot? m_sfxSnapshot;
    public AudioSoundList? m_audioSoundList;

    public AudioMixer? GetAudioMixer() => m_audioMixer;
    public AudioMixerSnapshot? GetAllSnapshot() => m_allSnapshot;
    public AudioMixerSnapshot? GetNoneSnapshot() => m_noneSnapshot;
    public AudioMixerSnapshot? GetMusicSnapshot() => m_musicSnapshot;
    public AudioMixerSnapshot? GetSFXSnapshot() => m_sfxSnapshot;
    public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
}
