namespace Platform;

/// <summary>Time of the running engine. Inside a fixed step, DeltaTime is the fixed step.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    public static float DeltaTime => C.InFixedStep ? Clock.FIXED_DELTA : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FIXED_DELTA;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Seconds => (float)C.Seconds;

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledSeconds => (float)C.UnscaledSeconds;

    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
