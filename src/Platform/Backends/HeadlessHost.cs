namespace Platform;

/// <summary>An engine on a headless backend, stepped by hand: tests, simulations and tools run the game through it.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>An engine on a new headless backend; in memory (no files) unless the options name a data folder.</summary>
    public HeadlessHost(EngineOptions? options = null, float frameDelta = 1f / 60f)
    {
        Backend = new HeadlessBackend(frameDelta);
        Engine = new Engine(Backend, options ?? new EngineOptions { InMemory = true });
    }

    /// <summary>The backend: script input with <see cref="HeadlessBackend.Press"/>, <see cref="HeadlessBackend.Release"/>, <see cref="HeadlessBackend.Tap"/>.</summary>
    public HeadlessBackend Backend { get; }
    /// <summary>The engine it steps.</summary>
    public Engine Engine { get; }

    /// <summary>Runs one frame of the given delta (the backend's frame delta by default).</summary>
    public void Step(float? dt = null) => Engine.Frame(dt ?? Backend.FrameDelta);

    /// <summary>Runs a number of frames.</summary>
    public void Steps(int frames, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the scaled clock has advanced by the given seconds.</summary>
    public void Seconds(float seconds)
    {
        double end = Engine.Clock.Seconds + seconds - 1e-6;
        while (Engine.Clock.Seconds < end) Step();
    }

    /// <summary>Runs frames until a condition holds; false when it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Disposes the engine (settings are saved).</summary>
    public void Dispose() => Engine.Dispose();
}
