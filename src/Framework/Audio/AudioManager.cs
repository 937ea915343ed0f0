using System.Numerics;
using Platform;
using ZQCore;
using ZQCore.SaveData;
using ZQCore.Utils;

namespace ZQAudio;

/// <summary>
/// Plays the game's sounds on one channel per mixer group (the root group is channel 0, music 1,
/// effects 2) and switches music and effects on and off by moving the mixer to one of four
/// snapshots. The switches persist as "MUSIC_ENABLED" and "SFX_ENABLED" in the "Audio" save-data bucket.
/// </summary>
public sealed class AudioManager : IAudioService
{
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    public const string MUSIC_ENABLED = BucketAudio.MUSIC_ENABLED;
    public const string SFX_ENABLED = BucketAudio.SFX_ENABLED;

    /// <summary>What the scene supplies: the mixer, its four snapshots and the sound list.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();
        AudioMixerSnapshot? GetAllSnapshot();
        AudioMixerSnapshot? GetNoneSnapshot();
        AudioMixerSnapshot? GetMusicSnapshot();
        AudioMixerSnapshot? GetSFXSnapshot();
        AudioSoundList? GetAudioSoundList();
    }

    private IDelegate? m_delegate;
    private readonly List<AudioChannel> m_channels = new();
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    /// <summary>The manager the bootstrap published (<c>Umbrella.Instance.Audio</c>), or null before it.</summary>
    public static AudioManager? Current => Umbrella.Instance.Audio?.AudioManager as AudioManager;

    public int ChannelCount => m_channels.Count;

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
        }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
        }
    }

    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    /// <summary>Builds a channel per mixer group and reads the switches. Without a delegate there are no channels and every play is a one-shot at the origin.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        if (del is null) return;
        var mixer = del.GetAudioMixer();
        if (mixer is not null)
        {
            var groups = mixer.FindMatchingGroups("");
            for (int i = 0; i < groups.Length; i++)
            {
                var obj = new SceneObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Channel ({1})", groups[i].Name, i));
                var channel = obj.AddComponent<AudioChannel>();
                SceneObject.DontDestroyOnLoad(obj);
                channel.Init(groups[i]);
                m_channels.Add(channel);
            }
        }
        // The fades' runner comes up with the channels, so no object appears later in play.
        RoutineHelper.Instance.OrNull()?.Touch();
        m_musicEnabled = ReadSwitch(MUSIC_ENABLED, BucketAudio.MUSIC_DEFAULT);
        m_sfxEnabled = ReadSwitch(SFX_ENABLED, BucketAudio.SFX_DEFAULT);
        UpdateChannels();
    }

    public void SetMusicEnable(bool enable) => MusicEnabled = enable;

    /// <summary>Stores both switches in the save data (they reach the disk at the next save point).</summary>
    public void SaveAudioSettings()
    {
        WriteSwitch(MUSIC_ENABLED, m_musicEnabled);
        WriteSwitch(SFX_ENABLED, m_sfxEnabled);
    }

    /// <summary>Moves the mixer at once to the snapshot of the two switches.</summary>
    public void UpdateChannels()
    {
        if (m_delegate is null) return;
        var snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => m_delegate.GetAllSnapshot(),
            (true, false) => m_delegate.GetMusicSnapshot(),
            (false, true) => m_delegate.GetSFXSnapshot(),
            _ => m_delegate.GetNoneSnapshot(),
        };
        snapshot?.TransitionTo(0f);
    }

    public void Play(AudioClipReference? clipRef, int channel = CHANNEL_MASTER, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        if (IsChannel(channel)) m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
        else PlayClipAtPoint(clipRef, Vector3.Zero);
    }

    public void PlayOneShot(AudioClipReference? clip, int channel = CHANNEL_ONESHOT, float volume = 1f, float pitch = 1f)
    {
        if (IsChannel(channel)) m_channels[channel].PlayOneShot(clip, volume, pitch);
        else PlayClipAtPoint(clip, Vector3.Zero);
    }

    /// <summary>Plays the clip once at full volume through a temporary source outside the mixer. Every caller passes the origin.</summary>
    public void PlayClipAtPoint(AudioClipReference? clip, Vector3 position)
    {
        if (clip?.audioClip is { } audioClip) AudioSource.PlayClipAtPoint(audioClip, Vector3.Zero);
    }

    /// <summary>Fades the music channel (or another) over to a clip; see <see cref="AudioChannel.CrossFade"/>.</summary>
    public void CrossFade(AudioClipReference? clip, float seconds, int channel = CHANNEL_MUSIC, bool looping = true)
    {
        if (IsChannel(channel)) m_channels[channel].CrossFade(clip, seconds, looping);
    }

    public void Stop(int channel = CHANNEL_MASTER)
    {
        if (IsChannel(channel)) m_channels[channel].Stop();
    }

    public void SetLooping(int channel, bool looping) => Channel(channel).SetLooping(looping);

    public AudioChannel GetChannel(int channel = CHANNEL_MASTER) => Channel(channel);

    public AudioSource? GetAudioSourceForChannel(int channel = CHANNEL_MASTER) => Channel(channel).GetAudioSource();

    /// <summary>
    /// Moves the channel source's volume (not its base volume) to a value over some seconds; the next play,
    /// cross-fade or stop on the channel ends the move, so two never write the volume at once.
    /// </summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time) => Channel(channel).SetVolumeInTime(volume, time);

    public void PauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => Channel(channel).Pause(time);

    public void UnpauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => Channel(channel).Unpause(time);

    /// <summary>Silences everything at once while a full-screen advert shows.</summary>
    public void MuteForAds() => m_delegate?.GetNoneSnapshot()?.TransitionTo(0f);

    public void HandleAdStartedShow() => MuteForAds();

    public void HandleAdShown(string s) => UpdateChannels();

    public void HandleAdFailedShow() => UpdateChannels();

    private bool IsChannel(int channel) => channel >= 0 && channel < m_channels.Count;

    private AudioChannel Channel(int channel)
    {
        if (!IsChannel(channel))
            throw new ArgumentOutOfRangeException(nameof(channel), channel, $"the audio manager has channels 0 to {m_channels.Count - 1}");
        return m_channels[channel];
    }

    // Through the core services' save data; without them the switches read on and are not kept.
    private static bool ReadSwitch(string key, bool defaultValue) => Umbrella.Instance.Core?.GetBool(key, defaultValue) ?? defaultValue;

    private static void WriteSwitch(string key, bool value) => Umbrella.Instance.Core?.SetBool(key, value);
}
