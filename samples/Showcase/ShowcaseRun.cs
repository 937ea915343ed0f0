using Platform;

namespace Showcase;

/// <summary>How a showcase advances: on the window's clock when it runs freely, or by a fixed step per frame.</summary>
public static class ShowcaseRun
{
    /// <summary>The step of a counted run: a frame count then always shows the same moment.</summary>
    public const float FIXED_STEP = 1f / 60f;

    /// <summary>Runs up to <paramref name="frames"/> frames (fewer if the window closes).</summary>
    public static void Frames(Engine engine, int frames, bool fixedStep)
    {
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
            engine.Frame(fixedStep ? FIXED_STEP : engine.Backend.NextDeltaTime());
    }
}
