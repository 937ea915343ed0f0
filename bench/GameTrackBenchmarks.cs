using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;

namespace Bench;

/// <summary>
/// A track laying out the first shipped level: <see cref="VeggieSpawner.GenerateVegetables"/> on the real track
/// template inside the real game scene, cloning every group and creating its pieces and visuals. The old layout's
/// destruction runs between iterations, outside the timing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 40)]
public class GameTrackBenchmarks
{
    private GameBenchDriver m_driver = null!;
    private VeggieSpawner m_track = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_driver = new GameBenchDriver(new HeadlessBackend(GameBenchDriver.DT), GameBenchDriver.ShippedScript, autoplay: false);
        for (int i = 0; i < 30; i++) m_driver.Frame();
        var roots = new List<SceneObject>();
        m_driver.Engine.Scenes.ActiveScene.GetRoots(roots);
        m_track = roots.Select(r => r.GetComponent<VeggieSpawner>()).First(t => t != null)!;
        if (ZQGameplay.GameProgressManager.Level != 0) throw new InvalidOperationException("the bench lays out the first level");
        int pieces = 0;
        foreach (var group in m_track.Vegetables) pieces += group.GetComponent<VoxelPrefab>()?.Pieces.Count ?? 0;
        Console.WriteLine($"// the first level lays out {m_track.Vegetables.Count} groups with {pieces} pieces");
    }

    [GlobalCleanup]
    public void Cleanup() => m_driver.Dispose();

    // A frame with no time passing: the destroyed layout goes, nothing moves.
    [IterationCleanup]
    public void EndFrame() => m_driver.Engine.Frame(0f);

    [Benchmark]
    public int LayOutFirstLevel()
    {
        m_track.GenerateVegetables();
        return m_track.Vegetables.Count;
    }
}
