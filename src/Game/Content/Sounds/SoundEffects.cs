using Platform;

/// <summary>
/// The game's sound effects, made in code once per process: the interface clicks, the typewriter
/// and the record, and the sounds of play (gulps in a climbing scale, the bad piece and the freeze,
/// the bomb's fuse and blast, the multiplier chimes, the target, the crowd, the confetti, the jingle).
/// </summary>
public sealed class SoundEffects
{
    /// <summary>Gulps from low to high: the combo climbs this scale.</summary>
    public const int GULP_STEPS = 12;

    private static readonly Lazy<SoundEffects> s_made = new(() => new SoundEffects(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The effects, made on first use.</summary>
    public static SoundEffects Shared => s_made.Value;

    private SoundEffects()
    {
        ButtonPositive = Clip("ButtonPositive", Blips(new[] { 76f, 83f }, 0.045f, Waveform.Triangle));
        ButtonNegative = Clip("ButtonNegative", Blips(new[] { 76f, 69f }, 0.06f, Waveform.Triangle));
        AutoButton = Clip("AutoButton", Click());
        Talk = Clip("Talk", Synth.Shape(Synth.Filter(Synth.Tone(Waveform.Square, 620f, 0.035f, 0.5f), FilterType.LowPass, 2500f, 1500f), new Envelope(0.002f, 0.01f, 0.6f, 0.015f)));
        NewRecord = Clip("NewRecord", Arpeggio(new[] { 72f, 76f, 79f, 84f, 88f }, 0.07f, 0.5f));
        Gulps = new AudioClip[GULP_STEPS];
        // A major pentatonic from G4: every step sounds good against the one before.
        int[] scale = { 0, 2, 4, 7, 9 };
        for (int i = 0; i < GULP_STEPS; i++)
        {
            float midi = 67 + 12 * (i / 5) + scale[i % 5];
            Gulps[i] = Clip($"Gulp{i}", Gulp(Synth.NoteHz(midi), (uint)(100 + i)));
        }
        BadPiece = Clip("BadPiece", Bad());
        Freeze = Clip("Freeze", Frost());
        Fuse = Clip("Fuse", FuseHiss());
        Blast = Clip("Blast", Explosion());
        ChimeUp = new AudioClip[7];
        ChimeDown = new AudioClip[7];
        for (int m = 1; m <= 6; m++)
        {
            // Each multiplier has its own chime, higher for higher multipliers.
            float root = 72 + 2 * (m - 1);
            ChimeUp[m] = Clip($"ChimeUp{m}", Arpeggio(new[] { root, root + 4, root + 7 }, 0.06f, 0.35f));
            ChimeDown[m] = Clip($"ChimeDown{m}", Arpeggio(new[] { root + 7, root + 3, root - 2 }, 0.08f, 0.3f));
        }
        ChimeUp[0] = ChimeUp[1];
        ChimeDown[0] = ChimeDown[1];
        TargetReached = Clip("TargetReached", Fanfare());
        Cheer = StereoClip("Cheer", Crowd());
        Confetti = StereoClip("Confetti", Pops());
        LevelJingle = Clip("LevelJingle", Jingle());
    }

    public AudioClip ButtonPositive { get; }
    public AudioClip ButtonNegative { get; }
    public AudioClip AutoButton { get; }
    public AudioClip Talk { get; }
    public AudioClip NewRecord { get; }
    public AudioClip[] Gulps { get; }
    public AudioClip BadPiece { get; }
    public AudioClip Freeze { get; }
    public AudioClip Fuse { get; }
    public AudioClip Blast { get; }
    /// <summary>By the multiplier reached (1 to 6).</summary>
    public AudioClip[] ChimeUp { get; }
    public AudioClip[] ChimeDown { get; }
    public AudioClip TargetReached { get; }
    public AudioClip Cheer { get; }
    public AudioClip Confetti { get; }
    public AudioClip LevelJingle { get; }

    private static AudioClip Clip(string name, float[] s) => Synth.ToClip(name, Synth.Normalize(s, 0.8f));

    private static AudioClip StereoClip(string name, float[] interleaved) => Synth.ToStereoClip(name, Synth.Normalize(interleaved, 0.8f));

    // A drop into water: a short rising sine with a wet pop at its start.
    private static float[] Gulp(float hz, uint seed)
    {
        var body = Synth.Sweep(Waveform.Sine, hz * 0.7f, hz * 1.5f, 0.11f);
        var over = Synth.Sweep(Waveform.Triangle, hz * 1.4f, hz * 3f, 0.11f, 0.25f);
        var s = Synth.Mix(body, over);
        Synth.Shape(s, new Envelope(0.003f, 0.05f, 0.45f, 0.05f));
        var pop = Synth.Filter(Synth.Noise(0.018f, 0.35f, seed), FilterType.BandPass, hz * 2f, hz, 1.5f);
        Synth.Shape(pop, new Envelope(0.001f, 0.01f, 0.2f, 0.006f));
        Synth.MixInto(s, pop, 0);
        return s;
    }

    // A dull buzzing bonk that falls.
    private static float[] Bad()
    {
        var s = Synth.Mix(Synth.Sweep(Waveform.Square, 210f, 95f, 0.28f, 0.5f), Synth.Sweep(Waveform.Saw, 213f, 97f, 0.28f, 0.4f));
        Synth.Filter(s, FilterType.LowPass, 1400f, 400f, 2f);
        var thud = Synth.Filter(Synth.Noise(0.06f, 0.6f, 5), FilterType.LowPass, 600f, 200f);
        Synth.MixInto(s, Synth.Shape(thud, new Envelope(0.001f, 0.03f, 0.3f, 0.02f)), 0);
        return Synth.Shape(s, new Envelope(0.003f, 0.08f, 0.6f, 0.12f));
    }

    // Ice forming: glassy high tones stepping down over a brittle crackle.
    private static float[] Frost()
    {
        var s = new float[Synth.Frames(0.9f)];
        float[] notes = { 100f, 96f, 93f, 88f, 84f };
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.NoteHz(notes[i]);
            var bell = Synth.Mix(Synth.Tone(Waveform.Sine, hz, 0.45f, 0.5f), Synth.Tone(Waveform.Sine, hz * 2.76f, 0.45f, 0.15f));
            Synth.Shape(bell, new Envelope(0.002f, 0.4f, 0f, 0.04f));
            Synth.MixInto(s, bell, Synth.Frames(0.06f * i));
        }
        var crackle = Synth.Noise(0.8f, 1f, 77);
        for (int i = 0; i < crackle.Length; i++) crackle[i] = MathF.Abs(crackle[i]) > 0.985f ? crackle[i] * 0.6f : crackle[i] * 0.02f;
        Synth.Filter(crackle, FilterType.HighPass, 3000f, 3000f);
        Synth.MixInto(s, Synth.Shape(crackle, new Envelope(0.01f, 0.2f, 0.6f, 0.3f)), 0);
        return s;
    }

    // A burning fuse: hiss with sparks, rising slightly in pitch.
    private static float[] FuseHiss()
    {
        var hiss = Synth.Filter(Synth.Noise(0.6f, 0.5f, 13), FilterType.BandPass, 3500f, 6000f, 0.9f);
        var sparks = Synth.Noise(0.6f, 1f, 17);
        for (int i = 0; i < sparks.Length; i++) sparks[i] = MathF.Abs(sparks[i]) > 0.97f ? sparks[i] : 0f;
        Synth.Filter(sparks, FilterType.BandPass, 2500f, 4000f, 1.2f);
        var s = Synth.Mix(hiss, Synth.Gain(sparks, 0.8f));
        return Synth.Shape(s, new Envelope(0.03f, 0.1f, 0.8f, 0.08f));
    }

    // The blast: a thump, a roar that darkens, and a low rumble that dies away.
    private static float[] Explosion()
    {
        var roar = Synth.Filter(Synth.Noise(1.4f, 1f, 29), FilterType.LowPass, 4000f, 120f, 0.8f);
        Synth.Shape(roar, new Envelope(0.002f, 0.25f, 0.35f, 1.0f));
        var thump = Synth.Sweep(Waveform.Sine, 110f, 32f, 0.7f, 1f);
        Synth.Shape(thump, new Envelope(0.002f, 0.3f, 0.3f, 0.35f));
        var crack = Synth.Filter(Synth.Noise(0.05f, 0.8f, 31), FilterType.HighPass, 1500f, 800f);
        Synth.Shape(crack, new Envelope(0.0005f, 0.03f, 0.1f, 0.015f));
        return Synth.Mix(roar, thump, crack);
    }

    // A few bright bell notes one after another, each ringing on.
    private static float[] Arpeggio(float[] midi, float gap, float ring)
    {
        var s = new float[Synth.Frames(gap * midi.Length + ring)];
        for (int i = 0; i < midi.Length; i++)
        {
            float hz = Synth.NoteHz(midi[i]);
            var note = Synth.Mix(Synth.Tone(Waveform.Sine, hz, ring, 0.6f), Synth.Tone(Waveform.Triangle, hz * 2f, ring, 0.15f),
                Synth.Pluck(hz, ring, 0.35f, 0.8f, (uint)(i + 3)));
            Synth.Shape(note, new Envelope(0.002f, ring * 0.8f, 0.05f, ring * 0.2f));
            Synth.MixInto(s, note, Synth.Frames(gap * i));
        }
        return s;
    }

    // Target reached: a rising major arpeggio into a held chord, with a sparkle on top.
    private static float[] Fanfare()
    {
        var s = Arpeggio(new[] { 72f, 76f, 79f, 84f }, 0.08f, 0.6f);
        var chord = new float[Synth.Frames(0.7f)];
        foreach (var m in new[] { 72f, 76f, 79f, 84f })
            Synth.MixInto(chord, Synth.Tone(Waveform.Triangle, Synth.NoteHz(m), 0.7f, 0.25f), 0);
        Synth.Shape(chord, new Envelope(0.02f, 0.3f, 0.4f, 0.35f));
        Synth.MixInto(s, chord, Synth.Frames(0.32f));
        var sparkle = Synth.Filter(Synth.Noise(0.5f, 0.3f, 43), FilterType.HighPass, 6000f, 9000f);
        Synth.Shape(sparkle, new Envelope(0.05f, 0.2f, 0.3f, 0.2f));
        Synth.MixInto(s, sparkle, Synth.Frames(0.3f));
        return s;
    }

    // A crowd: many voices singing "yay" at their own pitches, over clapping hands, standing all
    // across the finish from left to right.
    private static float[] Crowd()
    {
        const float LENGTH = 2.6f;
        var s = new float[2 * Synth.Frames(LENGTH)];
        var rng = new Random(5);
        for (int v = 0; v < 18; v++)
        {
            float start = (float)rng.NextDouble() * 0.35f;
            float len = 1.2f + (float)rng.NextDouble() * 1.0f;
            float hz = 180f + (float)rng.NextDouble() * 260f;
            var voice = Synth.Sweep(Waveform.Saw, hz, hz * (1.15f + 0.2f * (float)rng.NextDouble()), len, 0.5f);
            // The "ah" of a voice: two formant bands.
            var f1 = Synth.Filter((float[])voice.Clone(), FilterType.BandPass, 750f, 850f, 4f);
            var f2 = Synth.Filter(voice, FilterType.BandPass, 1250f, 1400f, 5f);
            var sung = Synth.Mix(f1, Synth.Gain(f2, 0.6f));
            Synth.Shape(sung, new Envelope(0.08f, 0.3f, 0.6f, 0.5f));
            Synth.MixIntoStereo(s, sung, Synth.Frames(start), 0.5f, -0.9f + 1.8f * v / 17f);
        }
        for (int c = 0; c < 90; c++)
        {
            float at = 0.1f + (float)rng.NextDouble() * (LENGTH - 0.4f);
            var clap = Synth.Filter(Synth.Noise(0.03f, 0.5f, (uint)(200 + c)), FilterType.BandPass, 1100f + 800f * (float)rng.NextDouble(), 1000f, 1.2f);
            Synth.Shape(clap, new Envelope(0.001f, 0.02f, 0.1f, 0.008f));
            float fade = 1f - at / LENGTH;
            Synth.MixIntoStereo(s, clap, Synth.Frames(at), 0.6f * fade, (float)rng.NextDouble() * 1.8f - 0.9f);
        }
        return ShapeStereo(s, new Envelope(0.1f, 0f, 1f, 0.6f));
    }

    // Confetti cannons: a soft pop from the left cannon, then the right, and a shower of tiny paper
    // ticks falling all over.
    private static float[] Pops()
    {
        var s = new float[2 * Synth.Frames(1.0f)];
        for (int p = 0; p < 2; p++)
        {
            var pop = Synth.Mix(Synth.Sweep(Waveform.Sine, 500f, 120f, 0.12f, 0.8f), Synth.Filter(Synth.Noise(0.08f, 0.7f, (uint)(300 + p)), FilterType.BandPass, 1500f, 600f));
            Synth.Shape(pop, new Envelope(0.001f, 0.05f, 0.2f, 0.05f));
            Synth.MixIntoStereo(s, pop, Synth.Frames(0.09f * p), 1f, p == 0 ? -0.7f : 0.7f);
        }
        var rng = new Random(9);
        for (int t = 0; t < 40; t++)
        {
            var tick = Synth.Filter(Synth.Noise(0.01f, 0.3f, (uint)(400 + t)), FilterType.HighPass, 5000f, 5000f);
            Synth.MixIntoStereo(s, Synth.Shape(tick, Envelope.Pluck), Synth.Frames(0.15f + (float)rng.NextDouble() * 0.8f), 1f - t / 50f, (float)rng.NextDouble() * 1.6f - 0.8f);
        }
        return s;
    }

    /// <summary>An envelope over interleaved stereo frames, both sides alike.</summary>
    private static float[] ShapeStereo(float[] stereo, Envelope envelope)
    {
        var gain = new float[stereo.Length / 2];
        Array.Fill(gain, 1f);
        Synth.Shape(gain, envelope);
        for (int i = 0; i < gain.Length; i++)
        {
            stereo[2 * i] *= gain[i];
            stereo[2 * i + 1] *= gain[i];
        }
        return stereo;
    }

    // Level complete: a short tune with a bass under it, ending on a chord.
    private static float[] Jingle()
    {
        const float STEP = 0.11f;
        float[] melody = { 72, 76, 79, 76, 81, 79, 84 };
        var s = new float[Synth.Frames(STEP * 8 + 1.2f)];
        for (int i = 0; i < melody.Length; i++)
        {
            float len = i == melody.Length - 1 ? 1.2f : STEP * 1.6f;
            var note = Synth.Filter(Synth.Mix(Synth.Tone(Waveform.Square, Synth.NoteHz(melody[i]), len, 0.35f), Synth.Tone(Waveform.Sine, Synth.NoteHz(melody[i]), len, 0.4f)),
                FilterType.LowPass, 3000f, 1800f);
            Synth.Shape(note, new Envelope(0.005f, 0.1f, 0.6f, len * 0.4f));
            Synth.MixInto(s, note, Synth.Frames(STEP * i));
        }
        foreach (var (m, at) in new[] { (48f, 0), (55f, 4), (60f, 6) })
        {
            var bass = Synth.Shape(Synth.Tone(Waveform.Triangle, Synth.NoteHz(m), 1.0f, 0.5f), new Envelope(0.005f, 0.3f, 0.5f, 0.4f));
            Synth.MixInto(s, bass, Synth.Frames(STEP * at));
        }
        var chord = new float[Synth.Frames(1.2f)];
        foreach (var m in new[] { 64f, 67f, 72f })
            Synth.MixInto(chord, Synth.Pluck(Synth.NoteHz(m), 1.2f, 0.4f, 0.7f, (uint)m), 0);
        Synth.MixInto(s, chord, Synth.Frames(STEP * 6));
        return s;
    }

    // A dry tick: the press of a key.
    private static float[] Click()
    {
        var tick = Synth.Filter(Synth.Noise(0.02f, 0.8f, 3), FilterType.BandPass, 3200f, 2400f, 1.4f);
        var knock = Synth.Tone(Waveform.Sine, 1150f, 0.03f, 0.5f);
        return Synth.Shape(Synth.Mix(tick, knock), new Envelope(0.0005f, 0.012f, 0.15f, 0.01f));
    }

    // Notes in a quick run: the buttons' yes and no.
    private static float[] Blips(float[] midi, float each, Waveform wave)
    {
        var parts = new float[midi.Length][];
        for (int i = 0; i < midi.Length; i++)
            parts[i] = Synth.Shape(Synth.Tone(wave, Synth.NoteHz(midi[i]), each, 0.6f), new Envelope(0.003f, 0.02f, 0.6f, 0.015f));
        return Synth.Concat(parts);
    }
}
