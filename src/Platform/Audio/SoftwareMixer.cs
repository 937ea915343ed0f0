namespace Platform;

/// <summary>
/// Mixes voices into a stereo float buffer at the output rate, resampling each clip by its rate
/// and the source's pitch with linear interpolation. The same routine only advances the voices
/// when there is no buffer (the silent path), so both paths agree on every position.
/// </summary>
internal static class SoftwareMixer
{
    public const int OUTPUT_RATE = 44100;

    /// <summary>Advances one voice by a number of output frames, adding it to the buffer when one is given. False when a non-looping voice has ended.</summary>
    public static bool Render(ref AudioVoice v, bool loop, float pitch, float gain, Span<float> stereo, int frames)
    {
        var clip = v.Clip;
        if (clip is null || !v.Active) return false;
        int f = 0;
        if (v.Delay > 0)
        {
            long wait = Math.Min(v.Delay, frames);
            v.Delay -= wait;
            f = (int)wait;
        }
        int n = clip.FrameCount;
        if (n == 0) return false;
        double step = (double)clip.SampleRate / OUTPUT_RATE * pitch;
        bool mix = !stereo.IsEmpty && gain != 0f;
        while (f < frames)
        {
            if (v.Position >= n)
            {
                if (!loop) return false;
                v.Position %= n;
            }
            int count = frames - f;
            if (step > 0)
            {
                double untilEnd = Math.Ceiling((n - v.Position) / step);
                if (untilEnd < count) count = Math.Max(1, (int)untilEnd);
            }
            if (mix) MixSpan(clip, v.Position, step, loop, gain, stereo.Slice(f * 2, count * 2));
            v.Position += count * step;
            f += count;
        }
        return loop || v.Position < n;
    }

    private static void MixSpan(AudioClip clip, double position, double step, bool loop, float gain, Span<float> dst)
    {
        var data = clip.Raw;
        int n = clip.FrameCount;
        int frames = dst.Length / 2;
        if (clip.Channels == 1)
        {
            for (int k = 0; k < frames; k++)
            {
                double p = position + k * step;
                int i = (int)p;
                if (i >= n) i = n - 1; // rounding at the clip's end
                float frac = (float)(p - i);
                int j = i + 1 < n ? i + 1 : loop ? 0 : i;
                float s = (data[i] + (data[j] - data[i]) * frac) * gain;
                dst[2 * k] += s;
                dst[2 * k + 1] += s;
            }
        }
        else
        {
            for (int k = 0; k < frames; k++)
            {
                double p = position + k * step;
                int i = (int)p;
                if (i >= n) i = n - 1; // rounding at the clip's end
                float frac = (float)(p - i);
                int j = i + 1 < n ? i + 1 : loop ? 0 : i;
                dst[2 * k] += (data[2 * i] + (data[2 * j] - data[2 * i]) * frac) * gain;
                dst[2 * k + 1] += (data[2 * i + 1] + (data[2 * j + 1] - data[2 * i + 1]) * frac) * gain;
            }
        }
    }

    /// <summary>Clamps a mixed buffer into -1..1.</summary>
    public static void Limit(Span<float> stereo)
    {
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = stereo[i];
            stereo[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
    }
}
