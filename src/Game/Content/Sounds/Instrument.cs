using Platform;

/// <summary>
/// A voice of the sequencer: makes the samples of one note (pitch as a MIDI number, a length in
/// sixteenths and seconds). A note with the same pitch and length sounds the same each time, so
/// it is made once and reused.
/// </summary>
public abstract class Instrument
{
    private readonly Dictionary<(int, int), float[]> m_made = new();

    /// <summary>Level of this voice in the mix.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>Place in the stereo field: -1 left, 0 the centre, 1 right.</summary>
    public float Pan { get; init; }

    /// <summary>How far the notes of a chord fan out from <see cref="Pan"/>: the lowest to one side, the highest to the other.</summary>
    public float Spread { get; init; }

    public float[] Sound(int midi, int steps, float seconds)
    {
        if (!m_made.TryGetValue((midi, steps), out var s))
        {
            s = Make(Synth.NoteHz(midi), seconds);
            m_made[(midi, steps)] = s;
        }
        return s;
    }

    /// <summary>The note's samples: its held length plus whatever rings on after it.</summary>
    protected abstract float[] Make(float hz, float seconds);

    /// <summary>Multiplies in a fall to about 1/1000 over <paramref name="seconds"/>.</summary>
    protected static float[] Decay(float[] s, float seconds)
    {
        float k = MathF.Exp(-6.9f / (seconds * Synth.SAMPLE_RATE));
        float g = 1f;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= g;
            g *= k;
        }
        return s;
    }

    /// <summary>Short fades at both ends, so a note never clicks.</summary>
    protected static float[] Edges(float[] s, float inSeconds = 0.004f, float outSeconds = 0.02f)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * Synth.SAMPLE_RATE));
        int r = Math.Min(s.Length, (int)(outSeconds * Synth.SAMPLE_RATE));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < r; i++) s[s.Length - 1 - i] *= (float)i / r;
        return s;
    }
}

/// <summary>A plucked string: arpeggios and the menu's melody line.</summary>
public sealed class PluckInstrument : Instrument
{
    public float Brightness { get; init; } = 0.5f;
    public float Ring { get; init; } = 0.6f;

    protected override float[] Make(float hz, float seconds)
    {
        var s = Synth.Pluck(hz, seconds + Ring, 1f, Brightness, seed: (uint)(hz * 7));
        // Damped once the note's time is up.
        int held = (int)(seconds * Synth.SAMPLE_RATE);
        float k = MathF.Exp(-6.9f / (Ring * Synth.SAMPLE_RATE));
        float g = 1f;
        for (int i = held; i < s.Length; i++)
        {
            s[i] *= g;
            g *= k;
        }
        return Edges(s, 0.001f);
    }
}

/// <summary>A singing lead: two slightly detuned oscillators with a delayed vibrato, softened by a low-pass.</summary>
public sealed class LeadInstrument : Instrument
{
    public Waveform Wave { get; init; } = Waveform.Square;
    public float Cutoff { get; init; } = 2400f;
    public float Attack { get; init; } = 0.01f;
    public float Release { get; init; } = 0.12f;
    public float Vibrato { get; init; } = 0.25f; // semitones

    protected override float[] Make(float hz, float seconds)
    {
        int n = Synth.Frames(seconds + Release);
        var s = new float[n];
        double p1 = 0, p2 = 0.3;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.SAMPLE_RATE;
            float depth = Vibrato * MathUtil.Clamp01((t - 0.15f) / 0.3f);
            float f = hz * MathF.Pow(2f, depth * MathF.Sin(2f * MathF.PI * 5.5f * t) / 12f);
            p1 += f / Synth.SAMPLE_RATE;
            p2 += f * 1.004f / Synth.SAMPLE_RATE;
            p1 -= Math.Floor(p1);
            p2 -= Math.Floor(p2);
            s[i] = 0.5f * (Osc(Wave, (float)p1) + Osc(Wave, (float)p2));
        }
        Synth.Filter(s, FilterType.LowPass, Cutoff, Cutoff * 0.6f, 0.8f);
        return Synth.Shape(s, new Envelope(Attack, 0.15f, 0.7f, Release));
    }

    internal static float Osc(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs((phase + 0.25f) % 1f - 0.5f),
        _ => 2f * ((phase + 0.5f) % 1f) - 1f,
    };
}

/// <summary>Bass: a saw and a sine an octave down, through a low-pass that closes over each note.</summary>
public sealed class BassInstrument : Instrument
{
    public float Open { get; init; } = 1400f;
    public float Closed { get; init; } = 260f;

