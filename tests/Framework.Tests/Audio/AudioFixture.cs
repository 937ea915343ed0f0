using System.Buffers.Binary;
using Platform;
using ZQAudio;
using ZQAudio.Interface;
using ZQCore.Utils;

namespace Framework.Tests.Audio;

/// <summary>A headless engine with a three-group mixer, its four snapshots and an audio manager on it.</summary>
public sealed class AudioFixture : IDisposable
{
    public AudioFixture(SettingsStore? settings = null)
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        Host = new HeadlessHost();
        if (settings is not null) CopyInto(settings, Host.Engine.Settings);
        Mixer = new AudioMixer("Test");
        Music = Mixer.AddGroup("Music");
        Sfx = Mixer.AddGroup("SFX");
        Interface = new SceneObject("Audio").AddComponent<AudioInterface>();
        Interface.m_audioMixer = Mixer;
        Interface.m_allSnapshot = Mixer.AddSnapshot("All");
        Interface.m_musicSnapshot = Mixer.AddSnapshot("Music").SetVolume(Sfx, -80f);
        Interface.m_sfxSnapshot = Mixer.AddSnapshot("SFX").SetVolume(Music, -80f);
        Interface.m_noneSnapshot = Mixer.AddSnapshot("None").SetVolume(Music, -80f).SetVolume(Sfx, -80f);
        Interface.m_audioSoundList = new AudioSoundList { AutoButton = Ref(Tone(0.1f), 1f) };
        Manager = new AudioManager();
        Manager.Initialise(Interface);
        Manager.Publish();
    }

    public HeadlessHost Host { get; }
    public AudioMixer Mixer { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Sfx { get; }
    public AudioInterface Interface { get; }
    public AudioManager Manager { get; }

    public static AudioClip Tone(float seconds, string name = "tone") => Synth.ToClip(name, Synth.Tone(Waveform.Sine, 440f, seconds, 0.5f));

    /// <summary>A steady level: read back from a recording it tells the gain it was played at.</summary>
    public static AudioClip Level(float seconds, float level = 1f) => AudioClip.Create("level", Enumerable.Repeat(level, Synth.Frames(seconds)).ToArray());

    public static AudioClipReference Ref(AudioClip clip, float volume = 1f) => new(clip, volume);

    /// <summary>Left-channel samples of a 16-bit stereo WAV file, as -1..1.</summary>
    public static float[] ReadLeft(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        int data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        int frames = data / (2 * channels);
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2 * channels)) / 32767f;
        return s;
    }

    private static void CopyInto(SettingsStore from, SettingsStore to)
    {
        foreach (var key in new[] { AudioManager.MUSIC_ENABLED, AudioManager.SFX_ENABLED })
            if (from.HasKey(key)) to.SetInt(key, from.GetInt(key));
    }

    public void Dispose() => Host.Dispose();
}
