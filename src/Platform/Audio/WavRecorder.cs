using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// Writes the mixer's output to a 16-bit PCM WAV file, at the mixer's rate or lower (low-pass
/// filtered first, so a small file does not alias) and in stereo or mono. The header's lengths
/// are filled in when it is closed, and only then does the file appear at its name (see <see cref="OutputFile"/>).
/// </summary>
internal sealed class WavRecorder : IDisposable
{
    private const int HEADER_BYTES = 44;

    private readonly OutputFile.Writer? m_output;
    private readonly Stream m_file;
    private readonly int m_rate;
    private readonly int m_channels;
    private readonly double m_step;        // input frames per output frame
    private readonly byte[] m_bytes = new byte[4096];
    private int m_byteCount;
    private long m_dataBytes;
    private double m_phase;                // position of the next output frame, in input frames from the previous one
    private float m_prevL, m_prevR;
    private readonly Biquad[] m_filters;
    private bool m_closed;

    public WavRecorder(string path, int sampleRate, int channels) : this(OutputFile.Begin(Checked(path, sampleRate, channels)), null, sampleRate, channels)
    {
    }

    /// <summary>Records into a stream of the caller's (tests: a disk that fills up).</summary>
    internal WavRecorder(Stream stream, string path, int sampleRate, int channels) : this(null, (stream, Checked(path, sampleRate, channels)), sampleRate, channels)
    {
    }

    private WavRecorder(OutputFile.Writer? output, (Stream Stream, string Path)? given, int sampleRate, int channels)
    {
        m_rate = sampleRate;
        m_channels = channels;
        m_step = (double)SoftwareMixer.OUTPUT_RATE / sampleRate;
        m_phase = 1.0;
        m_filters = sampleRate < SoftwareMixer.OUTPUT_RATE
            ? new[] { Biquad.LowPass(0.45f * sampleRate, 0.541f), Biquad.LowPass(0.45f * sampleRate, 1.307f) }
            : Array.Empty<Biquad>();
        m_output = output;
        m_file = output?.Stream ?? given!.Value.Stream;
        Path = output?.Path ?? given!.Value.Path;
        try
        {
            m_file.Write(new byte[HEADER_BYTES]);
        }
        catch (IOException)
        {
            Drop();
            throw;
        }
    }

    public string Path { get; }
    public int SampleRate => m_rate;
    public int Channels => m_channels;

    /// <summary>Frames written so far.</summary>
    public long Frames => m_dataBytes / (2 * m_channels);

    public double Seconds => (double)Frames / m_rate;