    protected override float[] Make(float hz, float seconds)
    {
        float len = seconds + 0.06f;
        var saw = Synth.Tone(Waveform.Saw, hz, len, 0.6f);
        var sub = Synth.Tone(Waveform.Sine, hz, len, 0.7f);
        var s = Synth.Mix(saw, sub);
        Synth.Filter(s, FilterType.LowPass, Open, Closed, 1.2f);
        return Synth.Shape(s, new Envelope(0.004f, 0.12f, 0.75f, 0.06f));
    }
}

/// <summary>A soft pad: three detuned saws, slow to rise and fall.</summary>
public sealed class PadInstrument : Instrument
{
    public float Cutoff { get; init; } = 1300f;

    protected override float[] Make(float hz, float seconds)
    {
        float len = seconds + 0.5f;
        var s = Synth.Mix(Synth.Tone(Waveform.Saw, hz, len, 0.33f), Synth.Tone(Waveform.Saw, hz * 1.006f, len, 0.33f),
            Synth.Tone(Waveform.Saw, hz * 0.994f, len, 0.33f));
        Synth.Filter(s, FilterType.LowPass, Cutoff, Cutoff, 0.7f);
        return Synth.Shape(s, new Envelope(0.25f, 0.3f, 0.8f, 0.5f));
    }
}

/// <summary>The drum kit's pieces; the pitch of a hit is ignored.</summary>
public sealed class DrumInstrument : Instrument
{
    public enum Kind { Kick, Snare, Clap, ClosedHat, OpenHat, Shaker, Rim }

    public Kind Piece { get; init; }

    protected override float[] Make(float hz, float seconds) => Piece switch
    {
        Kind.Kick => Kick(),
        Kind.Snare => Snare(),
        Kind.Clap => Clap(),
        Kind.ClosedHat => Hat(0.045f, 3),
        Kind.OpenHat => Hat(0.28f, 5),
        Kind.Shaker => Shaker(),
        _ => Rim(),
    };

    internal static float[] Kick()
    {
        var body = Decay(Synth.Sweep(Waveform.Sine, 150f, 42f, 0.4f), 0.4f);
        var click = Decay(Synth.Filter(Synth.Noise(0.012f, 0.5f, 11), FilterType.HighPass, 2000f, 2000f), 0.01f);
        return Edges(Synth.Mix(body, click), 0.0005f, 0.01f);
    }

    private static float[] Snare()
    {
        var noise = Decay(Synth.Filter(Synth.Noise(0.22f, 0.8f, 23), FilterType.BandPass, 2200f, 1600f, 0.9f), 0.2f);
        var tone = Decay(Synth.Sweep(Waveform.Triangle, 220f, 170f, 0.1f, 0.6f), 0.09f);
        return Edges(Synth.Mix(noise, tone), 0.0005f, 0.01f);
    }

    private static float[] Clap()
    {
        var s = new float[Synth.Frames(0.25f)];
        for (int b = 0; b < 3; b++)
            Synth.MixInto(s, Decay(Synth.Noise(0.03f, 0.7f, (uint)(31 + b)), 0.02f), Synth.Frames(0.011f * b));
        Synth.MixInto(s, Decay(Synth.Noise(0.2f, 0.5f, 37), 0.18f), Synth.Frames(0.033f));
        Synth.Filter(s, FilterType.BandPass, 1300f, 1100f, 1.1f);
        return Edges(s, 0.0005f, 0.01f);
    }

    private static float[] Hat(float length, uint seed)
    {
        var s = Decay(Synth.Filter(Synth.Noise(length, 0.6f, 41 + seed), FilterType.HighPass, 7500f, 7000f, 0.7f), length);
        return Edges(s, 0.0005f, 0.005f);
    }

    private static float[] Shaker()
    {
        var s = Synth.Filter(Synth.Noise(0.09f, 0.5f, 53), FilterType.BandPass, 6000f, 5000f, 0.8f);
        return Synth.Shape(s, new Envelope(0.02f, 0.05f, 0.2f, 0.02f));
    }

    private static float[] Rim()
    {
        var tone = Decay(Synth.Tone(Waveform.Triangle, 820f, 0.06f, 0.6f), 0.04f);
        var tick = Decay(Synth.Filter(Synth.Noise(0.02f, 0.5f, 61), FilterType.BandPass, 3000f, 3000f, 1.5f), 0.015f);
        return Edges(Synth.Mix(tone, tick), 0.0005f, 0.005f);
    }
}
