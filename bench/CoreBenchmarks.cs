/*
 * Measures what it costs to clone and destroy object trees and to run a frame over many idle
 * components. CloneBenchmarks and FrameBenchmarks are run by BenchmarkDotNet, each on its own
 * headless host made in Setup and disposed in Cleanup. CloneQuick drives the same CloneBenchmarks
 * methods by hand, so it must call Setup first, pair NewTrack with TearDownTrack, and call Cleanup
 * last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

// Stand-ins for a piece's components, with the kind of fields real ones carry.
public sealed class PieceLogic : Component
{
    public int Score = 1;
    public bool CanDamage;
    public Vector3 StartPosition;
    /// <summary>
    /// Points to the PieceBody on the same cube. Setup fills it, so the template carries references
    /// between components as well as plain values.
    /// </summary>
    public PieceBody? Body;
}

public sealed class PieceBody : Component
{
    public float Mass = 1f;
    public bool Kinematic = true;
    public Vector3 Velocity;
}

public sealed class PieceShape : Component
{
    public Vector3 Size = new(0.4f);
    public bool Trigger;
}

public sealed class PieceLook : Component
{
    public int MaterialIndex;
    public float[] Tint = new float[4];
}

/// <summary>
/// The empty override leaves only the cost of calling Update, which is what FrameBenchmarks
/// measures.
/// </summary>
public sealed class Idle : Component
{
    protected internal override void Update()
    {
    }
}

/// <summary>A quick stopwatch loop over the clone benchmark, for profiling without BenchmarkDotNet's runs.</summary>
public sealed class CloneQuick : ICustomBench
{
    public string Name => "clone-quick";

    public int Run(string[] args)
    {
        var b = new CloneBenchmarks();
        b.Setup();
        // Untimed rounds let the JIT compile the hot paths before the stopwatch starts.
        for (int i = 0; i < 2000; i++) b.CloneOneGroup();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int N = 20000;
        for (int i = 0; i < N; i++) b.CloneOneGroup();
        Console.WriteLine($"clone+destroy one group: {sw.Elapsed.TotalMicroseconds / N:F1} us, {(GC.GetAllocatedBytesForCurrentThread() - before) / N} B");
        // The full capacity is reserved up front, so the list does not grow inside the timed loop.
        // The clones are kept because the next loop times their destruction separately.
        var clones = new List<SceneObject>(1000);
        sw.Restart();
        for (int i = 0; i < 1000; i++) clones.Add(b.CloneOnly());
        Console.WriteLine($"clone only: {sw.Elapsed.TotalMicroseconds / 1000:F1} us");
        sw.Restart();
        foreach (var c in clones) SceneObject.DestroyImmediate(c);
        Console.WriteLine($"destroy only: {sw.Elapsed.TotalMicroseconds / 1000:F1} us");
        // Clones of an inactive template leave out the activation hooks, so the gap between this
        // figure and the first one shows what the hooks cost. The path is warmed up again before
        // it is timed.
        b.Template.SetActive(false);
        for (int i = 0; i < 2000; i++) b.CloneOneGroup();
        sw.Restart();
        for (int i = 0; i < N; i++) b.CloneOneGroup();
        Console.WriteLine($"clone+destroy, inactive (no hooks): {sw.Elapsed.TotalMicroseconds / N:F1} us");
        // Must be switched back on, or the track layout below would clone inactive groups.
        b.Template.SetActive(true);
        double total = 0;
        for (int i = 0; i < 50; i++)
        {
            // Each round gets an empty track, and the time is added up before the teardown, so
            // only the layout counts.
            b.NewTrack();
            sw.Restart();
            b.LayOutTrackOf100();
            total += sw.Elapsed.TotalMilliseconds;
            b.TearDownTrack();
        }
        Console.WriteLine($"lay out 100 groups: {total / 50:F2} ms");
        b.Cleanup();
        return 0;
    }
}

/// <summary>Cloning a piece group (a root with 60 cubes of 4 components) and laying out a track of 100.</summary>
[MemoryDiagnoser]
public class CloneBenchmarks
{
    private HeadlessHost m_host = null!;
    private SceneObject m_template = null!;
    private SceneObject m_track = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        // The template is made detached from the scene, and clones are placed under a track
        // instead.
        m_template = SceneObject.CreateDetached("Group");
        m_template.AddComponent<PieceShape>();
        for (int i = 0; i < 60; i++)
        {
            var cube = new SceneObject("Cube", m_template.Transform);
            // Fills a 4 x 4 x 4 grid with a spacing of 0.4, x first, then z, then y. Cube 37 lands
            // in cell (1, 2, 1), at (0.4, 0.8, 0.4). With 60 cubes the last row of the top layer
            // stays empty.
            cube.Transform.LocalPosition = new Vector3(i % 4, i / 16, (i / 4) % 4) * 0.4f;
            var logic = cube.AddComponent<PieceLogic>();
            logic.Body = cube.AddComponent<PieceBody>();
            cube.AddComponent<PieceShape>();
            cube.AddComponent<PieceLook>();
        }
        m_track = new SceneObject("Track");
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public SceneObject CloneOneGroup()
    {
        var clone = SceneObject.Instantiate(m_template, new Vector3(0, 0, 10), Quaternion.Identity, m_track.Transform);
        SceneObject.DestroyImmediate(clone);
        m_host.Engine.Components.RunPendingStarts(); // what the next frame would do
        return clone;
    }

    public SceneObject Template => m_template;

    public SceneObject CloneOnly() => SceneObject.Instantiate(m_template, new Vector3(0, 0, 10), Quaternion.Identity, m_track.Transform);

    private SceneObject? m_layoutTrack;

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet call the benchmark once per iteration by default,
    /// so each measured layout starts from a track with no children.
    /// </summary>
    [IterationSetup(Target = nameof(LayOutTrackOf100))]
    public void NewTrack() => m_layoutTrack = new SceneObject("Track");

    [IterationCleanup(Target = nameof(LayOutTrackOf100))]
    public void TearDownTrack()
    {
        SceneObject.DestroyImmediate(m_layoutTrack);
        m_host.Engine.Components.RunPendingStarts();
    }

    /// <summary>What a track does in one frame: 100 groups cloned under it (the teardown is not timed).</summary>
    [Benchmark]
    public int LayOutTrackOf100()
    {
        var track = m_layoutTrack!;
        for (int i = 0; i < 100; i++)
            SceneObject.Instantiate(m_template, new Vector3(0, 0, i * 3f), Quaternion.Identity, track.Transform);
        // Gives 100 on a fresh track, and more if the track was not replaced since the last call.
        return track.Transform.ChildCount;
    }
}

/// <summary>A steady-state frame with 10,000 components that have an empty frame update.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost m_host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        var root = new SceneObject("Root");
        for (int i = 0; i < 10_000; i++) new SceneObject("Idle", root.Transform).AddComponent<Idle>();
        // Without these steps the first measured frame would also pay for starting 10,000
        // components.
        m_host.Steps(3); // past the first-frame hooks
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void FrameWith10000Updates() => m_host.Step();
}
