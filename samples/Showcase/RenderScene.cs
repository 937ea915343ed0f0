/*
 * Builds one still-life world scene in code that puts the renderer's features side by side: ground
 * cut by an opening, lit cubes, a voxel mesh, particles, a line and debug lines. Build makes the
 * hole first, because the ground and lanes take its Transform to know where to cut; the other
 * builders place their objects by fixed world coordinates. After that, motion comes from small
 * components whose Update reads Platform.Time.Seconds, while the debug marks are submitted again
 * on each update.
 */
using System.Numerics;
using Platform;

namespace Showcase;

/// <summary>The world drawing test: ground with the hole's opening, lit voxel pieces, particles, a line and debug lines.</summary>
public sealed class RenderScene : IShowcaseScene
{
    public string Name => "render";

    public string Caption => "ground cut by the hole · lit voxel pieces · particles · a line · debug marks";

    /// <summary>
    /// Indexed directly as well as by length: BuildFalling takes entries 0 and 1, and BuildTracks
    /// uses the material made from entry 3 for the top pieces, so the array needs at least four
    /// entries and their order matters.
    /// </summary>
    private static readonly Color[] s_fruit =
    {
        new(0.93f, 0.26f, 0.32f), new(1f, 0.6f, 0.16f), new(0.99f, 0.85f, 0.24f),
        new(0.42f, 0.8f, 0.35f), new(0.6f, 0.4f, 0.9f),
    };

    public void Build(Engine engine)
    {
        var camera = ShowcaseUi.MakeCamera(new Vector3(0f, 10f, -7.5f), new Vector3(0f, 0f, 6.5f)).SceneObject;

        // Must come before BuildGround, which hands this Transform to each HoleGround.
        var hole = BuildHole();
        BuildGround(hole.Transform);
        BuildTracks();
        BuildFalling();
        BuildVoxelFruit();
        BuildEffects(hole.Transform);
        BuildLine();

        DebugDraw.Visible = true;
        // The camera object only hosts the component; DebugMarks draws at fixed world coordinates
        // and does not read the camera.
        camera.AddComponent<DebugMarks>();
    }

    /// <summary>
    /// Returns the parent of pit and rim, so moving or scaling that one Transform carries both
    /// along with the opening cut in the ground.
    /// </summary>
    private static SceneObject BuildHole()
    {
        var hole = new SceneObject("PlayerHole");
        hole.Transform.LocalScale = new Vector3(4f, 3f, 4f);
        var pit = new SceneObject("Pit", hole.Transform);
        pit.AddComponent<MeshRenderer>().Mesh = Primitives.Pit;
        pit.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("PlayerHole", new Color(0.3f, 0.2f, 0.45f));
        var rim = new SceneObject("Rim", hole.Transform);
        // The parent's y scale of 3 applies here, so the rim sits at 0.012 in world height, above
        // the lanes at 0.002 and the ground at 0. These small steps keep flat surfaces from
        // sharing a plane and flickering.
        rim.Transform.LocalPosition = new Vector3(0f, 0.004f, 0f);
        rim.Transform.LocalScale = new Vector3(1.08f, 1f, 1.08f);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = Primitives.Ring(0.46f);
        rimRenderer.SharedMaterial = new Material("HoleRim", new Color(0.98f, 0.98f, 1f)) { Lit = false };
        return hole;
    }

    private static void BuildGround(Transform hole)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(14f, 1f, 120f);
        ground.Transform.Position = new Vector3(0f, 0f, 50f);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane;
        r.SharedMaterial = new Material("Ground", new Color(0.64f, 0.84f, 0.62f));
        var cut = ground.AddComponent<HoleGround>();
        cut.Hole = hole;
        cut.Radius = 0.5f;

