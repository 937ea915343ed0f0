/*
 * Builds the audio scene the tests run in: a headless host, a mixer with Music and SFX groups, and
 * a registered scene whose builder wires an AudioInterface into a Bootstrap. Loading that scene
 * creates the audio manager, so Interface and Manager are read only afterwards. The static helpers
 * make test clips and read recorded samples back.
 */
using System.Buffers.Binary;
using Platform;
using ZQAudio;
using ZQAudio.Interface;
using ZQCore;
using ZQCore.SaveData;
using ZQCore.Utils;

namespace Framework.Tests.Audio;

/// <summary>A first scene with the bootstrap and a three-group mixer with its four snapshots: the bootstrap makes the audio manager from them.</summary>
public sealed class AudioFixture : IDisposable
{
    public AudioFixture(SettingsStore? settings = null)
    {
        // Clears static state left by an earlier test before the new host starts, since the
        // manager is reached through a static Current.
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        Host = new HeadlessHost();
        // Copied before the scene loads, so the stored switches are already there when the audio
        // manager is made.
        if (settings is not null) CopyInto(settings, Host.Engine.Settings);
        Mixer = new AudioMixer("Test");
        Music = Mixer.AddGroup("Music");
        Sfx = Mixer.AddGroup("SFX");
        AudioInterface? made = null;
        Host.Engine.Scenes.Register("AudioTest", _ =>
        {
            var audio = new SceneObject("Audio").AddComponent<AudioInterface>();
            audio.m_audioMixer = Mixer;
            audio.m_allSnapshot = Mixer.AddSnapshot("All");
            // Each snapshot silences the group it is not named after: -80 dB is a gain of 0.0001.
            // "All" overrides nothing and "None" turns both down.
            audio.m_musicSnapshot = Mixer.AddSnapshot("Music").SetVolume(Sfx, -80f);
            audio.m_sfxSnapshot = Mixer.AddSnapshot("SFX").SetVolume(Music, -80f);
            audio.m_noneSnapshot = Mixer.AddSnapshot("None").SetVolume(Music, -80f).SetVolume(Sfx, -80f);
            audio.m_audioSoundList = new AudioSoundList { AutoButton = Ref(Tone(0.1f), 1f) };
            new SceneObject("Bootstrap").AddComponent<Bootstrap>().m_audioInterface = audio;
            made = audio;
        });
        Host.Engine.Scenes.Load("AudioTest");
        // The builder assigns made while Load runs; before that it is null.
        Interface = made!;
        Manager = AudioManager.Current!;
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

    /// <summary>Whether the switches' bucket has been written to the settings store.</summary>
    public bool Stored => Host.Engine.Settings.HasKey(BucketAudio.BUCKET_KEY);

    /// <summary>Left-channel samples of a 16-bit stereo WAV file, as -1..1.</summary>
    public static float[] ReadLeft(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        int data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Two bytes per sample and channel: 400 data bytes in stereo are 100 frames. The left
        // sample comes first in each frame, so the loop steps by whole frames.
        int frames = data / (2 * channels);
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2 * channels)) / 32767f;
        return s;
    }

    private static void CopyInto(SettingsStore from, SettingsStore to)
    {
        // When the source lacks the key the target stays without it, so Stored does not report a
        // write that never happened.
        if (from.HasKey(BucketAudio.BUCKET_KEY)) to.SetString(BucketAudio.BUCKET_KEY, from.GetString(BucketAudio.BUCKET_KEY));
    }

    public void Dispose() => Host.Dispose();
}
