/*
 * Times spline queries and pattern movements without a window. MotionFixtures builds one winding
 * path that both benches share, so their figures refer to the same curves. SplineBenchmarks
 * prepares three variants of that path once, and BenchmarkDotNet then times single queries against
 * them. MotionBench instead fills a headless host with spline riders and three-step patterns, lets
 * them run in, then measures a long stretch of frames for time, allocation and collections.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using ZQGameplay;

namespace Bench;

/// <summary>A 20-curve winding spline, the same in both motion benches.</summary>
internal static class MotionFixtures
{
    /// <summary>
    /// Builds cubic curves end to end: the start point plus three points per curve makes 61, with
    /// neighbouring curves sharing an end. Nothing here is random, so each call gives the same
    /// shape, and only the distribution flag differs between callers.
    /// </summary>
    public static Spline TwentyCurves(SceneObject obj, bool distributed)
    {
        var spline = obj.AddComponent<Spline>();
        var points = new List<Vector3> { Vector3.Zero };
        var at = Vector3.Zero;
        for (int c = 0; c < 20; c++)
        {
            // Lengths cycle through 1, 4, 7 and 10, so equal steps of the raw parameter cover very
            // unequal distances from curve to curve.
            float len = 1f + c % 4 * 3f;
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(c * 1.3f), 0.2f, 1f));
            // Level and at right angles to the direction of travel. The first handle is pushed to
            // one side and the second to the other, which bends each curve into an S.
            var side = new Vector3(dir.Z, 0f, -dir.X) * len * 0.4f;
            var next = at + dir * len;
            points.Add(at + dir * len * 0.3f + side);
            points.Add(next - dir * len * 0.3f - side);
            points.Add(next);
            at = next;
        }
        spline.Points = points;
        // One mode per joint, both ends included: 20 curves have 21 joints. The entries keep the
        // enum's zero value.
        spline.m_modes = new BezierControlPointMode[21];
        spline.m_distributedEvaluation = distributed;
        // Comes last because it has to work from the points and the flag set above.
        spline.CalculateDistribution();
        return spline;
    }
}

/// <summary>Spline queries: a point by evenly distributed t against the raw parameter, and the closest point.</summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    private Engine? m_engine;
    private Spline m_even = null!;
    private Spline m_raw = null!;
    private Spline m_wholePath = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true, Seed = 1 });
        m_even = MotionFixtures.TwentyCurves(new SceneObject("Even"), true);
        m_raw = MotionFixtures.TwentyCurves(new SceneObject("Raw"), false);
        m_wholePath = MotionFixtures.TwentyCurves(new SceneObject("Whole path"), true);
        m_wholePath.m_evenSpacing = true;
    }

    [GlobalCleanup]
    public void Cleanup() => m_engine?.Dispose();

    /// <summary>1,000 points along the whole path.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public Vector3 EvenPoint()
    {
        var sum = Vector3.Zero;
        // The parameter runs from 0 to 0.999, so the very end of the path is not sampled.
        // Returning the sum keeps the calls from being optimised away as unused.
        for (int i = 0; i < 1000; i++) sum += m_even.GetPoint(i / 1000f);
        return sum;
    }

    /// <summary>1,000 points spaced evenly over the whole path (a search of its length table).</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public Vector3 WholePathPoint()
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < 1000; i++) sum += m_wholePath.GetPoint(i / 1000f);
        return sum;
    }

    /// <summary>
    /// The baseline the other rows are compared with: the same 1,000 parameters on the same shape,
    /// with distributed evaluation off.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1000, Baseline = true)]
    public Vector3 RawPoint()
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < 1000; i++) sum += m_raw.GetPoint(i / 1000f);
        return sum;
    }

    [Benchmark]
    public float ClosestPoint()
    {
        m_even.FindClosestPoint(new Vector3(3f, 1f, 20f), out float t, 1000f);
        return t;
    }

    /// <summary>
    /// Recalculates on the path EvenPoint also queries; the points are unchanged between calls, so
    /// each call repeats the same work.
    /// </summary>
    [Benchmark]
    public void Distribution() => m_even.CalculateDistribution();
}

/// <summary>
/// 1,000 pattern movements a frame in the engine's frame loop: patterns of position, rotation,
/// scale and delay chains, and movements along the 20-curve spline facing their way. Frame time and
/// bytes allocated per frame.
/// </summary>
public sealed class MotionBench : ICustomBench
{
    private const int MOVERS = 1000;
    private const int WARMUP = 300;
    private const int FRAMES = 3000;

    public string Name => "motion";

    /// <summary>
    /// A quarter of the objects, 250, ride the spline and 750 play patterns. All setup and the
    /// count of active movements come before the counters are read, so only the measured frames are
    /// charged.
    /// </summary>
    public int Run(string[] args)
    {
        using var host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 1 });
        var path = new SceneObject("Path");
        var spline = MotionFixtures.TwentyCurves(path, true);
        int splineMovers = 0;
        for (int i = 0; i < MOVERS; i++)
        {
            if (i % 4 == 0)
            {
                // One spline movement, ping-ponging for ever.
                var rider = new SceneObject("Rider", path.Transform);
                var m = rider.AddComponent<PatternMovement>();
                m.m_type = PatternMovement.TYPE.SPLINE;
                m.m_spline = spline;
                // Durations of 4 to 10 seconds and start offsets of 0 to 2 keep the riders from
                // moving in step.
                m.m_duration = 4f + i % 7;
                m.m_loops = -1;
                m.m_pingpong = true;
                m.m_orientateToSplineDirection = true;
                m.m_playAtStart = true;
                m.m_initialTime = i % 3;
                splineMovers++;
                continue;
            }
            // A pattern of three: slide, turn or pulse, then a pause; every third one ping-pongs.
            var obj = new SceneObject("Mover");
            obj.Transform.Position = new Vector3(i % 40, 0f, i / 40);
            Add(obj, PatternMovement.TYPE.POSITION, 0.4f + i % 5 * 0.1f, Vector3.Zero, new Vector3(0f, 1f, 0f));
            // The same end values serve both kinds: Y goes from 1 to 90 as an angle or as a scale,
            // while X and Z stay at 1.
            Add(obj, i % 2 == 0 ? PatternMovement.TYPE.ROTATION : PatternMovement.TYPE.SCALE, 0.3f, Vector3.One, new Vector3(1f, 90f, 1f));
            Add(obj, PatternMovement.TYPE.DELAY, 0.05f, Vector3.Zero, Vector3.Zero);
            obj.AddComponent<Pattern>().m_pingpong = i % 3 == 0;
        }

        const float DT = 1f / 60f;
        // 300 frames are 5 seconds of game time, enough for first-use costs and start-up work to
        // fall outside the measurement.
        host.Steps(WARMUP, DT);
        int active = CountActive();
        // Clears the setup's garbage first. The gen-0 count is read after this forced collection,
        // which would otherwise be included in the result.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        host.Steps(FRAMES, DT);
        watch.Stop();
        // Read before any report text is built, so the strings printed below do not count. Only
        // this thread's allocations are seen.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double usPerFrame = watch.Elapsed.TotalMicroseconds / FRAMES;
        Console.WriteLine($"movements playing each frame: {active} ({splineMovers} on the 20-curve spline, evenly distributed, facing along it; {MOVERS - splineMovers} patterns of three)");
        // Microseconds times 1000 gives nanoseconds, shared over the movements found active after
        // warm-up: 500 us with 1,000 active would print 500 ns.
        Console.WriteLine($"frame: {usPerFrame:F1} us ({usPerFrame * 1000 / active:F0} ns per movement), over {FRAMES} frames");
        Console.WriteLine($"allocated: {(double)allocated / FRAMES:F1} bytes per frame, gen-0 collections: {GC.CollectionCount(0) - gen0}");
        return 0;
    }

    private static void Add(SceneObject obj, PatternMovement.TYPE type, float duration, Vector3 from, Vector3 to)
    {
        var m = obj.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from;
        m.m_end = to;
    }

    /// <summary>
    /// A snapshot of one moment. It allocates a list, so it must stay outside the measured stretch.
    /// </summary>
    private static int CountActive()
    {
        var all = new List<PatternMovement>();
        Engine.Current.Scenes.FindActiveComponents(all);
        int n = 0;
        foreach (var m in all)
            if (m.IsActive) n++;
        return n;
    }
}
