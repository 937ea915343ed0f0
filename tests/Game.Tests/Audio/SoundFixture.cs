using System.Buffers.Binary;
using System.Numerics;
using Platform;
using UI;

namespace Game.Tests.Audio;

/// <summary>Loudness of a recorded run, in windows of the run's frames.</summary>
internal static class Wav
{
    public const int FRAME_SAMPLES = 735; // 1/60 s at 44,100 Hz

    /// <summary>Mono samples (the mean of the two sides) of a 16-bit WAV file, with its rate.</summary>
    public static (float[] samples, int rate) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        int frames = data / (2 * channels);
        var s = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * (i * channels + c)));
            s[i] = sum / channels / 32767f;
        }
        return (s, rate);
    }

    /// <summary>The two sides of a 16-bit stereo WAV file.</summary>
    public static (float[] left, float[] right) ReadStereo(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        int frames = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)) / 4;
        var l = new float[frames];
        var r = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 4 * i)) / 32767f;
            r[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(46 + 4 * i)) / 32767f;
        }
        return (l, r);
    }

    /// <summary>Side over mid (RMS of (l - r) / 2 against RMS of (l + r) / 2) over run frames [from, to): 0 for a mono mix.</summary>
    public static float SideOverMid(float[] l, float[] r, int fromFrame, int toFrame)
    {
        int a = Math.Clamp(fromFrame * FRAME_SAMPLES, 0, l.Length), b = Math.Clamp(toFrame * FRAME_SAMPLES, 0, l.Length);
        double side = 0, mid = 0;
        for (int i = a; i < b; i++)
        {
            double m = (l[i] + r[i]) / 2, d = (l[i] - r[i]) / 2;
            mid += m * m;
            side += d * d;
        }
        return mid > 0 ? (float)Math.Sqrt(side / mid) : 0f;
    }

    public static float Db(float rms) => 20f * MathF.Log10(MathF.Max(rms, 1e-9f));

    /// <summary>Root mean square over run frames [from, to).</summary>
    public static float Rms(float[] s, int fromFrame, int toFrame)
    {
        int a = Math.Clamp(fromFrame * FRAME_SAMPLES, 0, s.Length), b = Math.Clamp(toFrame * FRAME_SAMPLES, 0, s.Length);
        if (b <= a) return 0f;
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>The longest run of samples at (or within a hair of) full scale.</summary>
    public static int LongestFullScaleRun(float[] s)
    {
        int run = 0, longest = 0;
        foreach (var x in s)
        {
            run = MathF.Abs(x) >= 0.998f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }
}

/// <summary>Taps the start screen and then holds through everything, bombs included.</summary>
internal sealed class GreedyHand : IPointerSource
{
    private int m_frame;

    public void Read(ref bool held, ref Vector2 position)
    {
        position = Platform.Screen.Size * 0.5f;
        held = ScreenManager.Instance?.GetCurrentScreen() is StartScreen ? (m_frame++ / 10) % 2 == 1 : true;
    }
}
