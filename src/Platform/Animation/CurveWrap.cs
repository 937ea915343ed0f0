namespace Platform;

/// <summary>What a curve does outside its first and last key.</summary>
public enum CurveWrap
{
    /// <summary>Holds the first or last key's value.</summary>
    Clamp,

    /// <summary>Repeats the keyed span.</summary>
    Loop,

    /// <summary>Repeats the keyed span forwards, then backwards.</summary>
    PingPong,
}
