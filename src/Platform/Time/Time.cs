namespace Platform;

/// <summary>Time of the running engine. Inside a fixed step, DeltaTime is the fixed step.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    public static float DeltaTime => C.InFixedStep ? Clock.FIXED_DELTA : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FIXED_DELTA;

    /// <summary>Real seconds of this frame for effects (confetti, pulses): 0 while time is stopped, whatever the scale.</summary>
    public static float EffectDeltaTime => C.EffectDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Seconds => (float)C.Seconds;

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledSeconds => (float)C.UnscaledSeconds;

    public static int FrameCount => C.FrameCount;

    /// <summary>The game's chosen pace; a stop reason stops time without changing it.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>True while something (a menu, a dialog) holds time stopped.</summary>
    public static bool IsStopped => C.IsStopped;

    /// <summary>Stops game time for a named reason; it runs again once every reason has let go.</summary>
    public static bool StopFor(string reason) => C.StopFor(reason);

    public static bool ResumeFor(string reason) => C.ResumeFor(reason);

    public static bool IsStoppedFor(string reason) => C.IsStoppedFor(reason);
}
