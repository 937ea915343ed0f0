using System.Text;
using Platform;

/// <summary>
/// The game's two songs, written for the sequencer: a relaxed one for the start screens and a
/// driving one for play (in a variation for each world). Each is a loop of more than half a minute with melody, chords, bass and drums,
/// spread across the stereo field: bass and kick in the middle, the pads' chords fanned out, the arpeggio and the hats on opposite sides.
/// </summary>
public static class MusicTracks
{
    /// <summary>Start screens: 92 beats a minute in F major, 16 bars (41.7 s).</summary>
    public static Song Menu()
    {
        var song = new Song("MusicMenu", 92f, 16);
        var pad = new PadInstrument { Gain = 0.16f, Cutoff = 1100f, Spread = 0.7f };
        var arp = new PluckInstrument { Gain = 0.32f, Brightness = 0.35f, Ring = 0.5f, Pan = -0.7f };
        var bass = new BassInstrument { Gain = 0.42f, Open = 700f, Closed = 220f };
        var lead = new LeadInstrument { Gain = 0.30f, Wave = Waveform.Triangle, Cutoff = 3000f, Attack = 0.03f, Release = 0.25f, Vibrato = 0.2f, Pan = 0.15f };
        var bell = new PluckInstrument { Gain = 0.22f, Brightness = 0.8f, Ring = 0.9f, Pan = 0.6f };
        var kick = new DrumInstrument { Piece = DrumInstrument.Kind.Kick, Gain = 0.55f };
        var rim = new DrumInstrument { Piece = DrumInstrument.Kind.Rim, Gain = 0.22f, Pan = 0.45f };
        var shaker = new DrumInstrument { Piece = DrumInstrument.Kind.Shaker, Gain = 0.25f, Pan = -0.6f };

        string[][] a = { new[] { "F3", "A3", "C4", "E4" }, new[] { "A3", "C4", "E4", "G4" }, new[] { "F3", "A3", "Bb3", "D4" }, new[] { "E3", "G3", "C4", "E4" } };
        string[][] b = { new[] { "F3", "A3", "C4", "D4" }, new[] { "A3", "C4", "E4", "G4" }, new[] { "F3", "A3", "Bb3", "D4" }, new[] { "F3", "G3", "C4", "E4" } };
        string[] rootsA = { "F2", "A2", "Bb2", "C3" }, fifthsA = { "C3", "E3", "F3", "G3" };
        string[] rootsB = { "D2", "A2", "Bb2", "C3" }, fifthsB = { "A2", "E3", "F3", "G3" };
        int[] order = { 0, 0, 1, 0 }; // A A B A
        for (int section = 0; section < 4; section++)
        {
            var chords = order[section] == 0 ? a : b;
            var roots = order[section] == 0 ? rootsA : rootsB;
            var fifths = order[section] == 0 ? fifthsA : fifthsB;
            for (int i = 0; i < 4; i++)
            {
                int bar = section * 4 + i;
                song.Add(pad, bar, Held(string.Join('+', chords[i]), 16));
                song.Add(arp, bar, Arpeggio(chords[i], 12, new[] { 0, 1, 2, 3, 2, 1, 3, 2 }, 2));
                song.Add(bass, bar, $"{roots[i]} - - - - - {roots[i]} - - - {fifths[i]} - {roots[i]} - - -");
            }
        }
        song.Add(kick, 0, "X . . . . . . . X . x . . . . .", times: 16);
        song.Add(rim, 4, ". . . . x . . . . . . . x . . .", times: 12);
        song.Add(shaker, 0, "x . X . x . X . x . X . x . X .", times: 16, velocity: 0.8f);

        const string phrase1 =
            "A4 - - - C5 - - - E5 - - - D5 - C5 - " +
            "C5 - - - - - - - A4 - G4 - A4 - - - " +
            "D5 - - - - - F5 - E5 - - - D5 - - - " +
            "C5 - - - - - - - - - - - . . . . ";
        const string phrase2 =
            "F5 - - - E5 - D5 - C5 - - - A4 - - - " +
            "C5 - - - - - E5 - - - - - C5 - - - " +
            "D5 - - - C5 - Bb4 - A4 - - - G4 - - - " +
            "G4 - - - - - - - - - - - . . . . ";
        song.Add(lead, 4, phrase1);
        song.Add(lead, 8, phrase2);
        song.Add(lead, 12, phrase1);
        // A bell answers the melody an octave up in the last bars of each phrase.
        song.Add(bell, 7, ". . . . . . . . . . . . C6 - A5 - ");
        song.Add(bell, 11, ". . . . . . . . . . . . D6 - Bb5 - ");
        song.Add(bell, 15, ". . . . . . . . G5 - A5 - C6 - - - ");
        return song;
    }

