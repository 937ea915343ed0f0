/*
 * Compares the engine's frame time with a bare raylib loop drawing the same cubes, then times one
 * fuller scene. Run sets up a window, camera, sun and materials once, and for each cube count
 * alternates between RunOurs and RawCubeLoop, pooling the times of all rounds before taking
 * percentiles. Layout supplies positions and colour indices to both sides, which also share the
 * camera pose, field of view and light direction. FullScene reuses the same engine and materials
 * after the comparison cubes are destroyed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform;

namespace Bench;

/// <summary>
/// Our window frame (engine, world renderer, draw layers) against plain raylib drawing the same lit
/// cubes instanced, in one window at 540 x 960 with the frame cap off. Run under xvfb-run.
/// "render [--frames N] [--no-msaa]".
/// </summary>
public sealed class RenderBench : ICustomBench
{
    private const float CUBE = 0.4f;
    /// <summary>
    /// The frame count is divided by this in whole numbers, so 400 frames give 100 per round, while
    /// 11 give 2 per round and 8 in total.
    /// </summary>
    private const int ROUNDS = 4;
    private static readonly Vector3 s_cameraPosition = new(0f, 10f, -7.5f);
    private static readonly Vector3 s_cameraTarget = new(0f, 0f, 6.5f);
    /// <summary>
    /// Shared by both sides: the materials are made in this order and the raw loop gets the array
    /// itself, so a colour index from Layout means the same in each.
    /// </summary>
    private static readonly Platform.Color[] s_colors =
    {
        new(0.93f, 0.26f, 0.32f), new(1f, 0.6f, 0.16f), new(0.99f, 0.85f, 0.24f), new(0.42f, 0.8f, 0.35f), new(0.6f, 0.4f, 0.9f),
    };

    public string Name => "render";

    public int Run(string[] args)
    {
        int frames = 400;
        bool antialias = true;
        for (int i = 0; i < args.Length; i++)
        {
            // The extra increment skips the number just read. A missing, signed or too small value
            // fails this test and ends at the usage message. The lower bound also leaves each
            // round at least two frames, so the percentiles have values to work on.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 10) { frames = n; i++; }
            else if (args[i] == "--no-msaa") antialias = false;
            else
            {
                Console.Error.WriteLine("usage: render [--frames N] [--no-msaa] (N above 10)");
                return 1;
            }
        }
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false, audio: false, antialias: antialias ? AntiAliasing.On : AntiAliasing.Off);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"error: {e.Message}; run under xvfb-run -a");
            return 2;
        }
        using var engine = new Engine(backend, new EngineOptions { InMemory = true, Seed = 3 });
        var cam = new SceneObject("Camera") { Tag = Camera.MAIN_TAG };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = s_cameraPosition;
        cam.Transform.LookAt(s_cameraTarget);
        cam.AddComponent<BackgroundGradient>();
        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;
        sun.Transform.Rotation = MathUtil.Euler(55f, 30f, 0f);
        RenderSettings.AmbientColor = new Platform.Color(0.5f, 0.5f, 0.58f);
        var materials = new Material[s_colors.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material($"Fruit{i}", s_colors[i]);

        Console.WriteLine($"window frame, 540 x 960, cap off, {(antialias ? "4x MSAA" : "no MSAA")}, {frames} frames each in {ROUNDS} alternating rounds; ms per frame");
        Console.WriteLine("cubes   ours median  p99    raw median  p99    ratio(median)  ours B/frame  draw calls");
        foreach (int count in new[] { 500, 2000, 5000 })
        {
            var cubes = Layout(count);
            var root = new SceneObject("Cubes");
            // Sits on the parent, so one moving transform changes the world pose of all the cubes
            // below it.
            root.AddComponent<Slide>();
            foreach (var (pos, color) in cubes)
            {
                var o = new SceneObject("Cube", root.Transform);
                o.Transform.LocalPosition = pos;
                o.Transform.LocalScale = new Vector3(CUBE);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Cube;
                r.SharedMaterial = materials[color];
            }
            // Rounds taking turns, so a busy moment on the machine falls on both sides alike.
            var ours = new List<double>();
            var raw = new List<double>();
            double bytesPerFrame = 0;
            int calls = 0;
            double collect = 0, issue = 0;
            for (int round = 0; round < ROUNDS; round++)
            {
                ours.AddRange(RunOurs(engine, 20, frames / ROUNDS, out double b));
                // Keeps the worst round's allocation average, whereas the draw calls and the
                // gather and issue times below are simply those of the last round.
                bytesPerFrame = Math.Max(bytesPerFrame, b);
                var world = WorldRenderer.Of(engine);
                calls = world.LastDrawCalls;
                collect = world.LastCollectMilliseconds;
                issue = world.LastDrawMilliseconds;
                // Hides our cubes while the raw loop has the window. The frame with no time
                // passing lets the engine take in the change, and the cubes are switched back on
                // for the next round.
                root.SetActive(false);
                engine.Frame(0f);
                // Gets the same warm-up and frame count as our side, plus the sun's actual
                // direction, so the two loops are measured on equal terms.
                raw.AddRange(RawCubeLoop.Run(cubes, s_colors, CUBE, s_cameraPosition, s_cameraTarget, 55f, sun.Transform.Forward, 20, frames / ROUNDS));
                root.SetActive(true);
            }
            // Removes this count's cubes before the next layout is built; otherwise the 2000 row
            // would also draw the 500 from before.
            SceneObject.DestroyImmediate(root);
            engine.Frame(0f);
            // Percentiles are taken over the pooled rounds, not averaged per round. The printed
            // ratio is our median over the raw one, so 1.50x means our frame takes half as long
            // again.
            double om = Percentile(ours, 0.5), op = Percentile(ours, 0.99), rm = Percentile(raw, 0.5), rp = Percentile(raw, 0.99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,5}   {om,8:0.00}  {op,6:0.00}   {rm,8:0.00}  {rp,6:0.00}   {om / rm,8:0.00}x      {bytesPerFrame,8:0.0}     {calls}   (last frame: gather {collect:0.00} ms, issue {issue:0.00} ms)"));
        }
        FullScene(engine, materials, frames);
        return 0;
    }

    /// <summary>2000 cubes plus everything else the world draws: the cut ground and pit, particles, a line, debug lines.</summary>
    private static void FullScene(Engine engine, Material[] materials, int frames)
    {
        var root = new SceneObject("Cubes");
        root.AddComponent<Slide>();
        foreach (var (pos, color) in Layout(2000))
        {
            var o = new SceneObject("Cube", root.Transform);
            o.Transform.LocalPosition = pos;
            o.Transform.LocalScale = new Vector3(CUBE);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube;
            r.SharedMaterial = materials[color];
        }
        var hole = new SceneObject("Hole");
        hole.Transform.LocalScale = new Vector3(4f, 3f, 4f);
        // A child of the hole, so it takes on the hole's position and scale, and the ground is
        // given the same transform to cut around.
        var pit = new SceneObject("Pit", hole.Transform).AddComponent<MeshRenderer>();
        pit.Mesh = Primitives.Pit;
        pit.SharedMaterial = new Material("Pit", new Platform.Color(0.3f, 0.2f, 0.45f));
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(14f, 1f, 120f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Primitives.Plane;
        gr.SharedMaterial = new Material("Ground", new Platform.Color(0.64f, 0.84f, 0.62f));
        ground.AddComponent<HoleGround>().Hole = hole.Transform;
        var ps = new SceneObject("Sparkles").AddComponent<ParticleSystem>();
        // 200 a second, each living 1 second, settles at about 200 particles. The 60 warm-up
        // frames below last 1 second, so that level is reached before timing starts.
        ps.Emission.RateOverTime = 200f;
        ps.Main.StartLifetime = 1f;
        ps.Main.SimulationSpace = SimulationSpace.World;
        ps.Main.StartSize = 0.15f;
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        // A wave 3 units to either side, running from z = 0 to z = 31.2 along the track.
        for (int i = 0; i < 40; i++) line.AddPosition(new Vector3(MathF.Sin(i * 0.3f) * 3f, 0.05f, i * 0.8f));
        root.AddComponent<Marks>();
        // Turns on the drawing of debug lines, so the sphere that Marks queues becomes part of the
        // measured frame.
        DebugDraw.Visible = true;

        var times = RunOurs(engine, 60, frames, out double bytes);
        var world = WorldRenderer.Of(engine);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"full scene (2000 cubes, cut ground, pit, {ps.ParticleCount} particles, line, wire sphere): median {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms, {bytes:0.0} B/frame, {world.LastDrawCalls} draw calls"));
    }

    /// <summary>
    /// Runs untimed frames first, then times each frame separately. The array and the stopwatch are
    /// created before the byte counter is read, so the result holds only what the frames allocate
    /// on this thread, averaged over them.
    /// </summary>
    private static double[] RunOurs(Engine engine, int warmup, int frames, out double bytesPerFrame)
    {
        for (int i = 0; i < warmup; i++) engine.Frame(1f / 60f);
        var times = new double[frames];
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            engine.Frame(1f / 60f);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return times;
    }

    /// <summary>Cubes in rows down a track and stacked three high, as far as the camera sees.</summary>
    private static (Vector3, int)[] Layout(int count)
    {
        var cubes = new (Vector3, int)[count];
        const int ACROSS = 20, HIGH = 3;
        for (int i = 0; i < count; i++)
        {
            // Fills a row of 20, then three layers, then the next slice of 60. Cube 65 gets x = 5,
            // y = 0, z = 1.
            int x = i % ACROSS, y = i / ACROSS % HIGH, z = i / (ACROSS * HIGH);
            // Spacing is 0.42, a cube plus a 5 % gap. Cube 65 lands at (-2.1, 0.2, 2.42) with
            // colour (5 / 4 + 1) % 5 = 2. Colours form bands four cubes wide that shift by one
            // with each slice.
            cubes[i] = (new Vector3((x - ACROSS / 2f) * CUBE * 1.05f, CUBE / 2f + y * CUBE * 1.05f, 2f + z * CUBE * 1.05f), (x / 4 + z) % s_colors.Length);
        }
        return cubes;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in order, and picks the nearest rank without
    /// interpolating. With 400 values, p = 0.99 gives 395.01 + 0.5, so index 395. It needs at least
    /// one value.
    /// </summary>
    private static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * (sorted.Length - 1) + 0.5))];
    }

    /// <summary>Queues a wire sphere every frame, as a developer's marker would.</summary>
    private sealed class Marks : Component
    {
        protected internal override void Update() => DebugDraw.WireSphere(new Vector3(0f, 0.5f, 0f), 2f, Platform.Color.White);
    }

    /// <summary>Slides its object toward the camera, so every cube's pose changes every frame.</summary>
    private sealed class Slide : Component
    {
        private int m_frame;

        /// <summary>
        /// Moves by update count, not by elapsed time: the first update places the object at 0, the
        /// next at -0.01, and 100 updates later it is one unit further on.
        /// </summary>
        protected internal override void Update() => Transform.LocalPosition = new Vector3(0f, 0f, -m_frame++ * 0.01f);
    }
}
