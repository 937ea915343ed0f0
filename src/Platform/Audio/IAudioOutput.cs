namespace Platform;

/// <summary>Where mixed sound goes: a sound device, or nowhere (the audio clock still runs).</summary>
internal interface IAudioOutput : IDisposable
{
    bool HasDevice { get; }

    /// <summary>Called once per frame with real seconds passed: renders or advances the module's voices.</summary>
    void Pump(AudioModule module, float unscaledDt);
}
