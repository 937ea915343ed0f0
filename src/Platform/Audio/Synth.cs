namespace Platform;

/// <summary>
/// Makes the game's sounds in code: tones, pitch sweeps and noise as mono samples at 44,100 Hz,
/// shaped by envelopes, mixed, joined and normalised, then turned into clips.
/// </summary>
public static class Synth
{
    public const int SAMPLE_RATE = AudioClip.DEFAULT_SAMPLE_RATE;
    private const float MAX_SECONDS = 120f;
    private const float MAX_HZ = 20000f;

    /// <summary>Samples in a number of seconds.</summary>
    public static int Frames(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f || seconds > MAX_SECONDS)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"a sound lasts 0 to {MAX_SECONDS} seconds");
        return (int)MathF.Round(seconds * SAMPLE_RATE);
    }

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f) =>
        Sweep(wave, frequency, frequency, seconds, amplitude);

    /// <summary>A tone gliding from one pitch to another (evenly in musical pitch), without clicks at the joins.</summary>
    public static float[] Sweep(Waveform wave, float startHz, float endHz, float seconds, float amplitude = 1f)
    {
        CheckHz(startHz, nameof(startHz));
        CheckHz(endHz, nameof(endHz));
        var samples = new float[Frames(seconds)];
        double phase = 0;
        double ratio = endHz / (double)startHz;
        int n = samples.Length;
        for (int i = 0; i < n; i++)
        {
            samples[i] = amplitude * Shape(wave, (float)phase);
            double f = startHz * (ratio == 1 ? 1 : Math.Pow(ratio, (double)i / n));
            phase += f / SAMPLE_RATE;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>White noise from a seed, so a sound is the same every run.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, uint seed = 1)
    {
        var samples = new float[Frames(seconds)];
        uint x = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < samples.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            samples[i] = amplitude * ((x >> 8) * (2f / 16777216f) - 1f);
        }
        return samples;
    }

    /// <summary>Shapes the samples in place as one note with an envelope.</summary>
    public static float[] Shape(float[] samples, Envelope envelope)
    {
        ArgumentNullException.ThrowIfNull(samples);
        envelope.Validate();
        float length = (float)samples.Length / SAMPLE_RATE;
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope.LevelAt((float)i / SAMPLE_RATE, length);
        return samples;
    }

    /// <summary>Multiplies the samples in place.</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Adds layers together; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int n = 0;
        foreach (var l in layers) n = Math.Max(n, l.Length);
        var mixed = new float[n];
        foreach (var l in layers) MixInto(mixed, l, 0);
        return mixed;
    }

    /// <summary>Adds a sound into a longer one from a sample offset (what does not fit is cut).</summary>
    public static void MixInto(float[] target, float[] sound, int offset, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(sound);
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset), offset, "an offset is 0 or more samples");
        int n = Math.Min(sound.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += sound[i] * gain;
    }

    /// <summary>Sounds one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var joined = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(joined, at);
            at += p.Length;
        }
        return joined;
    }

    /// <summary>Scales the samples in place so the loudest reaches the peak (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (!(peak > 0f && peak <= 1f)) throw new ArgumentOutOfRangeException(nameof(peak), peak, "a peak is a level above 0, up to 1");
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return samples;
        return Gain(samples, peak / max);
    }

    /// <summary>
    /// Filters the samples in place (a state-variable filter: stable at any setting). The cutoff
    /// glides evenly in musical pitch from start to end over the sound; resonance 0.5 is gentle,
    /// up to 20 rings.
    /// </summary>
    public static float[] Filter(float[] samples, FilterType type, float cutoffHz, float endCutoffHz, float resonance = 0.707f, int sampleRate = SAMPLE_RATE)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckHz(cutoffHz, nameof(cutoffHz));
        CheckHz(endCutoffHz, nameof(endCutoffHz));
        if (!(resonance >= 0.1f && resonance <= 20f)) throw new ArgumentOutOfRangeException(nameof(resonance), resonance, "a resonance runs from 0.1 to 20");
        double k = 1.0 / resonance;
        double ic1 = 0, ic2 = 0;
        int n = samples.Length;
        double ratio = endCutoffHz / (double)cutoffHz;
        double nyquistGuard = 0.49 * sampleRate;
        double g = 0, a1 = 0, a2 = 0, a3 = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                // The coefficients move every 32 samples: smooth enough for a sweep, cheap enough for a song.
                double fc = Math.Min(nyquistGuard, cutoffHz * (ratio == 1 ? 1 : Math.Pow(ratio, (double)i / Math.Max(1, n))));
                g = Math.Tan(Math.PI * fc / sampleRate);
                a1 = 1 / (1 + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            double v0 = samples[i];
            double v3 = v0 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            samples[i] = (float)(type switch
            {
                FilterType.LowPass => v2,
                FilterType.BandPass => v1,
                _ => v0 - k * v1 - v2,
            });
        }
        return samples;
    }

    /// <summary>
    /// A plucked string (a delay line of noise, averaged as it circulates): bright at the pluck,
    /// mellowing as it rings. Brightness 0..1 sets how slowly the tone darkens. The loop's length
    /// is read between samples, so every pitch is in tune at any rate.
    /// </summary>
    public static float[] Pluck(float frequency, float seconds, float amplitude = 1f, float brightness = 0.5f, uint seed = 1, int sampleRate = SAMPLE_RATE)
    {
        CheckHz(frequency, nameof(frequency));
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rates run from 8000 to 192000 Hz");
        var samples = new float[(int)((long)Frames(seconds) * sampleRate / SAMPLE_RATE)];
        float b = Math.Clamp(brightness, 0f, 1f);
        float keep = 0.5f + 0.45f * b;       // weight of the newer sample in the loop's average
        float decay = 0.996f + 0.0039f * b;  // loss per pass
        double delay = Math.Max(2.0, sampleRate / (double)frequency - (1f - keep));
        int size = 1;
        while (size < delay + 4) size <<= 1;
        var line = new float[size];
        int mask = size - 1;
        int excite = (int)delay;
        uint x = seed == 0 ? 0x9E3779B9u : seed;
        float soft = 0f, prevOut = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float y;
            if (i < excite)
            {
                x ^= x << 13;
                x ^= x >> 17;
                x ^= x << 5;
                soft = soft * 0.4f + ((x >> 8) * (2f / 16777216f) - 1f) * 0.6f; // a softened pluck
                y = soft;
            }
            else
            {
                double p = i - delay;
                int k = (int)p;
                float frac = (float)(p - k);
                y = line[k & mask] + (line[(k + 1) & mask] - line[k & mask]) * frac;
            }
            line[i & mask] = decay * (keep * y + (1f - keep) * prevOut);
            prevOut = y;
            samples[i] = y * amplitude;
        }
        return samples;
    }

    /// <summary>Frequency of a MIDI note (69 is A at 440 Hz).</summary>
    public static float NoteHz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>A mono clip at 44,100 Hz from the samples.</summary>
    public static AudioClip ToClip(string name, float[] samples) => AudioClip.Create(name, samples, 1, SAMPLE_RATE);

    /// <summary>A stereo clip at 44,100 Hz from interleaved samples (left, right, left, ...).</summary>
    public static AudioClip ToStereoClip(string name, float[] interleaved) => AudioClip.Create(name, interleaved, 2, SAMPLE_RATE);

    /// <summary>As <see cref="ToStereoClip"/>, the clip keeping <paramref name="interleaved"/> itself (see <see cref="AudioClip.Adopt"/>).</summary>
    public static AudioClip AdoptStereoClip(string name, float[] interleaved) => AudioClip.Adopt(name, interleaved, 2, SAMPLE_RATE);

    /// <summary>
    /// Adds a mono sound into interleaved stereo samples from an output frame on, placed in the field
    /// by <paramref name="pan"/> (-1 left, 1 right) as the mixer places a source.
    /// </summary>
    public static void MixIntoStereo(float[] stereo, float[] sound, int frameOffset, float gain = 1f, float pan = 0f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(stereo);
        ArgumentNullException.ThrowIfNull(sound);
        var (l, r) = SoftwareMixer.PanGains(gain, pan);
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        for (int i = 0, j = frameOffset; i < sound.Length; i++, j++)
        {
            if (j >= frames)
            {
                if (!wrap) break;
                j %= frames;
            }
            if (j < 0) continue;
            stereo[2 * j] += sound[i] * l;
            stereo[2 * j + 1] += sound[i] * r;
        }
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs((phase + 0.25f) % 1f - 0.5f),
        Waveform.Saw => 2f * ((phase + 0.5f) % 1f) - 1f,
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "unknown waveform"),
    };

    private static void CheckHz(float hz, string name)
    {
        if (!(hz > 0f && hz <= MAX_HZ)) throw new ArgumentOutOfRangeException(name, hz, $"a pitch is above 0 and up to {MAX_HZ} Hz");
    }
}