    /// <summary>
    /// In play: 128 beats a minute in A minor, 20 bars (37.5 s): intro, hook twice, a higher answer, a breakdown.
    /// Each world plays its own <paramref name="variation"/> of it: 0 as written; 1 a sunnier take, slower, three
    /// semitones up with a soft triangle lead and a brighter pluck; 2 a brisk one, faster, two semitones down with
    /// a saw lead and the arpeggio on the other side.
    /// </summary>
    public static Song InPlay(int variation = 0)
    {
        if (variation < 0 || variation >= GameWorld.SONGS) throw new ArgumentOutOfRangeException(nameof(variation), variation, $"the in-play song has variations 0 to {GameWorld.SONGS - 1}");
        var (name, bpm, key, wave, bright, side) = variation switch
        {
            1 => ("MusicMain1", 118f, 3, Waveform.Triangle, 0.8f, 0.7f),
            2 => ("MusicMain2", 138f, -2, Waveform.Saw, 0.4f, -0.7f),
            _ => ("MusicMain", 128f, 0, Waveform.Square, 0.55f, 0.7f),
        };
        var song = new Song(name, bpm, 20);
        var pad = new PadInstrument { Gain = 0.13f, Cutoff = 1600f, Spread = 0.7f };
        var arp = new PluckInstrument { Gain = 0.24f, Brightness = bright, Ring = 0.25f, Pan = side };
        var bass = new BassInstrument { Gain = 0.45f, Open = 1600f, Closed = 300f };
        var lead = new LeadInstrument { Gain = wave == Waveform.Saw ? 0.2f : 0.26f, Wave = wave, Cutoff = 2600f, Attack = 0.008f, Release = 0.1f, Vibrato = 0.25f, Pan = -0.15f * MathF.Sign(side) };
        var kick = new DrumInstrument { Piece = DrumInstrument.Kind.Kick, Gain = 0.7f };
        var clap = new DrumInstrument { Piece = DrumInstrument.Kind.Clap, Gain = 0.38f, Pan = 0.1f };
        var snare = new DrumInstrument { Piece = DrumInstrument.Kind.Snare, Gain = 0.32f };
        var hat = new DrumInstrument { Piece = DrumInstrument.Kind.ClosedHat, Gain = 0.2f, Pan = 0.6f };
        var open = new DrumInstrument { Piece = DrumInstrument.Kind.OpenHat, Gain = 0.16f, Pan = -0.6f };

        string[][] chords = { new[] { "A3", "C4", "E4" }, new[] { "F3", "A3", "C4" }, new[] { "G3", "C4", "E4" }, new[] { "G3", "B3", "D4" } };
        string[] roots = { "A2", "F2", "C3", "G2" }, highs = { "A3", "F3", "C4", "G3" };
        for (int bar = 0; bar < 20; bar++)
        {
            int c = bar % 4;
            string r = roots[c], h = highs[c];
            song.Add(bass, bar, $"{r} - {r} - {h} - {r} - {r} - {r} - {h} - {r} -", transpose: key);
            song.Add(arp, bar, Arpeggio(chords[c], 12, new[] { 0, 1, 2, 3, 4, 5, 4, 3, 2, 1, 2, 3, 4, 5, 4, 3 }, 1), transpose: key);
            if (bar >= 8) song.Add(pad, bar, Held(string.Join('+', chords[c]), 16), transpose: key);
        }
        song.Add(kick, 0, "X . . . X . . . X . . . X . . .", times: 16);
        song.Add(clap, 4, ". . . . X . . . . . . . X . . .", times: 12);
        song.Add(hat, 0, "x x X x x x X x x x X x x x X x", times: 20);
        song.Add(open, 4, ". . X . . . X . . . X . . . X .", times: 12);
        // The breakdown builds back into the intro with a snare roll.
        song.Add(kick, 19, "X . . . X . . . X . X . X X X X");
        song.Add(snare, 19, ". . . . x . . . x . x . X x X X");

        const string hook =
            "E5 - . E5 D5 - C5 - D5 - E5 - . . A4 - " +
            "C5 - . C5 A4 - C5 - D5 - C5 - A4 - . . " +
            "G4 - . G4 C5 - E5 - G5 - E5 - D5 - C5 - " +
            "D5 - - - B4 - - - G4 - A4 - B4 - D5 - ";
        const string answer =
            "A5 - - - G5 - E5 - . . E5 - G5 - A5 - " +
            "C6 - - - A5 - F5 - . . F5 - A5 - C6 - " +
            "B5 - - - G5 - E5 - . . E5 - G5 - B5 - " +
            "D6 - - - B5 - G5 - A5 - - - G5 - - - ";
        song.Add(lead, 4, hook, times: 2, transpose: key);
        song.Add(lead, 12, answer, transpose: key);
        song.Add(lead, 16, answer, velocity: 0.7f, transpose: key - 12);
        return song;
    }

    /// <summary>
    /// Gives one note token and steps - 1 holds, so 16 fills a bar. A chord joined with '+' counts
    /// as one token.
    /// </summary>
    private static string Held(string note, int steps)
    {
        var sb = new StringBuilder(note);
        for (int i = 1; i < steps; i++) sb.Append(" -");
        return sb.ToString();
    }

    /// <summary>A bar of arpeggio over a chord's notes raised by some semitones; <paramref name="stride"/> 2 plays eighths.</summary>
    private static string Arpeggio(string[] chord, int up, int[] shape, int stride)
    {
        // Two octaves of the chord to pick from.
        var tones = new List<int>();
        // For A3, C4, E4 raised by 12, the list becomes A4, C5, E5, then A5, C6, E6; shape entries
        // index into it.
        foreach (var n in chord) tones.Add(Song.ParseNote(n) + up);
        foreach (var n in chord) tones.Add(Song.ParseNote(n) + up + 12);
        var sb = new StringBuilder();
        // The stride should divide 16: 2 gives eight notes with one hold each, but 3 would write
        // 18 tokens and spill into the next bar.
        for (int step = 0, i = 0; step < Song.STEPS_PER_BAR; step += stride, i++)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(NoteName(tones[shape[i % shape.Length] % tones.Count]));
            for (int k = 1; k < stride; k++) sb.Append(" -");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Indexed by semitones above C, matching ParseNote. Flats come back as sharps: Bb3 raised an
    /// octave is 70, written "A#4".
    /// </summary>
    private static readonly string[] s_names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>
    /// Inverse of Song.ParseNote, which puts C4 at 60: 69 gives 69 % 12 = 9, "A", and 69 / 12 - 1 =
    /// 4. Only 12 to 119 yield the octaves 0 to 8 that ParseNote accepts.
    /// </summary>
    private static string NoteName(int midi) => s_names[midi % 12] + (midi / 12 - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
