namespace Platform;

/// <summary>An engine on a headless backend, stepped by hand: tests, simulations and tools run the game through it.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameDelta = 1f / 60f)
    {
        Backend = new HeadlessBackend(frameDelta);
        Engine = new Engine(Backend, options ?? new EngineOptions { InMemory = true });
    }

    public HeadlessBackend Backend { get; }
    public Engine Engine { get; }

    /// <summary>Runs one frame of the given delta (the backend's frame delta by default).</summary>
    public void Step(float? dt = null) => Engine.Frame(dt ?? Backend.FrameDelta);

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

    public void Dispose() => Engine.Dispose();
}
