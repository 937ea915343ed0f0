using System.Globalization;
using Platform;

/// <summary>
/// A small step sequencer: instruments play patterns on a grid of sixteenth notes, and the whole
/// song renders into one loop whose ringing tails wrap round to its start, so it repeats seamlessly.
/// Patterns are text, one token per sixteenth: a note ("C4", "F#5", "Bb3"), notes sounding together
/// ("C4+E4+G4"), "x" / "X" for a soft / accented drum hit, "-" to hold the note before, "." for rest.
/// </summary>
public sealed class Song
{
    public const int STEPS_PER_BAR = 16;

    private readonly List<Note> m_notes = new();

    public Song(string name, float bpm, int bars)
    {
        if (!(bpm >= 40f && bpm <= 240f)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "a tempo runs from 40 to 240 beats a minute");
        if (bars < 1) throw new ArgumentOutOfRangeException(nameof(bars), bars, "a song has at least one bar");
        Name = name;
        Bpm = bpm;
        Bars = bars;
    }

    public string Name { get; }
    public float Bpm { get; }
    public int Bars { get; }

    /// <summary>Seconds of one sixteenth.</summary>
    public double StepSeconds => 60.0 / Bpm / 4.0;

    /// <summary>Length of the loop in seconds.</summary>
    public double Seconds => Bars * STEPS_PER_BAR * StepSeconds;

    public int NoteCount => m_notes.Count;

    /// <summary>Places a pattern from a bar on, played <paramref name="times"/> times back to back. Notes past the song's end are refused.</summary>
    public Song Add(Instrument instrument, int fromBar, string pattern, int times = 1, float velocity = 1f, int transpose = 0)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        var tokens = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0) throw new ArgumentException("an empty pattern", nameof(pattern));
        int start = fromBar * STEPS_PER_BAR;
        for (int t = 0; t < times; t++)
        {
            int at = start + t * tokens.Length;
            for (int i = 0; i < tokens.Length; i++)
            {
                string tok = tokens[i];
                if (tok is "-" or ".") continue;
                int length = 1;
                while (i + length < tokens.Length && tokens[i + length] == "-") length++;
                int step = at + i;
                if (step + length > Bars * STEPS_PER_BAR)
                    throw new ArgumentException($"{Name}: a note at step {step} runs past the song's {Bars} bars", nameof(pattern));
                if (tok is "x" or "X")
                {
                    m_notes.Add(new Note(instrument, step, length, 0, velocity * (tok == "X" ? 1f : 0.6f), instrument.Pan));
                    continue;
                }
                var chord = tok.Split('+');
                for (int k = 0; k < chord.Length; k++)
                {
                    float pan = instrument.Pan + (chord.Length > 1 ? instrument.Spread * (2f * k / (chord.Length - 1) - 1f) : 0f);
                    m_notes.Add(new Note(instrument, step, length, ParseNote(chord[k]) + transpose, velocity, pan));
                }
            }
        }
        return this;
    }

    /// <summary>Renders the loop as interleaved stereo frames at 44,100 Hz, each instrument at its place in the field, its loudest peak at <paramref name="peak"/>.</summary>
    public float[] Render(float peak = 0.85f)
    {
        int total = (int)Math.Round(Seconds * Synth.SAMPLE_RATE);
        var mix = new float[2 * total];
        foreach (var n in m_notes)
        {
            int offset = (int)Math.Round(n.Step * StepSeconds * Synth.SAMPLE_RATE);
            var sound = n.Instrument.Sound(n.Midi, n.Length, (float)(n.Length * StepSeconds));
            // What rings past the end comes round to the start: the loop has no seam.
            Synth.MixIntoStereo(mix, sound, offset, n.Velocity * n.Instrument.Gain, n.Pan, wrap: true);
        }
        return Synth.Normalize(mix, peak);
    }

    /// <summary>A note name as a MIDI number: "A4" is 69, "C4" 60; sharps with '#', flats with 'b'.</summary>
    public static int ParseNote(string name)
    {
        if (name.Length < 2) throw new FormatException($"'{name}' is not a note");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note"),
        };
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 8)
            throw new FormatException($"'{name}' has no octave from 0 to 8");
        return 12 * (octave + 1) + semitone;
    }

    private readonly record struct Note(Instrument Instrument, int Step, int Length, int Midi, float Velocity, float Pan);
}
