namespace Platform;

/// <summary>
/// Mixes voices into a stereo float buffer at the output rate, resampling each clip by its rate
/// and the source's pitch with linear interpolation. The same routine only advances the voices
/// when there is no buffer (the silent path), so both paths agree on every position. A change of
/// gain between calls ramps over <see cref="RAMP_FRAMES"/>, so fades and mutes never click.
/// </summary>
internal static class SoftwareMixer
{
    public const int OUTPUT_RATE = 44100;

    /// <summary>Output frames over which a gain change is spread (1.5 ms).</summary>
    public const int RAMP_FRAMES = 64;

    /// <summary>Output frames a voice cut short takes to fade out (5 ms).</summary>
    public const int RELEASE_FRAMES = 220;

    /// <summary>Advances one voice by a number of output frames, adding it to the buffer when one is given. False when a non-looping voice has ended, or a fading one has faded out.</summary>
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
        float from = v.LastGain < 0f ? gain : v.LastGain;
        bool releasing = v.ReleaseLeft > 0;
        int rampLeft;
        if (releasing)
        {
            // Fading out: the gain falls to 0 over the frames left of the fade, then the voice is over.
            gain = 0f;
            rampLeft = v.ReleaseLeft;
            frames = Math.Min(frames, f + v.ReleaseLeft);
            v.ReleaseLeft -= frames - f;
        }
        else
        {
            rampLeft = from != gain ? RAMP_FRAMES : 0;
        }
        double step = (double)clip.SampleRate / OUTPUT_RATE * pitch;
        bool mix = !stereo.IsEmpty && (from != 0f || gain != 0f);
        float g = from;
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
            if (mix) g = MixSpan(clip, v.Position, step, loop, g, gain, ref rampLeft, stereo.Slice(f * 2, count * 2));
            v.Position += count * step;
            f += count;
        }
        v.LastGain = mix && rampLeft > 0 ? g : gain;
        if (releasing && v.ReleaseLeft <= 0) return false;
        return loop || v.Position < n;
    }

    /// <summary>Mixes one stretch; the gain moves from <paramref name="from"/> to <paramref name="to"/> over the ramp frames left. Returns the gain reached.</summary>
    private static float MixSpan(AudioClip clip, double position, double step, bool loop, float from, float to, ref int rampLeft, Span<float> dst)
    {
        var data = clip.Raw;
        int n = clip.FrameCount;
        int frames = dst.Length / 2;
        float g = from;
        float dg = rampLeft > 0 ? (to - from) / rampLeft : 0f;
        bool mono = clip.Channels == 1;
        for (int k = 0; k < frames; k++)
        {
            if (rampLeft > 0)
            {
                g += dg;
                if (--rampLeft == 0) g = to;
            }
            double p = position + k * step;
            int i = (int)p;
            if (i >= n) i = n - 1; // rounding at the clip's end
            float frac = (float)(p - i);
            int j = i + 1 < n ? i + 1 : loop ? 0 : i;
            if (mono)
            {
                float s = (data[i] + (data[j] - data[i]) * frac) * g;
                dst[2 * k] += s;
                dst[2 * k + 1] += s;
            }
            else
            {
                dst[2 * k] += (data[2 * i] + (data[2 * j] - data[2 * i]) * frac) * g;
                dst[2 * k + 1] += (data[2 * i + 1] + (data[2 * j + 1] - data[2 * i + 1]) * frac) * g;
            }
        }
        return rampLeft > 0 ? g : to;
    }
}
