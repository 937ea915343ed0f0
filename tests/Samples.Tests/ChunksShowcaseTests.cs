/*
 * Builds the chunk scene twice in a headless host, with a short and a long clock step, and
 * compares caption, progress and camera depth after equal frame counts. Singletons are reset
 * before a run so the second inherits nothing from the first, and again in Dispose.
 */
using Platform;
using Showcase;
using ZQCore.Utils;
using ZQGameplay;

namespace Samples.Tests;

/// <summary>The chunk showcase, run headless: a counted run reaches the same moment whatever the clock says.</summary>
public sealed class ChunksShowcaseTests : IDisposable
{
    public void Dispose()
    {
        Chunks.ResetToDefaults();
        SingletonState.ResetAllForTesting();
    }

    private static (string Caption, string Progress, float CameraZ) Run(float clockDelta, int frames)
    {
        SingletonState.ResetAllForTesting();
        using var host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 7 }, clockDelta);
        new ChunksScene().Build(host.Engine);
        ShowcaseRun.Frames(host.Engine, frames, fixedStep: true);
        var flight = host.Engine.Scenes.FindActiveComponent<ChunkFlight>()!;
        return (flight.m_caption!.Value, flight.m_progress!.Value, flight.Transform.Position.Z);
    }

    [Fact]
    public void A_counted_run_shows_the_same_scenario_and_progress_on_a_fast_or_a_slow_clock()
    {
        var fast = Run(1f / 144f, 900);
        var slow = Run(1f / 20f, 900);
        Assert.Equal(fast, slow);
        // 900 * 9 / 60 is 135; less 9, the expected depth is 126, compared at two decimals.
        Assert.Equal(900 * 9f / 60f - 9f, fast.CameraZ, 2); // 9 units a second for 15 s
        Assert.StartsWith("scenario ", fast.Caption);
    }
}
