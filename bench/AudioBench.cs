/*
 * Measures the mixer by calling MixBlock in a plain loop, without running engine frames or opening
 * a sound device. Run starts 32 looping voices through one mixer group, mixes 500 untimed blocks,
 * then times 20,000 more into the same buffer and reports time and bytes for each block.
 */
using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>Cost of the software mixer: 32 looping voices (mono and stereo, several rates and pitches) mixed and limited per 1/60 s block.</summary>
public sealed class AudioBench : ICustomBench
{
    private const int VOICES = 32;
    private const int BLOCK = 735; // 1/60 s at 44,100 Hz
    private const int BLOCKS = 20000;

    public string Name => "audio-mix";

    public int Run(string[] args)
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true, Seed = 1 });
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var mono = Synth.ToClip("tone", Synth.Shape(Synth.Tone(Waveform.Saw, 330f, 0.7f, 0.3f), new Envelope(0.01f, 0.1f, 0.6f, 0.1f)));
        var stereoData = new float[2 * 22050];
        var noise = Synth.Noise(0.5f, 0.2f);
        for (int i = 0; i < 22050; i++)
        {
            // Stereo samples are interleaved, so frame i sits at 2i and 2i+1. The second channel
            // is the noise played backwards, which makes the channels differ: frame 0 pairs
            // noise[0] with noise[22049].
            stereoData[2 * i] = noise[i];
            stereoData[2 * i + 1] = noise[22050 - 1 - i];
        }
        var stereo = AudioClip.Create("wide", stereoData, 2, 22050);
        var module = AudioModule.Of(engine);
        for (int i = 0; i < VOICES; i++)
        {
            var s = new SceneObject("voice" + i).AddComponent<AudioSource>();
            // Every third voice is stereo, which gives 11 stereo and 21 mono voices.
            s.Clip = i % 3 == 0 ? stereo : mono;
            s.Loop = true;
            // Pitches run from 0.75 to 2.30, so voices read their clips at different speeds.
            s.Pitch = 0.75f + 0.05f * i;
            s.Volume = 0.5f;
            s.OutputAudioMixerGroup = sfx;
            s.Play();
        }
        var buffer = new float[BLOCK * 2];
        for (int i = 0; i < 500; i++)
        {
            module.MixBlock(buffer);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < BLOCKS; i++)
        {
            module.MixBlock(buffer);
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double nsPerBlock = watch.Elapsed.TotalNanoseconds / BLOCKS;
        Console.WriteLine($"voices: {VOICES}, block: {BLOCK} stereo frames (1/60 s), blocks: {BLOCKS}");
        // A 1/60 s block lasts about 16,667 us, so a mix of 166.7 us prints as 1.000%. The last
        // figure divides by stereo frames, not by single floats.
        Console.WriteLine($"mix: {nsPerBlock / 1000:F1} us per block ({nsPerBlock / (1e9 / 60) * 100:F3}% of the block's real time), {nsPerBlock / VOICES / BLOCK:F2} ns per voice sample");
        Console.WriteLine($"allocated: {(double)allocated / BLOCKS:F1} bytes per block");
        return 0;
    }
}