    /// <summary>Appends interleaved stereo at the mixer's rate.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (m_closed || m_failed) return;
        int frames = stereo.Length / 2;
        for (int k = 0; k < frames; k++)
        {
            float l = stereo[2 * k], r = stereo[2 * k + 1];
            for (int f = 0; f < m_filters.Length; f++) m_filters[f].Process(ref l, ref r);
            if (m_step == 1.0)
            {
                Emit(l, r);
                continue;
            }
            // Output frames that fall between the previous input frame and this one.
            while (m_phase <= 1.0)
            {
                float t = (float)m_phase;
                Emit(m_prevL + (l - m_prevL) * t, m_prevR + (r - m_prevR) * t);
                m_phase += m_step;
            }
            m_phase -= 1.0;
            m_prevL = l;
            m_prevR = r;
        }
    }

    private void Emit(float l, float r)
    {
        if (m_byteCount + 4 > m_bytes.Length) FlushBytes();
        if (m_channels == 1)
        {
            Put(0.5f * (l + r));
        }
        else
        {
            Put(l);
            Put(r);
        }
    }

    private void Put(float s)
    {
        int v = (int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        BinaryPrimitives.WriteInt16LittleEndian(m_bytes.AsSpan(m_byteCount), (short)v);
        m_byteCount += 2;
        m_dataBytes += 2;
    }

    private void FlushBytes()
    {
        if (m_failed)
        {
            m_byteCount = 0;
            return;
        }
        try
        {
            m_file.Write(m_bytes, 0, m_byteCount);
        }
        catch (IOException e)
        {
            // A full disk ends the recording, once and said so, rather than failing every frame.
            m_failed = true;
            GameLog.Error($"Recording to {Path} stopped: {e.Message}");
        }
        m_byteCount = 0;
    }

    /// <summary>True once a write failed; the file then holds what was written before.</summary>
    public bool Failed => m_failed;

    private bool m_failed;

    /// <summary>Writes what is buffered and fills in the header (with the length that reached the file).</summary>
    public void Dispose()
    {
        if (m_closed) return;
        m_closed = true;
        try
        {
            FlushBytes();
            if (m_failed) m_dataBytes = Math.Max(0, m_file.Length - HEADER_BYTES) & ~1L;
            Span<byte> h = stackalloc byte[HEADER_BYTES];
            long data = Math.Min(m_dataBytes, uint.MaxValue - HEADER_BYTES);
            "RIFF"u8.CopyTo(h);
            BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(data + HEADER_BYTES - 8));
            "WAVE"u8.CopyTo(h[8..]);
            "fmt "u8.CopyTo(h[12..]);
            BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
            BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
            BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)m_channels);
            BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)m_rate);
            BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(m_rate * m_channels * 2));
            BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(m_channels * 2));
            BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
            "data"u8.CopyTo(h[36..]);
            BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)data);
            m_file.Position = 0;
            m_file.Write(h);
            m_output?.Commit();
            Drop();
        }
        catch (IOException e)
        {
            if (!m_failed) GameLog.Error($"Recording to {Path} could not be finished: {e.Message}");
            m_failed = true;
            Drop(); // uncommitted, a file without its header is no recording: nothing is left at the name
        }
    }

    // The arguments are checked before the file is made, so a refusal leaves nothing behind.
    private static string Checked(string path, int sampleRate, int channels)
    {
        if (sampleRate < 8000 || sampleRate > SoftwareMixer.OUTPUT_RATE)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"a recording runs at 8000 to {SoftwareMixer.OUTPUT_RATE} Hz");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a recording is mono (1) or stereo (2)");
        return path;
    }

    private void Drop()
    {
        if (m_output is not null) m_output.Dispose();
        else m_file.Dispose();
    }

    /// <summary>A second-order low-pass section (stereo state).</summary>
    private sealed class Biquad
    {
        private readonly float m_b0, m_b1, m_b2, m_a1, m_a2;
        private float m_l1, m_l2, m_r1, m_r2;

        private Biquad(float b0, float b1, float b2, float a1, float a2)
        {
            m_b0 = b0; m_b1 = b1; m_b2 = b2; m_a1 = a1; m_a2 = a2;
        }

        public static Biquad LowPass(float cutoff, float q)
        {
            double w = 2 * Math.PI * cutoff / SoftwareMixer.OUTPUT_RATE;
            double alpha = Math.Sin(w) / (2 * q);
            double cos = Math.Cos(w);
            double a0 = 1 + alpha;
            return new Biquad((float)((1 - cos) / 2 / a0), (float)((1 - cos) / a0), (float)((1 - cos) / 2 / a0),
                (float)(-2 * cos / a0), (float)((1 - alpha) / a0));
        }

        // Transposed direct form II.
        public void Process(ref float l, ref float r)
        {
            float yl = m_b0 * l + m_l1;
            m_l1 = m_b1 * l - m_a1 * yl + m_l2;
            m_l2 = m_b2 * l - m_a2 * yl;
            float yr = m_b0 * r + m_r1;
            m_r1 = m_b1 * r - m_a1 * yr + m_r2;
            m_r2 = m_b2 * r - m_a2 * yr;
            l = yl;
            r = yr;
        }
    }
}
