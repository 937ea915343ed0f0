/*
 * Assembles the finish as one detached object tree, which Build returns to its caller. Build sets
 * up the collision layer first, then puts the goal, its kinematic body and its trigger box on the
 * root, and hangs the circle, gate, crowd spawner and two cannons below it. The root keeps its own
 * origin, and the direct children and the trigger box are offset by CIRCLE_Z, so moving the root
 * moves the whole finish together. BuildGate and BuildCannon place their parts relative to their
 * own parent object, and Confetti configures the particle system that each cannon keeps a
 * reference to.
 */
using System.Numerics;
using Platform;

/// <summary>
/// The finish structure: a checkered gate over the lane with the finish circle under it, the crowd spawner at
/// the circle, two confetti cannons beside the posts, and a trigger volume around it all that clears the groups
/// in the way once the level target is reached.
/// </summary>
internal static class FinishTemplate
{
    public const int FINISH_LAYER = 13;
    /// <summary>Where the circle waits: just past where the groups come into view.</summary>
    public const float CIRCLE_Z = 140f;
    public const float CIRCLE_RADIUS = 5f;
    private const float POST_X = 7.2f;
    private const float GATE_HEIGHT = 7.5f;
    /// <summary>
    /// Full extents, not half: 16 across the lane, 8 high and 44 along it.
    /// </summary>
    private static readonly Vector3 s_volumeSize = new(16f, 8f, 44f);

    private static readonly Color s_post = Color.FromBytes(0xFF, 0x5A, 0x8C);
    private static readonly Color s_ring = Color.FromBytes(0xFF, 0xD1, 0x3B);
    private static readonly Color s_cannon = Color.FromBytes(0x5B, 0x4B, 0xD6);
    private static readonly Color s_cannonBand = Color.FromBytes(0xFF, 0xD1, 0x3B);

    public static SceneObject Build()
    {
        // Must run before the root takes FINISH_LAYER, so that the layer and its collision rules
        // exist by then.
        DefineLayer();
        var root = SceneObject.CreateDetached("EndGoal");
        root.Layer = FINISH_LAYER;
        var goal = root.AddComponent<EndGoal>();
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = s_volumeSize;
        // Half the height lifts the box so that it spans y 0 to 8. Along z it reaches 22 either
        // side of the circle, from 118 to 162 in the root's space.
        volume.Center = new Vector3(0f, s_volumeSize.Y * 0.5f, CIRCLE_Z);

        var circle = new SceneObject("Circle", root.Transform);
        circle.Transform.LocalPosition = new Vector3(0f, 0.012f, CIRCLE_Z);
        // The scale takes the diameter, 10, not the radius; y stays 1 because the ring lies flat.
        circle.Transform.LocalScale = new Vector3(CIRCLE_RADIUS * 2f, 1f, CIRCLE_RADIUS * 2f);
        var ring = circle.AddComponent<MeshRenderer>();
        ring.Mesh = Primitives.Ring(0.44f);
        ring.SharedMaterial = new Material("FinishCircle", s_ring) { Lit = false };
        goal.m_circle = circle;

        BuildGate(root.Transform);

        var spawnerObject = new SceneObject("EndSpawner", root.Transform);
        // CrowdTemplates measures its figures from the spawner, so this has to stay at the
        // circle's centre for the crowd to stand around it.
        spawnerObject.Transform.LocalPosition = new Vector3(0f, 0f, CIRCLE_Z);
        // The crowds are registered lazily and built while the game idles, long before a finish needs one.
        spawnerObject.AddComponent<EndSpawner>().m_endPrefabPaths = TrackContent.CrowdPaths().ToArray();

        // Side is -1 for left and 1 for right; BuildCannon uses it to mirror both the position and
        // the tilt.
        for (int side = -1; side <= 1; side += 2) BuildCannon(root.Transform, side);
        return root;
    }

