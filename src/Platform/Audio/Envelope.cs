namespace Platform;

/// <summary>
/// Attack, decay, sustain, release: the loudness of a note over its length. The level rises to 1
/// over the attack, falls to the sustain level over the decay, holds, and fades to 0 over the
/// release at the end of the note. Times in seconds, sustain as a level 0..1.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free note: 5 ms in, full level, 20 ms out.</summary>
    public static Envelope Pluck => new(0.005f, 0f, 1f, 0.02f);

    /// <summary>Level at a time into a note of the given length.</summary>
    public float LevelAt(float time, float noteLength)
    {
        if (time < 0f || time > noteLength) return 0f;
        float releaseStart = MathF.Max(0f, noteLength - Release);
        if (time < releaseStart || Release <= 0f) return Held(time);
        return Held(releaseStart) * MathUtil.Clamp01(1f - (time - releaseStart) / Release);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }

    internal void Validate()
    {
        if (!(Attack >= 0f) || !(Decay >= 0f) || !(Release >= 0f) || !float.IsFinite(Attack + Decay + Release))
            throw new ArgumentException($"Envelope times must be finite and not negative ({this}).");
        if (!(Sustain >= 0f && Sustain <= 1f)) throw new ArgumentException($"Envelope sustain is a level from 0 to 1 ({Sustain}).");
    }
}
