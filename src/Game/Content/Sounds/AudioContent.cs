using Platform;
using ZQAudio;
using ZQAudio.Interface;

/// <summary>
/// The scene's audio: a mixer with the master, music and effects groups (channels 0, 1 and 2),
/// the four snapshots the two switches choose between, and the sound list.
/// </summary>
public static class AudioContent
{
    public const string MUSIC_GROUP = "Music";
    public const string SFX_GROUP = "SFX";
    /// <summary>Music sits a little under the effects.</summary>
    public const float MUSIC_DB = -2f;
    public const float MUSIC_VOLUME = 0.9f;

    /// <summary>The object that carries the <see cref="AudioInterface"/> (switched off, for the start-up to bring up).</summary>
    public static AudioInterface Build()
    {
        var mixer = new AudioMixer("GameMixer");
        var music = mixer.AddGroup(MUSIC_GROUP);
        var sfx = mixer.AddGroup(SFX_GROUP);
        var obj = new SceneObject("Audio");
        var audio = obj.AddComponent<AudioInterface>();
        audio.m_audioMixer = mixer;
        audio.m_allSnapshot = mixer.AddSnapshot("All").SetVolume(music, MUSIC_DB).SetVolume(sfx, 0f);
        audio.m_musicSnapshot = mixer.AddSnapshot("MusicOnly").SetVolume(music, MUSIC_DB).SetVolume(sfx, AudioMixerGroup.MIN_DB);
        audio.m_sfxSnapshot = mixer.AddSnapshot("SFXOnly").SetVolume(music, AudioMixerGroup.MIN_DB).SetVolume(sfx, 0f);
        audio.m_noneSnapshot = mixer.AddSnapshot("None").SetVolume(music, AudioMixerGroup.MIN_DB).SetVolume(sfx, AudioMixerGroup.MIN_DB);
        // Clips arrive once they are made (see SoundLibrary); a reference without one plays nothing.
        audio.m_audioSoundList = new AudioSoundList
        {
            ButtonPositive = new AudioClipReference(null, 0.7f),
            ButtonNegative = new AudioClipReference(null, 0.7f),
            AutoButton = new AudioClipReference(null, 0.6f),
            Talk = new AudioClipReference(null, 0.35f),
            NewRecord = new AudioClipReference(null, 0.8f),
            MusicMain = new AudioClipReference(null, MUSIC_VOLUME),
            MusicMenu = new AudioClipReference(null, MUSIC_VOLUME),
        };
        return audio;
    }

    /// <summary>Puts the made effects into the sound list.</summary>
    public static void FillEffects(AudioSoundList list, SoundEffects fx)
    {
        list.ButtonPositive.audioClip = fx.ButtonPositive;
        list.ButtonNegative.audioClip = fx.ButtonNegative;
        list.AutoButton.audioClip = fx.AutoButton;
        list.Talk.audioClip = fx.Talk;
        list.NewRecord.audioClip = fx.NewRecord;
    }
}
