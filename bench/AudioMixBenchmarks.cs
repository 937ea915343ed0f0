/*
 * Puts the mixer under BenchmarkDotNet: Setup builds the engine, the clips and 32 playing voices
 * once, outside the timing, and MixOneFrame mixes a single block per call. Voices are not rewound
 * between calls, so each call carries on where the last one stopped, and looping keeps them
 * sounding however many calls the runner makes.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// The mixer's cost for one 1/60 s block (735 stereo frames) with 32 voices playing: mono and
/// stereo clips at several rates and pitches through a mixer group, then the master limiter.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    public const int VOICES = 32;
    private const int BLOCK = 735;

    private Engine m_engine = null!;
    private AudioModule m_module = null!;
    /// <summary>
    /// Holds 1,470 floats, two for each stereo frame, and is reused by every call so that the
    /// buffer itself adds nothing to the measured allocations.
    /// </summary>
    private readonly float[] m_buffer = new float[BLOCK * 2];

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true, Seed = 1 });
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var mono = Synth.ToClip("tone", Synth.Shape(Synth.Tone(Waveform.Saw, 330f, 0.7f, 0.3f), new Envelope(0.01f, 0.1f, 0.6f, 0.1f)));
        var noise = Synth.Noise(0.5f, 0.2f);
        var wide = new float[2 * 22050];
        for (int i = 0; i < 22050; i++)
        {
            wide[2 * i] = noise[i];
            wide[2 * i + 1] = noise[22050 - 1 - i];
        }
        var stereo = AudioClip.Create("wide", wide, 2, 22050);
        m_module = AudioModule.Of(m_engine);
        for (int i = 0; i < VOICES; i++)
        {
            var s = new SceneObject("voice" + i).AddComponent<AudioSource>();
            s.Clip = i % 3 == 0 ? stereo : mono;
            s.Loop = true;
            // Pitches run from 0.75 to 1.68 across the voices, a narrower span than in AudioBench,
            // so the two sets of figures are not directly comparable.
            s.Pitch = 0.75f + 0.03f * i;
            s.Volume = 0.5f;
            s.OutputAudioMixerGroup = sfx;
            s.Play();
        }
        // 100 blocks are about 1.7 s of sound, mixed here so that first-use work is done before
        // timing starts.
        for (int i = 0; i < 100; i++) m_module.MixBlock(m_buffer);
    }

    [GlobalCleanup]
    public void Cleanup() => m_engine.Dispose();

    [Benchmark]
    public float MixOneFrame()
    {
        m_module.MixBlock(m_buffer);
        // Returning a sample gives the runner a result to consume, so the work can't be dropped as
        // unused.
        return m_buffer[0];
    }
}
