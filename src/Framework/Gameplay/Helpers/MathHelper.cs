namespace ZQGameplay;

/// <summary>Maps a value from one range onto another.</summary>
public static class MathHelper
{
    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>As <see cref="MapFloatUnclamped"/>, then held inside [outMin, outMax].</summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float v = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        if (v < outMin) return outMin;
        if (v > outMax) return outMax;
        return v;
    }
}
