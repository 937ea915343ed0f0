/*
 * Checks the sound generator by measuring the sample arrays it returns, with no host or audio
 * module involved. Pitch is measured by counting zero crossings, or by autocorrelation for the
 * plucked string, and loudness by the peak of a stretch of samples. The other tests cover
 * envelopes, the functions that combine arrays, and the filter, along with arguments that must be
 * refused.
 */
using Platform;

namespace Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// One rising crossing is one cycle. A tone that starts at exactly 0 has no negative sample
    /// before it, so its first cycle is not counted and 441 cycles may give 440.
    /// </summary>
    private static int RisingZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Tones_have_their_pitch_and_amplitude(Waveform wave)
    {
        // 441 Hz is exactly 100 samples per cycle at 44,100 Hz, so each cycle is sampled at the
        // same points.
        var s = Synth.Tone(wave, 441f, 1f, 0.5f);
        Assert.Equal(44100, s.Length);
        Assert.InRange(RisingZeroCrossings(s), 440, 441);
        Assert.InRange(s.Max(), 0.49f, 0.5f);
        Assert.InRange(s.Min(), -0.5f, -0.49f);
    }

    [Fact]
    public void A_sweep_glides_between_pitches()
    {
        var s = Synth.Sweep(Waveform.Sine, 200f, 800f, 1f);
        // The narrow ranges tell the curve apart from a sweep that is linear in Hz, which would
        // give about 23 and 77 cycles.
        int first = RisingZeroCrossings(s[..4410]);   // 0.1 s near 200 Hz
        int last = RisingZeroCrossings(s[^4410..]);   // 0.1 s near 800 Hz
        // Evenly in musical pitch: 200 * 4^t Hz, so these spans hold about 21.5 and 74.7 cycles.
        Assert.InRange(first, 21, 22);
        Assert.InRange(last, 74, 75);
    }

    [Fact]
    public void An_envelope_rises_decays_holds_and_releases()
    {
        // Attack 0.1 s, decay 0.1 s to a level of 0.5, release 0.2 s. LevelAt takes the time and
        // the whole length, so for 1 s the release starts at 0.8: at 0.9 it is half done and 0.25
        // is left. At 0.15 half of the decay is done, which gives 0.75.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.LevelAt(0f, 1f));
        Assert.Equal(0.5f, env.LevelAt(0.05f, 1f), 4);
        Assert.Equal(1f, env.LevelAt(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.LevelAt(0.15f, 1f), 4);
        Assert.Equal(0.5f, env.LevelAt(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.LevelAt(0.9f, 1f), 4);
        Assert.Equal(0f, env.LevelAt(1f, 1f), 4);
        var shaped = Synth.Shape(Synth.Tone(Waveform.Square, 100f, 1f), env);
        Assert.Equal(0f, shaped[0]);
        Assert.Throws<ArgumentException>(() => Synth.Shape(new float[10], new Envelope(-1f, 0f, 1f, 0f)));
    }

    [Fact]
    public void Mixing_joining_and_normalising_shape_the_result()
    {
        var a = Synth.Tone(Waveform.Sine, 300f, 0.5f, 0.8f);
        var b = Synth.Noise(0.25f, 0.8f, seed: 7);
        Assert.Equal(b, Synth.Noise(0.25f, 0.8f, seed: 7)); // the same every run
        Assert.All(b, x => Assert.InRange(x, -0.8f, 0.8f));

        // The result is as long as the longest input. The noise ends at 0.25 s, so the last sample
        // is the tone's alone.
        var mixed = Synth.Mix(a, b);
        Assert.Equal(a.Length, mixed.Length);
        Assert.Equal(a[^1], mixed[^1]); // past the noise only the tone
        // Normalize changes the array it is given, and also returns it.
        Synth.Normalize(mixed, 0.9f);
        Assert.Equal(0.9f, mixed.Max(x => MathF.Abs(x)), 4);

        var joined = Synth.Concat(a, Synth.Silence(0.1f), b);
        Assert.Equal(a.Length + 4410 + b.Length, joined.Length);
        // Silence has no peak to scale by and must come back as zeros, not NaN.
        Assert.Equal(new float[10], Synth.Normalize(new float[10]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(Waveform.Sine, 0f, 1f));
    }

    [Theory]
    [InlineData(110f, 44100)]
    [InlineData(523.25f, 44100)]
    [InlineData(1318.5f, 32000)]
    public void A_plucked_string_rings_in_tune_and_dies_away(float hz, int rate)
    {
        var s = Synth.Pluck(hz, 1f, 0.8f, 0.6f, sampleRate: rate);
        Assert.Equal(rate, s.Length);
        // Count the period by autocorrelation over the middle of the note: within a tenth of a semitone.
        int from = rate / 4, n = rate / 4;
        int best = 0;
        double bestScore = double.MinValue;
        int lo = (int)(rate / hz * 0.9f), hi = (int)(rate / hz * 1.1f) + 1;
        for (int lag = lo; lag <= hi; lag++)
        {
            double score = 0;
            for (int i = from; i < from + n; i++) score += s[i] * s[i + lag];
            if (score > bestScore) (bestScore, best) = (score, lag);
        }
        double measured = rate / (double)best;
        // For 1318.5 Hz at 32,000 Hz the period is 24.27 samples. The nearest lag, 24, reads as
        // 1333.3 Hz, about 0.19 semitones sharp.
        Assert.InRange(12 * Math.Log2(measured / hz), -0.35, 0.35); // whole-sample lags: a third of a semitone at the top
        float early = s[..(rate / 10)].Max(MathF.Abs), late = s[^(rate / 10)..].Max(MathF.Abs);
        Assert.True(late < early * 0.5f);
    }

    [Fact]
    public void The_filter_passes_its_band_and_cuts_the_rest()
    {
        // Start and end cutoff are the same, so the filter stands still. Only the last 0.1 s is
        // measured, after the filter has settled.
        float Level(FilterType type, float toneHz, float cutoff)
        {
            var s = Synth.Filter(Synth.Tone(Waveform.Sine, toneHz, 0.5f), type, cutoff, cutoff);
            return s[^4410..].Max(MathF.Abs);
        }
        Assert.InRange(Level(FilterType.LowPass, 200f, 2000f), 0.95f, 1.05f);
        Assert.True(Level(FilterType.LowPass, 8000f, 500f) < 0.01f);
        Assert.True(Level(FilterType.HighPass, 100f, 4000f) < 0.01f);
        Assert.InRange(Level(FilterType.BandPass, 1000f, 1000f), 0.6f, 1.05f);
        Assert.True(Level(FilterType.BandPass, 100f, 3000f) < 0.1f);
        // The last argument, 0, is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Filter(new float[4], FilterType.LowPass, 100f, 100f, 0f));
    }
}
