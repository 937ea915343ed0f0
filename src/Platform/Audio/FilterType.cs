namespace Platform;

/// <summary>Response of <see cref="Synth.Filter"/>.</summary>
public enum FilterType
{
    LowPass,
    HighPass,
    BandPass,
}
