/*
 * Compares the engine's physics step with bare Jitter2 on matching bodies. PhysicsStepBench steps
 * both scenes in turn within one loop, while PhysicsPileBench runs all steps of one side and then
 * the other, first on one thread and then on the pool. Both sides take start positions from the
 * same helpers and share time step, gravity setup and damping, so a change to one side's bodies
 * has to be made on the other too. Report and Median serve both benches.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Platform.RigidBody;

namespace Bench;

/// <summary>
/// Our physics step on a track scene (300 kinematic cubes riding a moving parent, one capsule trigger,
/// 200 dynamic cubes falling) against raw Jitter2 stepping the same bodies, stepped alternately in one run.
/// </summary>
public sealed class PhysicsStepBench : ICustomBench
{
    private const int KINEMATIC = 300;
    private const int DYNAMIC = 200;
    /// <summary>
    /// The first round is thrown away, so 5 rounds of 250 steps leave 1250 samples a side.
    /// </summary>
    private const int ROUNDS = 6;
    private const int STEPS = 250;
    private const float DT = 0.02f;
    /// <summary>
    /// At 0.02 s a step this moves the track 0.4 units, the width of one cube.
    /// </summary>
    private const float SPEED = 20f;

    // Our default drag (0) and angular drag (0.05) as Jitter damping factors, so both sides simulate the same motion.
    internal static readonly (float, float) RAW_DAMPING = (0f, 1f - 1f / (1f + 0.05f * DT));

    public string Name => "physics-step";

    public int Run(string[] args)
    {
        var ours = new List<double>();
        var raw = new List<double>();
        long ourBytes = 0, rawBytes = 0;
        int steps = 0;
        // One engine and physics world serve all rounds; the raw side gets a new world each round.
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true });
        var world = PhysicsWorld.Of(engine);
        bool multi = args.Contains("multi"); // "physics-step multi": both sides on the worker pool
        world.Threading = multi ? PhysicsThreading.Multi : PhysicsThreading.Single;
        for (int round = 0; round < ROUNDS; round++)
        {
            var scene = BuildOurs();
            using var rawScene = new RawScene(multi);
            for (int s = 0; s < STEPS; s++)
            {
                // Steps 0-99 go back 40 units, 100-199 return to the start, and 200-249 go back
                // 20.
                float vz = (s / 100) % 2 == 0 ? -SPEED : SPEED; // back and forth through the trigger
                // The move itself is outside the timed part; what the step does about it is
                // inside.
                scene.Track.Transform.Position += new Vector3(0, 0, vz * DT);
                // The total covers all threads, as pool workers may allocate too. Asking for a
                // precise figure is slow, so it is read before the clock starts and after the
                // elapsed time is taken.
                long a0 = GC.GetTotalAllocatedBytes(true);
                long t0 = Stopwatch.GetTimestamp();
                world.Step(DT);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Both the end of our reading and the start of the raw one, so nothing else that
                // allocates should go between here and the raw step.
                long a1 = GC.GetTotalAllocatedBytes(true);

                long t1 = Stopwatch.GetTimestamp();
                rawScene.Step(vz);
                double rawMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                long a2 = GC.GetTotalAllocatedBytes(true);
                if (round == 0) continue; // warm-up round: JIT and pools
                ours.Add(ms);
                raw.Add(rawMs);
                ourBytes += a1 - a0;
                rawBytes += a2 - a1;
                steps++;
            }
            // Empties the shared world for the next round. The kinematic cubes are not in the
            // list; they go with their parent, the track.
            foreach (var o in scene.Roots) SceneObject.DestroyImmediate(o);
            if (round == 1) Console.WriteLine($"check: awake {world.ActiveBodyCount}, bodies {world.BodyCount}, trigger enters {scene.Log.Enters}, exits {scene.Log.Exits}");
        }
        Report("ours", ours, ourBytes, steps);
        Report("raw Jitter2", raw, rawBytes, steps);
        // Above 1 means our step is slower: medians of 0.60 and 0.50 ms print as 1.20x. The target
        // is only printed and does not affect the exit code.
        Console.WriteLine($"ratio of medians: {Median(ours) / Median(raw):F2}x (target at most 1.25x, under 2 ms)");
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the steps is lost. With 1250 samples the
    /// 95th percentile is the one at index 1187. The list must not be empty, or the indexing
    /// throws.
    /// </summary>
    internal static void Report(string what, List<double> ms, long bytes, int steps)
    {
        ms.Sort();
        Console.WriteLine($"{what,-28} median {Median(ms):F3} ms  p95 {ms[(int)(ms.Count * 0.95)]:F3} ms  mean {ms.Average():F3} ms  alloc {bytes / (double)Math.Max(1, steps):F0} B/step  ({steps} steps)");
    }

    /// <summary>
    /// Works on a sorted copy and leaves the argument as it was. For an even count it takes the
    /// upper of the two middle values: 1, 2, 3, 4 gives 3.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var copy = new List<double>(values);
        copy.Sort();
        return copy[copy.Count / 2];
    }

    /// <summary>
    /// Sits on the same object as the trigger capsule and counts its enter and exit callbacks, from
    /// falling cubes as well as track cubes.
    /// </summary>
    private sealed class CountingLog : Component
    {
        public int Enters;
        public int Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// What the loop needs after building: the track to move, the counts to print and the roots to
    /// destroy.
    /// </summary>
    private sealed record OurScene(SceneObject Track, CountingLog Log, List<SceneObject> Roots);

    private static OurScene BuildOurs()
    {
        var roots = new List<SceneObject>();
        var ground = new SceneObject("Ground");
        // One unit thick and centred at -0.5, so its top is at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 200);
        roots.Add(ground);

        var hole = new SceneObject("Hole");
        var capsule = hole.AddComponent<CapsuleCollider>();
        // A trigger reports cubes passing through without pushing them, so the raw scene can leave
        // it out and still move alike.
        capsule.IsTrigger = true;
        capsule.Radius = 1.5f;
        capsule.Height = 3f;
        var log = hole.AddComponent<CountingLog>();
        roots.Add(hole);

        var track = new SceneObject("Track");
        roots.Add(track);
        for (int i = 0; i < KINEMATIC; i++)
        {
            var p = KinematicPosition(i);
            var o = new SceneObject("K", track.Transform);
            // The cubes hang under the track, so moving that one transform carries all 300. The
            // track starts at the origin, which makes local and world positions equal at first and
            // matches the raw bodies.
            o.Transform.LocalPosition = p;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            o.AddComponent<RigidBody>().IsKinematic = true;
        }
        for (int i = 0; i < DYNAMIC; i++)
        {
            var o = new SceneObject("D");
            o.Transform.Position = DynamicPosition(i);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            o.AddComponent<RigidBody>();
            roots.Add(o);
        }
        return new OurScene(track, log, roots);
    }

    /// <summary>
    /// Two columns at x -0.4 and 0.4, with rows 0.6 apart from z -45 to 44.4. Cube 3 is at (0.4,
    /// 0.2, -44.4); height 0.2 puts a 0.4 cube right on the ground.
    /// </summary>
    internal static Vector3 KinematicPosition(int i) => new((i % 2) * 0.8f - 0.4f, 0.2f, (i / 2) * 0.6f - 45f);

    /// <summary>
    /// Two layers of 10 by 10, at heights 2 and 3.5. Cube 123 starts at (-1.1, 3.5, -1.8). The 0.7
    /// spacing leaves 0.3 between cubes, so none overlap at the start.
    /// </summary>
    internal static Vector3 DynamicPosition(int i) => new((i % 10) * 0.7f - 3.2f, 2f + (i / 100) * 1.5f, ((i / 10) % 10) * 0.7f - 3.2f);

    /// <summary>The same bodies straight on Jitter2: kinematic velocities set by hand, no scene, no triggers.</summary>
    private sealed class RawScene : IDisposable
    {
        private readonly World m_world = new();
        private readonly JBody[] m_kinematic = new JBody[KINEMATIC];
        private readonly bool m_multi;
        /// <summary>
        /// NaN differs from every number, so the first Step writes the velocities whatever its
        /// speed.
        /// </summary>
        private float m_lastVz = float.NaN;

        public RawScene(bool multi)
        {
            m_multi = multi;
            m_world.Gravity = new JVector(0, -9.81f, 0);
            var ground = m_world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            // A static body needs no mass worked out from its shape, so the mass data is left
            // alone.
            ground.AddShape(new BoxShape(60, 1, 200), MassInertiaUpdateMode.Preserve);
            ground.Position = new JVector(0, -0.5f, 0);
            for (int i = 0; i < KINEMATIC; i++)
            {
                var b = m_world.CreateRigidBody();
                b.AddShape(new BoxShape(0.4f));
                // Has to follow AddShape, which works the mass out from the shape's volume and
                // would overwrite this one.
                b.SetMassInertia(1f);
                b.MotionType = MotionType.Kinematic;
                var p = KinematicPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                m_kinematic[i] = b;
            }
            for (int i = 0; i < DYNAMIC; i++)
            {
                var b = m_world.CreateRigidBody();
                b.AddShape(new BoxShape(0.4f));
                b.SetMassInertia(1f);
                b.Damping = RAW_DAMPING;
                var p = DynamicPosition(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
            }
        }

        public void Step(float vz)
        {
            // A kinematic body keeps its velocity, so the 300 writes are needed only when the
            // direction turns: at steps 0, 100 and 200.
            if (vz != m_lastVz)
            {
                m_lastVz = vz;
                for (int i = 0; i < m_kinematic.Length; i++) m_kinematic[i].Velocity = new JVector(0, 0, vz);
            }
            m_world.Step(DT, m_multi);
        }

        public void Dispose() => m_world.Dispose();
    }
}

/// <summary>2000 dynamic cubes piling in a walled pit, ours and raw Jitter2, on one thread and on the worker pool.</summary>
public sealed class PhysicsPileBench : ICustomBench
{
    private const int CUBES = 2000;
    private const int STEPS = 300;
    private const float DT = 0.02f;

    public string Name => "physics-pile";

    public int Run(string[] args)
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true });
        var world = PhysicsWorld.Of(engine);
        // The whole comparison runs twice, with new bodies for each side and each threading mode.
        foreach (bool multi in new[] { false, true })
        {
            world.Threading = multi ? PhysicsThreading.Multi : PhysicsThreading.Single;
            var roots = BuildOurs();
            var times = new List<double>();
            long bytes = 0;
            for (int s = 0; s < STEPS; s++)
            {
                long a0 = GC.GetTotalAllocatedBytes(true);
                long t0 = Stopwatch.GetTimestamp();
                world.Step(DT);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                bytes += GC.GetTotalAllocatedBytes(true) - a0;
            }
            // Read while the cubes still exist, as destroying them changes the world's counts.
            int awake = world.ActiveBodyCount;
            foreach (var o in roots) SceneObject.DestroyImmediate(o);
            PhysicsStepBench.Report($"ours {(multi ? "multi" : "single")}-threaded", times, bytes, STEPS);
            Console.WriteLine($"  awake at the end: {awake}");

            var raw = BuildRaw();
            // The list and byte count are reused for the raw side, so they are reset after our
            // report is printed and before the next loop.
            times.Clear();
            bytes = 0;
            for (int s = 0; s < STEPS; s++)
            {
                long a0 = GC.GetTotalAllocatedBytes(true);
                long t0 = Stopwatch.GetTimestamp();
                raw.Step(DT, multi);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                bytes += GC.GetTotalAllocatedBytes(true) - a0;
            }
            raw.Dispose();
            PhysicsStepBench.Report($"raw Jitter2 {(multi ? "multi" : "single")}-threaded", times, bytes, STEPS);
        }
        Console.WriteLine($"worker threads: {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount}");
        return 0;
    }

    /// <summary>
    /// Twenty layers of 10 by 10 from height 1 to 10.5. Cube 1234 starts at (-0.25, 7, -0.75). The
    /// 0.5 spacing leaves 0.1 between cubes, and the block spans 4.9 units, inside the pit's 6.
    /// </summary>
    private static Vector3 CubePosition(int i) => new((i % 10) * 0.5f - 2.25f, 1f + (i / 100) * 0.5f, ((i / 10) % 10) * 0.5f - 2.25f);

    /// <summary>
    /// Centre and full size of a floor with its top at 0 and four walls up to height 6, their inner
    /// faces 3 units from the middle. Both builders read this table, so the two pits stay equal.
    /// </summary>
    private static readonly (Vector3 pos, Vector3 size)[] s_pit =
    {
        (new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12)),
        (new Vector3(-3.5f, 3, 0), new Vector3(1, 6, 8)),
        (new Vector3(3.5f, 3, 0), new Vector3(1, 6, 8)),
        (new Vector3(0, 3, -3.5f), new Vector3(8, 6, 1)),
        (new Vector3(0, 3, 3.5f), new Vector3(8, 6, 1)),
    };

    /// <summary>
    /// Returns every object it makes; the caller must destroy them before the next pile is built in
    /// the same world.
    /// </summary>
    private static List<SceneObject> BuildOurs()
    {
        var roots = new List<SceneObject>();
        foreach (var (pos, size) in s_pit)
        {
            var w = new SceneObject("Pit");
            w.Transform.Position = pos;
            w.AddComponent<BoxCollider>().Size = size;
            roots.Add(w);
        }
        for (int i = 0; i < CUBES; i++)
        {
            var o = new SceneObject("C");
            o.Transform.Position = CubePosition(i);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            o.AddComponent<RigidBody>();
            roots.Add(o);
        }
        return roots;
    }

    /// <summary>
    /// The caller owns the world and must dispose it.
    /// </summary>
    private static World BuildRaw()
    {
        var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        foreach (var (pos, size) in s_pit)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
        }
        for (int i = 0; i < CUBES; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(0.4f));
            b.SetMassInertia(1f);
            // The shared factor was worked out for a step of 0.02 s, so it fits here as long as
            // both benches use the same DT.
            b.Damping = PhysicsStepBench.RAW_DAMPING;
            var p = CubePosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
        }
        return world;
    }
}
