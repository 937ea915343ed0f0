/*
 * Checks the music code from note text to rendered samples. Note names must parse to MIDI numbers,
 * and a pattern that overruns its song must be refused as it is added. Rendered songs are then
 * measured as interleaved left and right floats, for a smooth loop point, loudness and stereo
 * width.
 */
using Platform;

namespace Game.Tests.Audio;

public sealed class MusicTests
{
    /// <summary>
    /// An octave starts at 12 * (octave + 1), so F#5 is 72 + 6 = 78 and Bb3 is 48 + 10 = 58.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("c0", 12)]
    public void Note_names_are_midi_numbers(string name, int midi) => Assert.Equal(midi, Song.ParseNote(name));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C9")]
    [InlineData("Cx4")]
    public void A_bad_note_is_refused_by_name(string name)
    {
        var e = Assert.Throws<FormatException>(() => Song.ParseNote(name));
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void A_pattern_that_runs_past_the_song_is_refused()
    {
        // Five repeats of four steps make 20 steps, more than the single bar holds.
        var song = new Song("short", 120f, 1);
        var e = Assert.Throws<ArgumentException>(() => song.Add(new LeadInstrument(), 0, "C4 - - -", times: 5));
        Assert.Contains("past the song's 1 bars", e.Message);
    }

    [Fact]
    public void Held_notes_last_and_ringing_tails_wrap_round_into_a_seamless_loop()
    {
        var song = new Song("loop", 120f, 1).Add(new PadInstrument(), 0, ". . . . . . . . . . . . C4 - - -");
        var s = song.Render();
        // The exact length shows that the release tail is folded in, not appended.
        Assert.Equal(2 * (int)Math.Round(song.Seconds * Synth.SAMPLE_RATE), s.Length); // stereo frames
        // The pad's release rings past the end and comes back at the start, on both sides.
        Assert.True(s[..4000].Max(MathF.Abs) > 0.05f);
        // s[^2] and s[0] are both left samples, s[^1] and s[1] both right.
        Assert.True(MathF.Abs(s[^2] - s[0]) < 0.05f);
        Assert.True(MathF.Abs(s[^1] - s[1]) < 0.05f);
    }

    [Fact]
    public void The_two_songs_are_long_distinct_loops_with_no_silent_stretch()
    {
        foreach (var song in new[] { MusicTracks.Menu(), MusicTracks.InPlay() })
        {
            Assert.True(song.Seconds >= 30, $"{song.Name} lasts {song.Seconds} s");
            var s = song.Render();
            Assert.True(MathF.Abs(s[^2] - s[0]) < 0.1f && MathF.Abs(s[^1] - s[1]) < 0.1f, $"{song.Name} jumps at its loop point");
            // 44100 floats are 22050 stereo frames, half a second; a shorter remainder at the end
            // goes unmeasured.
            for (int at = 0; at + 44100 <= s.Length; at += 44100)
            {
                double sum = 0, side = 0;
                for (int i = at; i < at + 44100; i += 2)
                {
                    double mid = (s[i] + s[i + 1]) / 2, d = (s[i] - s[i + 1]) / 2;
                    sum += mid * mid;
                    side += d * d;
                }
                // Passing this also means sum is above zero for the division below.
                Assert.True(Math.Sqrt(sum / 22050) > 0.04, $"{song.Name} is near silent at {at / 88200f:F1} s");
                // Its instruments stand across the field: never a mono half second.
                Assert.True(Math.Sqrt(side / sum) > 0.03, $"{song.Name} is mono at {at / 88200f:F1} s");
            }
        }
        Assert.NotEqual(MusicTracks.Menu().Bpm, MusicTracks.InPlay().Bpm);
    }
}
