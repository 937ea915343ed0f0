/*
 * Checks the mixer's output in two ways: some tests record a run to a WAV file and read the
 * samples back, others call Render themselves and inspect the float buffer. Most play a constant
 * level of 0.5, so the expected output is a known number and a click shows up as a jump between
 * neighbouring samples. Rendered buffers are interleaved stereo, left at even indexes and right at
 * odd ones, which is why comparisons step back by two.
 */
using System.Buffers.Binary;
using Platform;

namespace Platform.Tests.Audio;

/// <summary>What reaches the speakers or the recording: limited, click-free, and as long as the run.</summary>
public sealed class MixOutputTests : IDisposable
{
    private readonly List<string> m_files = new();

    public void Dispose()
    {
        foreach (var f in m_files) File.Delete(f);
    }

    /// <summary>
    /// Only picks a name and lists it for Dispose; no file is made here. File.Delete accepts a
    /// missing file, so a recording that never started needs no special case.
    /// </summary>
    private string TempWav()
    {
        string path = Path.Combine(Path.GetTempPath(), $"gl-mix-{Guid.NewGuid():N}.wav");
        m_files.Add(path);
        return path;
    }

    /// <summary>
    /// Expects a plain 44-byte header with the samples right behind it. The size checks hold only
    /// for a finished file, so call StopRecording first. The returned samples are interleaved:
    /// divide their count by the channels to get frames.
    /// </summary>
    private static (int rate, int channels, short[] samples) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20))); // PCM
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, data);
        var s = new short[data / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)), s);
    }

    private static AudioSource Source(AudioClip clip, float volume = 1f, bool loop = false)
    {
        var s = new SceneObject("s").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }

    [Theory]
    [InlineData(44100, 2)]
    [InlineData(22050, 1)]
    [InlineData(16000, 1)]
    public void A_recording_is_as_long_as_the_frames_and_keeps_the_level(int rate, int channels)
    {
        using var host = new TestHost();
        string path = TempWav();
        AudioModule.Of(host.Engine).StartRecording(path, rate, channels);
        // Looped, so the level lasts to the end of the run and the tail can be measured.
        Source(AudioClip.Create("dc", Enumerable.Repeat(0.5f, 44100).ToArray()), loop: true).Play();
        host.Steps(60);
        AudioModule.Of(host.Engine).StopRecording();
        var (r, c, s) = Read(path);
        Assert.Equal((rate, channels), (r, c));
        // Sixty steps are one second, so 22050 Hz must give 22048 to 22052 frames.
        Assert.InRange(s.Length / c, rate - 2, rate + 2); // one second of frames
        Assert.InRange(s[^10] / 32767f, 0.49f, 0.51f);
    }

    [Fact]
    public void A_pile_of_loud_voices_is_limited_below_full_scale_without_hard_clipping()
    {
        using var host = new TestHost();
        string path = TempWav();
        AudioModule.Of(host.Engine).StartRecording(path);
        var boom = Synth.ToClip("boom", Synth.Tone(Waveform.Sine, 110f, 0.5f, 0.9f));
        for (int i = 0; i < 32; i++) Source(boom).Play();
        host.Steps(30);
        // A gain under 0.1 proves that the voices really added up to far more than full scale, so
        // the limiter had work to do.
        Assert.True(AudioModule.Of(host.Engine).TakeMinLimiterGain() < 0.1f);
        AudioModule.Of(host.Engine).StopRecording();
        var (_, _, s) = Read(path);
        // Widened to int because Math.Abs throws on the lowest short, -32768.
        int peak = s.Max(x => Math.Abs((int)x));
        // The ceiling is 0.99 of full scale, 32439, plus one for rounding. The floor of 25000
        // catches a limiter that turns the sound down too far.
        Assert.InRange(peak, 25000, (int)(0.99f * 32767) + 1);
        // Still a sine: no flat tops of clipped samples.
        int flat = 0, longest = 0;
        for (int i = 2; i < s.Length; i += 2)
        {
            // Counts repeats of the previous sample in the same channel above 0.97 of full scale.
            // The rounded crest of a sine may repeat a little, hence the allowance of 3.
            flat = Math.Abs(s[i]) > 0.97f * 32767 && s[i] == s[i - 2] ? flat + 1 : 0;
            longest = Math.Max(longest, flat);
        }
        Assert.True(longest <= 3, $"{longest} equal samples near full scale in a row");
    }

    [Fact]
    public void Stopping_a_sound_or_taking_its_one_shot_voice_fades_it_out_instead_of_clicking()
    {
        using var host = new TestHost();
        var module = AudioModule.Of(host.Engine);
        var tone = AudioClip.Create("level", Enumerable.Repeat(0.5f, 44100).ToArray());
        var s = Source(tone);
        s.Play();
        var buffer = new float[2 * 512];
        module.Render(buffer, 512, skipFresh: false);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Cleared so that nothing from the first block can pass for output of the second.
        Array.Clear(buffer);
        module.Render(buffer, 512, skipFresh: false);
        // A steady level fades out over the release in small steps, then silence.
        Assert.InRange(buffer[0], 0.49f, 0.5f);
        // Steps under 0.01 mean that the fall from 0.5 to silence takes more than 50 frames.
        for (int i = 2; i < buffer.Length; i += 2) Assert.True(Math.Abs(buffer[i] - buffer[i - 2]) < 0.01f);
        Assert.All(buffer[(2 * SoftwareMixer.RELEASE_FRAMES)..], x => Assert.Equal(0f, x));

        // One shot more than the limit, so the last has to take over a voice in use. Rendering
        // between shots lets each one sound first. The release must outlast the 64 frames rendered
        // after the takeover, or no fading tail is left to find.
        for (int i = 0; i < AudioSource.MAX_ONE_SHOTS + 1; i++)
        {
            s.PlayOneShot(tone);
            module.Render(buffer, 64, skipFresh: false);
        }
        Assert.Equal(AudioSource.MAX_ONE_SHOTS, s.ActiveOneShots);
        Assert.NotNull(s.m_tails);
        Assert.Contains(s.m_tails!, v => v.Active && v.ReleaseLeft > 0); // the oldest is fading, not cut
    }

    /// <summary>
    /// The two pans add up and are held to -1..1; the side turned away from loses level while the
    /// other stays at 1. So -0.5 gives 1 and 0.5, 0.5 + 0.5 gives 0 and 1, and -3 counts as -1.
    /// </summary>
    [Theory]
    // source pan, one-shot pan (NaN: played as the source's clip), clip channels, then the left and right gains heard
    [InlineData(0f, float.NaN, 1, 1f, 1f)]
    [InlineData(-0.5f, float.NaN, 1, 1f, 0.5f)]
    [InlineData(1f, float.NaN, 1, 0f, 1f)]
    [InlineData(-1f, float.NaN, 2, 1f, 0f)]
    [InlineData(0f, -0.5f, 1, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1, 0f, 1f)]
    [InlineData(-3f, 0f, 1, 1f, 0f)] // held within the field
    public void A_sound_placed_to_one_side_comes_out_on_that_side_and_never_louder(float sourcePan, float shotPan, int channels, float left, float right)
    {
        using var host = new TestHost();
        var module = AudioModule.Of(host.Engine);
        // The length counts samples over all channels, so a stereo clip also lasts 4410 frames,
        // longer than both renders together.
        var level = AudioClip.Create("level", Enumerable.Repeat(0.5f, 4410 * channels).ToArray(), channels);
        var s = Source(level);
        s.PanStereo = sourcePan;
        if (float.IsNaN(shotPan)) s.Play();
        else s.PlayOneShot(level, 1f, shotPan);
        var buffer = new float[2 * 512];
        module.Render(buffer, 512, skipFresh: false);
        Assert.Equal(0.5f * left, buffer[2 * 400], 4);
        Assert.Equal(0.5f * right, buffer[2 * 400 + 1], 4);

        // Moving it glides over a few milliseconds rather than stepping (a click).
        s.PanStereo = -s.PanStereo;
        Array.Clear(buffer);
        module.Render(buffer.AsSpan(0, 2 * 128), 128, skipFresh: false);
        // Under 0.02 a step, a channel going from 0.5 to 0 needs more than 25 frames.
        for (int i = 2; i < 2 * 128; i++) Assert.True(Math.Abs(buffer[i] - buffer[i - 2]) < 0.02f);
    }

    /// <summary>A disk with room for a few blocks, then full.</summary>
    private sealed class FillingDisk(int room) : MemoryStream
    {
        /// <summary>
        /// Refuses before storing anything. The check uses Length and not Position, so on a nearly
        /// full disk even rewriting the header can fail.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void A_recording_that_runs_out_of_disk_stops_with_one_error_and_the_game_goes_on()
    {
        GameLog.Clear();
        var host = new TestHost();
        // 16 KB holds at most 4096 frames of 16-bit stereo, far less than the two seconds that 120
        // steps produce.
        AudioModule.Of(host.Engine).StartRecording(new WavRecorder(new FillingDisk(16 * 1024), "full.wav", SoftwareMixer.OUTPUT_RATE, 2));
        Source(AudioClip.Create("dc", Enumerable.Repeat(0.5f, 44100).ToArray()), loop: true).Play();
        host.Steps(120);
        // Read before Dispose, to tell the error of the failed write from any that closing might
        // add.
        int errors = GameLog.ErrorCount;
        host.Dispose(); // finishing the file fails too, quietly after the first error
        Assert.Equal(1, errors);
        Assert.Equal(1, GameLog.ErrorCount);
    }

    [Theory]
    [InlineData("FILE/a.wav", "")]                           // its folder is a file
    [InlineData("FIFO", "it is a FIFO, not a regular file")]  // never renamed over
    public void Recording_where_no_file_can_be_made_is_an_error_that_names_it(string path, string message)
    {
        using var host = new TestHost();
        string file = TempWav();
        File.WriteAllText(file, "");
        // FILE becomes the path of an existing file, so the recording's folder can't exist. FIFO
        // is swapped below for a fresh path where mkfifo makes a pipe.
        path = path.Replace("FILE", file);
        if (path == "FIFO")
        {
            path = TempWav();
            using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path });
            mk.WaitForExit();
        }
        var e = Assert.ThrowsAny<IOException>(() => AudioModule.Of(host.Engine).StartRecording(path));
        Assert.Contains(message, e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioModule.Of(host.Engine).StartRecording(TempWav(), 96000));
        // Neither failed start may leave a recording marked as running.
        Assert.Null(AudioModule.Of(host.Engine).RecordingPath);
        // The mask keeps the file type bits of the Unix mode, where 0x1000 is a FIFO: the pipe
        // must still be there, not replaced by a file.
        if (message.Length > 0) Assert.Equal(0x1000u, (FileStatus.Of(path)?.Mode ?? 0) & 0xF000);
    }
}
