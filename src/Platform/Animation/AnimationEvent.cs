namespace Platform;

/// <summary>
/// A call at a time of a clip: the method of that name on the animator's object's components,
/// with no argument or one string, float or int.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "an event's time is 0 or more seconds");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }
    public AnimationEventParameter Parameter { get; private init; }
    public string StringParameter { get; private init; } = "";
    public float FloatParameter { get; private init; }
    public int IntParameter { get; private init; }

    public static AnimationEvent WithString(float time, string functionName, string value) =>
        new(time, functionName) { Parameter = AnimationEventParameter.String, StringParameter = value ?? "" };

    public static AnimationEvent WithFloat(float time, string functionName, float value) =>
        new(time, functionName) { Parameter = AnimationEventParameter.Float, FloatParameter = value };

    public static AnimationEvent WithInt(float time, string functionName, int value) =>
        new(time, functionName) { Parameter = AnimationEventParameter.Int, IntParameter = value };

    public override string ToString() => $"{FunctionName}@{Time}";
}