        // Lane stripes so the tracks read at a glance.
        var stripe = new Material("Lane", new Color(0.56f, 0.77f, 0.55f));
        foreach (float x in new[] { -2.2f, 2.2f })
        {
            var lane = new SceneObject("Lane");
            lane.Transform.Position = new Vector3(x, 0.002f, 40f);
            lane.Transform.LocalScale = new Vector3(3.2f, 1f, 80f);
            var lr = lane.AddComponent<MeshRenderer>();
            lr.Mesh = Primitives.Plane;
            lr.SharedMaterial = stripe;
            lane.AddComponent<HoleGround>().Hole = hole; // everything at ground level needs the same opening
        }
    }

    private static void BuildTracks()
    {
        // One material per colour, shared by all pieces of that colour, so the hundreds of cubes
        // below need only five.
        var materials = new Material[s_fruit.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material($"Fruit{i}", s_fruit[i]);
        var track = new SceneObject("Tracks");
        track.AddComponent<TrackMover>();
        const float CUBE = 0.4f;
        for (int g = 0; g < 24; g++)
        {
            // Even groups go left and odd ones right, 2.4 apart in z: g = 0 is at (-2.2, 4), g = 1
            // at (2.2, 6.4), and the last, g = 23, at (2.2, 59.2).
            float x = g % 2 == 0 ? -2.2f : 2.2f;
            float z = 4f + g * 2.4f;
            var mat = materials[g % materials.Length];
            // A 3 x 3 x 3 group with a notch, like a chunky fruit.
            for (int ix = 0; ix < 3; ix++)
            for (int iy = 0; iy < 3; iy++)
            for (int iz = 0; iz < 3; iz++)
            {
                // The top layer keeps only its centre cube, so a group has 9 + 9 + 1 = 19 pieces.
                if (iy == 2 && (ix != 1 || iz != 1)) continue;
                var cube = new SceneObject("Piece", track.Transform);
                // The 1.02 factor spaces centres 0.408 apart, leaving a 0.008 gap between cubes.
                // Half a cube is added in y so the lowest layer rests on the ground; the layers
                // are centred at 0.2, 0.608 and 1.016.
                cube.Transform.LocalPosition = new Vector3(x + (ix - 1) * CUBE * 1.02f, CUBE / 2f + iy * CUBE * 1.02f, z + (iz - 1) * CUBE * 1.02f);
                cube.Transform.LocalScale = new Vector3(CUBE);
                var r = cube.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Cube;
                r.SharedMaterial = iy == 2 ? materials[3] : mat;
            }
        }
    }

    private static void BuildFalling()
    {
        var mat = new Material("Falling", s_fruit[0]);
        // Positions are around the origin, where the hole stands. Four of the five centres lie
        // below ground level, so those cubes test what shows through the opening; the last stays
        // just above it. Nothing moves them.
        var spots = new[] { new Vector3(-0.6f, -0.1f, 0.4f), new Vector3(0.5f, -0.9f, -0.2f), new Vector3(0.1f, -1.8f, 0.6f), new Vector3(-1.9f, -0.25f, 0.2f), new Vector3(1.2f, 0.1f, 1.5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var cube = new SceneObject("Falling");
            cube.Transform.Position = spots[i];
            cube.Transform.Rotation = MathUtil.Euler(25f * i, 40f * i, 10f);
            cube.Transform.LocalScale = new Vector3(0.45f);
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube;
            r.SharedMaterial = i % 2 == 0 ? mat : new Material("Falling2", s_fruit[1]);
        }
    }

    private static void BuildVoxelFruit()
    {
        // A watermelon slice from a grid: merged faces keep it to a few dozen quads.
        var grid = new VoxelGrid(9, 6, 3);
        var rind = new Color(0.2f, 0.6f, 0.3f);
        var white = new Color(0.93f, 0.97f, 0.85f);
        var flesh = new Color(0.96f, 0.3f, 0.4f);
        var seed = new Color(0.15f, 0.1f, 0.12f);
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 6; y++)
        {
            float dx = x - 4f;
            // Distance from the middle of the slice's flat edge, with y counted away from that
            // edge. The 1.8 weight makes depth count for more than width, which flattens the half
            // disc.
            float d = MathF.Sqrt(dx * dx + (y + 0.5f) * (y + 0.5f) * 1.8f);
            if (d > 5f) continue;
            // The bands are tested from the outside in, so their order matters. At x = 4, y = 0, d
            // is about 0.67 and gives flesh; x = 0, y = 0 gives 4.06, white; x = 4, y = 3 gives
            // 4.70, rind.
            var c = d > 4.2f ? rind : d > 3.5f ? white : (x + y) % 4 == 1 && y > 0 && d < 3f ? seed : flesh;
            // 5 - y turns the slice over, so the flat edge (y = 0) lands in the top row, 5. Cells
            // skipped above are never set.
            for (int z = 0; z < 3; z++) grid.Set(x, 5 - y, z, z == 0 || z == 2 ? (c == seed ? flesh : c) : c);
        }
        var melon = new SceneObject("Melon");
        melon.Transform.Position = new Vector3(3.4f, 1.4f, 11f);
        melon.Transform.LocalScale = new Vector3(0.3f);
        var r = melon.AddComponent<MeshRenderer>();
        r.Mesh = VoxelMesh.Build(grid, 1f, "Melon");
        r.SharedMaterial = new Material("Voxel", Color.White);
        melon.AddComponent<Spinner>();
    }

    private static void BuildEffects(Transform hole)
    {
        var sparkles = new SceneObject("SparkleTrail");
        sparkles.Transform.Position = new Vector3(0f, 0.05f, 0f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMax(0.6f, 1.2f);
        ps.Main.StartSpeed = new MinMax(2f, 4.5f);
        ps.Main.StartSize = new MinMax(0.08f, 0.2f);
        ps.Main.StartColor = new MinMaxColor(new Color(1f, 0.95f, 0.5f), new Color(1f, 1f, 1f));
        ps.Main.GravityModifier = 0.4f;
        ps.Main.SimulationSpace = SimulationSpace.World;
        // With lifetimes of 0.6 to 1.2 seconds, this rate keeps roughly 54 to 108 sparkles alive
        // at once.
        ps.Emission.RateOverTime = 90f;
        ps.Shape.Radius = 1.8f;
        ps.Shape.Angle = 12f;
        ps.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = Color.White.WithAlpha(0f), StartSize = 1f, EndSize = 0.3f };

        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = new Vector3(0f, 4.5f, 9f);
        var c = confetti.AddComponent<ParticleSystem>();
        c.Main.Duration = 1.6f;
        c.Main.StartLifetime = new MinMax(2.5f, 3.5f);
        c.Main.StartSpeed = new MinMax(2f, 5f);
        c.Main.StartSize = new MinMax(0.14f, 0.26f);
        c.Main.StartColor = new MinMaxColor(new Color(1f, 0.25f, 0.55f), new Color(0.25f, 0.55f, 1f));
        c.Main.StartSpin = new MinMax(-360f, 360f);
        c.Main.GravityModifier = 0.35f;
        c.Main.UseUnscaledTime = true;
        // No steady stream: confetti comes only from the two bursts below, whose times of 0 and
        // 0.8 both fall within the 1.6 Duration.
        c.Emission.RateOverTime = 0f;
        c.Shape.Shape = ParticleShape.Sphere;
        c.Shape.Radius = 0.5f;
        c.Bursts.Add(new ParticleBurst(0f, 90));
        c.Bursts.Add(new ParticleBurst(0.8f, 50));
        c.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = new Color(1f, 1f, 0.6f, 0.2f), StartSize = 1f, EndSize = 1f };
    }

    private static void BuildLine()
    {
        var lineObject = new SceneObject("Spline");
        var line = lineObject.AddComponent<LineRenderer>();
        line.Material = new Material("Line", new Color(1f, 1f, 1f, 0.9f));
        line.WidthCurve = new WidthCurve(new WidthKey(0f, 0.05f), new WidthKey(0.5f, 0.3f), new WidthKey(1f, 0.05f));
        Span<Vector3> points = stackalloc Vector3[41];
        for (int i = 0; i < points.Length; i++)
        {
            // The divisor is the point count less one, so t runs from 0 to exactly 1; change it
            // together with the 41 above. Over that range x swings through one and a quarter waves
            // and ends at 3.5, while z goes from 3 to 33.
            float t = i / 40f;
            points[i] = new Vector3(MathF.Sin(t * MathF.PI * 2.5f) * 3.5f, 0.05f + t * 0.2f, 3f + t * 30f);
        }
        line.SetPositions(points);
    }

    /// <summary>Turns its object slowly about y.</summary>
    private sealed class Spinner : Component
    {
        /// <summary>
        /// The angle is computed from the clock, not added up per frame, so it doesn't depend on
        /// frame rate: 40 degrees a second, a full turn every 9 seconds.
        /// </summary>
        protected override void Update() => Transform.Rotation = MathUtil.Euler(0f, Platform.Time.Seconds * 40f, 0f);
    }

    /// <summary>Moves the tracks toward the hole, as the game does.</summary>
    private sealed class TrackMover : Component
    {
        /// <summary>
        /// Sets the parent's position outright, and the pieces follow as children. The first group,
        /// at z = 4, is level with the hole when Seconds is about 2.67.
        /// </summary>
        protected override void Update() => Transform.Position = new Vector3(0f, 0f, -Platform.Time.Seconds * 1.5f);
    }

    /// <summary>A wire sphere and an axis line around the voxel fruit each frame.</summary>
    private sealed class DebugMarks : Component
    {
        protected override void Update()
        {
            // Repeats the melon's position from BuildVoxelFruit, so move both together. The axis
            // line below then runs from y = 0 to y = 3.6.
            var at = new Vector3(3.4f, 1.4f, 11f);
            DebugDraw.WireSphere(at, 1.9f, new Color(1f, 1f, 1f, 0.55f));
            DebugDraw.Line3D(at + new Vector3(0f, -1.4f, 0f), at + new Vector3(0f, 2.2f, 0f), new Color(1f, 0.3f, 0.3f));
        }
    }
}