    /// <summary>The finish volume only needs to meet the groups' boxes.</summary>
    private static void DefineLayer()
    {
        // The world's layers are defined first because the loop below relies on PIECE_GROUP.
        WorldLayers.Define();
        Layers.Define(FINISH_LAYER, "Finish");
        // Walks the whole layer table, FINISH_LAYER itself included, and leaves only the pair with
        // PIECE_GROUP colliding. A layer that should also meet the finish has to be excepted here.
        for (int layer = 0; layer < Layers.COUNT; layer++)
            if (layer != WorldLayers.PIECE_GROUP) Physics.IgnoreLayerCollision(FINISH_LAYER, layer);
    }

    private static void BuildGate(Transform parent)
    {
        var gate = new SceneObject("Gate", parent);
        gate.Transform.LocalPosition = new Vector3(0f, 0f, CIRCLE_Z);
        var postMaterial = new Material("FinishPost", s_post);
        for (int side = -1; side <= 1; side += 2)
        {
            var post = new SceneObject(side < 0 ? "PostLeft" : "PostRight", gate.Transform);
            // Raised by half its height, 3.75, so that the post's foot is on the ground.
            post.Transform.LocalPosition = new Vector3(side * POST_X, GATE_HEIGHT * 0.5f, 0f);
            post.Transform.LocalScale = new Vector3(0.8f, GATE_HEIGHT, 0.8f);
            var r = post.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube;
            r.SharedMaterial = postMaterial;
            var cap = new SceneObject("Cap", gate.Transform);
            cap.Transform.LocalPosition = new Vector3(side * POST_X, GATE_HEIGHT + 0.5f, 0f);
            cap.Transform.LocalScale = new Vector3(1.1f);
            var cr = cap.AddComponent<MeshRenderer>();
            cr.Mesh = Primitives.Sphere;
            cr.SharedMaterial = new Material("FinishCap", s_ring);
        }

        // A checkered banner across the top, two rows of black and white squares.
        const int COLUMNS = 24, ROWS = 3;
        // One cell deep, 24 wide and 3 high. A cell is dark where x + y is even, so (0, 0) is dark
        // and both its neighbours are white.
        var grid = new VoxelGrid(COLUMNS, ROWS, 1);
        for (int x = 0; x < COLUMNS; x++)
        for (int y = 0; y < ROWS; y++)
            grid.Set(x, y, 0, (x + y) % 2 == 0 ? Color.FromBytes(0x22, 0x22, 0x2A) : Color.White);
        var banner = new SceneObject("Banner", gate.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, GATE_HEIGHT - 0.2f, 0f);
        var br = banner.AddComponent<MeshRenderer>();
        // Sized to fill the gap between the posts: their centres are 14.4 apart and each is 0.8
        // wide, which leaves 13.6, or about 0.567 per cell. The banner is therefore about 1.7
        // high, and changing POST_X rescales it in both directions.
        float cell = (POST_X * 2f - 0.8f) / COLUMNS;
        br.Mesh = VoxelMesh.Build(grid, cell, "FinishBanner");
        br.SharedMaterial = CrowdAnimations.VertexColoured;

        // The line on the ground across the lane.
        var line = new SceneObject("Line", gate.Transform);
        // Relative to the gate, which stands at the circle's centre: z is -5.6, just in front of
        // the circle's near edge at -5.
        line.Transform.LocalPosition = new Vector3(0f, 0.01f, -CIRCLE_RADIUS - 0.6f);
        var lineGrid = new VoxelGrid(16, 1, 2);
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 2; z++)
            lineGrid.Set(x, 0, z, (x + z) % 2 == 0 ? Color.FromBytes(0x22, 0x22, 0x2A) : Color.White);
        var lr = line.AddComponent<MeshRenderer>();
        lr.Mesh = VoxelMesh.Build(lineGrid, 0.4f, "FinishLine");
        lr.SharedMaterial = CrowdAnimations.VertexColoured;
        // Cells are cubes of 0.4, so the mesh is squashed to a thickness of 0.02; the line's y of
        // 0.01 is half of that.
        line.Transform.LocalScale = new Vector3(1f, 0.05f, 1f);
    }

    private static void BuildCannon(Transform parent, int side)
    {
        var cannonObject = new SceneObject(side < 0 ? "CannonLeft" : "CannonRight", parent);
        // Stands outside the post, at x 8.8 either way, and 1.5 before the gate. The y of 0.6 is
        // half the stand's height, which puts the stand on the ground.
        cannonObject.Transform.LocalPosition = new Vector3(side * (POST_X + 1.6f), 0.6f, CIRCLE_Z - 1.5f);
        var cannon = cannonObject.AddComponent<ConfettiCannon>();

        var stand = new SceneObject("Stand", cannonObject.Transform);
        stand.Transform.LocalScale = new Vector3(1.3f, 1.2f, 1.3f);
        var sr = stand.AddComponent<MeshRenderer>();
        sr.Mesh = Primitives.Cube;
        sr.SharedMaterial = new Material("CannonStand", s_cannonBand);

        // Barrel tipped up and in, over the lane.
        var aim = new SceneObject("Aim", cannonObject.Transform);
        // The pivot is at the top of the stand, so the barrel turns there while the stand remains
        // upright.
        aim.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        // The z turn takes the sign of the side: -30 on the left leans the barrel towards positive
        // x and 30 on the right towards negative x, so both point inwards.
        aim.Transform.LocalRotation = MathUtil.Euler(-15f, 0f, side * 30f);
        var barrel = new SceneObject("Barrel", aim.Transform);
        barrel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        barrel.Transform.LocalScale = new Vector3(0.9f, 2f, 0.9f);
        var bar = barrel.AddComponent<MeshRenderer>();
        bar.Mesh = Primitives.Cylinder;
        bar.SharedMaterial = new Material("Cannon", s_cannon);

        var muzzle = new SceneObject("Confetti", aim.Transform);
        // A child of the aim object, just past the barrel's far end, so the confetti follows the
        // barrel's tilt if the angles change.
        muzzle.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        cannon.m_confetti = Confetti(muzzle);
    }

    private static ParticleSystem Confetti(SceneObject obj)
    {
        var c = obj.AddComponent<ParticleSystem>();
        c.Main.Duration = 1.2f;
        c.Main.Loop = false;
        // Stays silent until something plays it; the cannon holds the reference for that.
        c.Main.PlayOnAwake = false;
        c.Main.StartLifetime = new MinMax(2.5f, 3.6f);
        c.Main.StartSpeed = new MinMax(9f, 15f);
        c.Main.StartSize = new MinMax(0.18f, 0.34f);
        c.Main.StartColor = new MinMaxColor(Color.FromBytes(0xFF, 0x3D, 0x7F), Color.FromBytes(0x3D, 0xC7, 0xFF));
        c.Main.StartSpin = new MinMax(-540f, 540f);
        c.Main.GravityModifier = 0.45f;
        c.Main.SimulationSpace = SimulationSpace.World;
        // Runs on real time, so the confetti keeps its pace when the game's time scale changes.
        c.Main.UseUnscaledTime = true;
        c.Main.MaxParticles = 400;
        c.Emission.RateOverTime = 0f;
        c.Shape.Shape = ParticleShape.Cone;
        c.Shape.Angle = 22f;
        c.Shape.Radius = 0.3f;
        // With the steady rate at zero, these bursts are the only source: 140 pieces at once and
        // 90 more at 0.45 s. The shortest life is 2.5 s, so all 230 are in the air together,
        // within the limit of 400. A burst time has to stay inside the 1.2 s duration to fire.
        c.Bursts.Add(new ParticleBurst(0f, 140));
        c.Bursts.Add(new ParticleBurst(0.45f, 90));
        c.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = new Color(1f, 1f, 0.7f, 0.3f), StartSize = 1f, EndSize = 0.8f };
        return c;
    }
}
