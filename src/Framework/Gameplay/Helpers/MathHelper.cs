namespace ZQGameplay;

/// <summary>Maps a value from one range onto another; 64-bit sums that hold at the ends of the range.</summary>
public static class MathHelper
{
    /// <summary>a + b, held at <see cref="long.MinValue"/> or <see cref="long.MaxValue"/> instead of wrapping.</summary>
    public static long AddSaturating(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow only when both have the same sign and the sum's sign differs from it.
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    /// <summary>a - b, held at the ends of the 64-bit range instead of wrapping.</summary>
    public static long SubtractSaturating(long a, long b)
    {
        long diff = unchecked(a - b);
        if (((a ^ b) & (a ^ diff)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return diff;
    }

    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>As <see cref="MapFloatUnclamped"/>, then held inside the output range, whichever way it runs.</summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float v = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        float lo = MathF.Min(outMin, outMax), hi = MathF.Max(outMin, outMax);
        if (v < lo) return lo;
        if (v > hi) return hi;
        return v;
    }
}
