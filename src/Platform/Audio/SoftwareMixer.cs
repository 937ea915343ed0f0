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

    /// <summary>
    /// Gains of the two sides for a gain and a pan from -1 (left) to 1 (right): the centre plays both
    /// sides at the gain, a pan turns the far side down (at full pan it is silent), so panning never
    /// makes a sound louder than it was.
    /// </summary>
    public static (float left, float right) PanGains(float gain, float pan)
    {
        pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
        return (gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan));
    }

    /// <summary>Advances one voice by a number of output frames, adding it to the buffer when one is given. False when a non-looping voice has ended, or a fading one has faded out.</summary>
    public static bool Render(ref AudioVoice v, bool loop, float pitch, float gain, float pan, Span<float> stereo, int frames)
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
        var (toL, toR) = PanGains(gain, pan + v.Pan);
        float fromL = v.LastGainL < 0f ? toL : v.LastGainL;
        float fromR = v.LastGainR < 0f ? toR : v.LastGainR;
        bool releasing = v.ReleaseLeft > 0;
        int rampLeft;
        if (releasing)
        {
            // Fading out: the gain falls to 0 over the frames left of the fade, then the voice is over.
            toL = toR = 0f;
            rampLeft = v.ReleaseLeft;
            frames = Math.Min(frames, f + v.ReleaseLeft);
            v.ReleaseLeft -= frames - f;
        }
        else
        {
            rampLeft = fromL != toL || fromR != toR ? RAMP_FRAMES : 0;
        }
        double step = (double)clip.SampleRate / OUTPUT_RATE * pitch;
        bool mix = !stereo.IsEmpty && (fromL != 0f || fromR != 0f || toL != 0f || toR != 0f);
        float gl = fromL, gr = fromR;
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
            if (mix) MixSpan(clip, v.Position, step, loop, ref gl, ref gr, toL, toR, ref rampLeft, stereo.Slice(f * 2, count * 2));
            v.Position += count * step;
            f += count;
        }
        bool ramping = mix && rampLeft > 0;
        v.LastGainL = ramping ? gl : toL;
        v.LastGainR = ramping ? gr : toR;
        if (releasing && v.ReleaseLeft <= 0) return false;
        return loop || v.Position < n;
    }

    /// <summary>Mixes one stretch; each side's gain moves from where it stands to its target over the ramp frames left.</summary>
    private static void MixSpan(AudioClip clip, double position, double step, bool loop, ref float gl, ref float gr, float toL, float toR, ref int rampLeft, Span<float> dst)
    {
        var data = clip.Raw;
        int n = clip.FrameCount;
        int frames = dst.Length / 2;
        float l = gl, r = gr;
        float dl = rampLeft > 0 ? (toL - l) / rampLeft : 0f;
        float dr = rampLeft > 0 ? (toR - r) / rampLeft : 0f;
        bool mono = clip.Channels == 1;
        for (int k = 0; k < frames; k++)
        {
            if (rampLeft > 0)
            {
                l += dl;
                r += dr;
                if (--rampLeft == 0)
                {
                    l = toL;
                    r = toR;
                }
            }
            double p = position + k * step;
            int i = (int)p;
            if (i >= n) i = n - 1; // rounding at the clip's end
            float frac = (float)(p - i);
            int j = i + 1 < n ? i + 1 : loop ? 0 : i;
            if (mono)
            {
                float s = data[i] + (data[j] - data[i]) * frac;
                dst[2 * k] += s * l;
                dst[2 * k + 1] += s * r;
            }
            else
            {
                dst[2 * k] += (data[2 * i] + (data[2 * j] - data[2 * i]) * frac) * l;
                dst[2 * k + 1] += (data[2 * i + 1] + (data[2 * j + 1] - data[2 * i + 1]) * frac) * r;
            }
        }
        gl = rampLeft > 0 ? l : toL;
        gr = rampLeft > 0 ? r : toR;
    }
}
