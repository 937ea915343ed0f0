/*
 * Builds the track's pieces in code and answers how high the track is at a given distance.
 * Register ties each chunk name to a builder and fills the Chunks table from which the scenario
 * manager composes. A builder calls Chunk for the slab and rails, and Chunk calls an optional
 * Dress method that adds a gate, bushes or hazards. At play, Runner and Rival take their height
 * from HeightAt, which reads the end point Chunk stored, and the runner tests the Hazard
 * components for a touch.
 */
using System.Numerics;
using Platform;
using ZQGameplay;

namespace LaneDash;

/// <summary>
/// The track: chunk scenes registered by name, composed into scenarios of rising difficulty by the framework's
/// scenario loader. Each chunk is a ramp with rails; the harder ones carry hazards that move in patterns.
/// </summary>
public static class Track
{
    public const string START = "Chunk Start";
    public const string CHECKPOINT = "Chunk Checkpoint";
    public const string GAP = "Chunk Gap";
    public const float WIDTH = 5f;

    /// <summary>
    /// Rows run from easiest to hardest. Every name used here must be registered below as a scene.
    /// </summary>
    private static readonly string[][] s_byDifficulty =
    {
        new[] { "Meadow", "Meadow" },
        new[] { "Sliders" },
        new[] { "Hopper", "Sliders" },
        new[] { "Crossfire" },
        new[] { "Gauntlet" },
    };

    /// <summary>
    /// The colour goes with the chunk, not with the row above: Sliders stands in two rows and has
    /// the second colour in both.
    /// </summary>
    private static readonly Color[] s_slab =
    {
        new(0.5f, 0.82f, 0.45f), new(0.75f, 0.85f, 0.35f), new(0.98f, 0.8f, 0.3f), new(1f, 0.58f, 0.25f), new(0.93f, 0.33f, 0.3f),
    };

    /// <summary>Registers the chunk scenes and sets the loader's table.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(START, _ => Chunk(START, 10f, 0f, new Color(0.85f, 0.88f, 0.95f), null));
        scenes.Register(CHECKPOINT, _ => Chunk(CHECKPOINT, 12f, 0f, new Color(0.85f, 0.88f, 0.95f), Gate));
        scenes.Register(GAP, _ => Chunk(GAP, 2f, 0.2f, new Color(0.72f, 0.6f, 0.5f), null, width: 2.4f));
        scenes.Register("Meadow", _ => Chunk("Meadow", 12f, 0.8f, s_slab[0], Bushes));
        scenes.Register("Sliders", _ => Chunk("Sliders", 16f, 1.2f, s_slab[1], (r, l, h) => Sliders(r, l, h, 2, 1.6f)));
        scenes.Register("Hopper", _ => Chunk("Hopper", 14f, 1.4f, s_slab[2], Hopper));
        scenes.Register("Crossfire", _ => Chunk("Crossfire", 18f, 1.6f, s_slab[3], (r, l, h) => Sliders(r, l, h, 4, 1.2f)));
        scenes.Register("Gauntlet", _ => Chunk("Gauntlet", 22f, 2f, s_slab[4], Gauntlet));

        // The reset comes before the assignments, since after them it would put the defaults back.
        Chunks.ResetToDefaults();
        Chunks.StarterChunk = START;
        Chunks.FinalChunk = CHECKPOINT;
        Chunks.InBetweenChunk = GAP;
        // ToList copies each row, so a change to the lists in Chunks leaves s_byDifficulty as it
        // is.
        Chunks.ChunksByDifficulty = s_byDifficulty.Select(names => names.ToList()).ToArray();
        Chunks.LevelOverride = Array.Empty<List<string>>();
        Chunks.ScenarioSizes = new[] { 2, 3, 3, 4, 4, 5 };
        Chunks.IncreaseDifficultEveryXLevels = 1;
        Chunks.CHUNK_BETWEEN_OFFSET = new Vector3(0f, 0f, 0.3f);
    }

    /// <summary>The height of the track at a distance along it, from the loaded chunks; null off every chunk.</summary>
    public static float? HeightAt(ScenarioManager manager, int newest, float z)
    {
        // Only the newest scenario and the one before are searched, because the runner cleans away
        // older ones. The older comes first and the first match wins, so where two chunks meet the
        // earlier one gives the height. With newest at 0 only scenario 0 is read.
        for (int s = Math.Max(0, newest - 1); s <= newest; s++)
        {
            var chunks = manager.GetChunksForLevel(s);
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (c == null) continue;
                var start = c.Transform.Position;
                var end = c.EndPoint;
                // The space between chunks counts as part of the chunk before it, so nobody loses
                // the ground there: a chunk 12 long that starts at 20 answers for 20 to 32.3.
                if (z < start.Z || z > start.Z + end.Z + Chunks.CHUNK_BETWEEN_OFFSET.Z) continue;
                // The height follows the ramp in a straight line: 3 units into a Meadow, 12 long
                // and rising 0.8, f is 0.25 and the height 0.2 above its start. The clamp holds
                // the end height across the space behind, and a chunk of no length gives its start
                // height.
                float f = end.Z > 0f ? Math.Clamp((z - start.Z) / end.Z, 0f, 1f) : 0f;
                return start.Y + end.Y * f;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds a chunk's extras. It gets the length and rise so that things can be placed by fraction
    /// along the slope.
    /// </summary>
    private delegate void Dress(Transform root, float length, float rise);

    private static void Chunk(string name, float length, float rise, Color colour, Dress? dress, float width = WIDTH)
    {
        var root = new SceneObject(name);
        var chunk = root.AddComponent<Chunk>();
        // The end point must agree with the slab made below, because HeightAt works from this
        // value and not from the mesh.
        chunk.m_endPoint = new Vector3(0f, rise, length);
        chunk.m_drawGizmos = false;

        var along = new Vector3(0f, rise, length);
        var tilt = MathUtil.LookRotation(along, Vector3.UnitY);
        // The slab is sunk by half its thickness along its own normal, so its top face, not its
        // middle, runs from the chunk's origin to the end point. Its length is that of the slope:
        // 16 along and 1.2 up need about 16.04.
        var slab = Block("Slab", root.Transform, along / 2f - Vector3.Transform(new Vector3(0f, 0.15f, 0f), tilt),
            new Vector3(width, 0.3f, along.Length()), new Material(name, colour));
        slab.Transform.LocalRotation = tilt;
        var rail = new Material("Rail", new Color(0.96f, 0.96f, 0.98f));
        foreach (float side in new[] { -1f, 1f })
        {
            // Each rail lies just inside the edge: on a slab 5 wide its centre is at 2.4 and it
            // covers 2.3 to 2.5. The lift of 0.12 is a little under half its height, which leaves
            // no slit beneath it.
            var r = Block("Rail", root.Transform, along / 2f + new Vector3(side * (width / 2f - 0.1f), 0.12f, 0f), new Vector3(0.2f, 0.25f, along.Length()), rail);
            r.Transform.LocalRotation = tilt;
        }
        dress?.Invoke(root.Transform, length, rise);
    }

    /// <summary>
    /// A point at fraction f along the slope, raised by height: x 0, f 0.5, length 12, rise 0.8 and
    /// height 0.3 give (0, 0.7, 6).
    /// </summary>
    private static Vector3 On(float x, float f, float length, float rise, float height) => new(x, rise * f + height, length * f);

    private static SceneObject Block(string name, Transform parent, Vector3 local, Vector3 scale, Material material, Mesh? mesh = null)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = local;
        so.Transform.LocalScale = scale;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Cube;
        r.SharedMaterial = material;
        return so;
    }

    private static void Gate(Transform root, float length, float rise)
    {
        var black = new Material("Check", new Color(0.12f, 0.12f, 0.15f));
        var white = new Material("CheckWhite", Color.White);
        foreach (float x in new[] { -2.3f, 2.3f }) Block("Post", root, new Vector3(x, 1.4f, 2f), new Vector3(0.35f, 2.8f, 0.35f), white);
        // Ten squares half a unit wide, centred from -2.25 to 2.25, span the full width of 5. The
        // parity of i + j alternates the colours along and between the two rows.
        for (int i = 0; i < 10; i++)
        for (int j = 0; j < 2; j++)
            Block("Square", root, new Vector3(-2.25f + i * 0.5f, 2.6f + j * 0.4f, 2f), new Vector3(0.5f, 0.4f, 0.3f), (i + j) % 2 == 0 ? black : white);
    }

    private static void Bushes(Transform root, float length, float rise)
    {
        var leaf = new Material("Bush", new Color(0.25f, 0.6f, 0.3f));
        for (int i = 0; i < 4; i++)
        {
            float f = (i + 0.5f) / 4f;
            // At 3.2 a bush starts 2.8 from the middle, outside the slab's edge at 2.5. It carries
            // no Hazard, so it can't end a run.
            Block("Bush", root, On(i % 2 == 0 ? -3.2f : 3.2f, f, length, rise, 0.3f), new Vector3(0.8f, 0.6f, 0.8f), leaf);
        }
    }

    // Blocks sliding across the lane, each a ping-pong position movement.
    private static void Sliders(Transform root, float length, float rise, int count, float duration)
    {
        var red = new Material("Slider", new Color(0.85f, 0.2f, 0.3f));
        for (int i = 0; i < count; i++)
        {
            // Spreads the blocks evenly and keeps them off both ends: two blocks stand at about
            // 0.29 and 0.71 of the length, four between 0.16 and 0.84.
            float f = (i + 0.7f) / (count + 0.4f);
            var from = On(-1.9f, f, length, rise, 0.4f);
            var block = Block("Slider", root, from, new Vector3(0.9f, 0.8f, 0.9f), red);
            block.AddComponent<Hazard>();
            var slide = block.AddComponent<PatternMovement>();
            slide.m_type = PatternMovement.TYPE.POSITION;
            slide.m_initial = from;
            slide.m_end = On(1.9f, f, length, rise, 0.4f);
            // Each block is 0.1 quicker than the one before, which with the differing initial
            // times keeps them out of step: Crossfire's four take 1.2, 1.1, 1.0 and 0.9. The count
            // must stay low enough for this to remain above zero.
            slide.m_duration = duration - i * 0.1f;
            slide.m_loops = -1;
            slide.m_pingpong = true;
            slide.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            slide.m_initialTime = i * 0.37f;
            slide.m_playAtStart = true;
        }
    }

    // A block that hops over the lane and back on a chain of movements.
    private static void Hopper(Transform root, float length, float rise)
    {
        var purple = new Material("Hopper", new Color(0.6f, 0.3f, 0.8f));
        foreach (float f in new[] { 0.4f, 0.8f })
        {
            var low = On(1.8f, f, length, rise, 0.4f);
            var high = On(0f, f, length, rise, 2.2f);
            var across = On(-1.8f, f, length, rise, 0.4f);
            var hopper = Block("Hopper", root, low, new Vector3(0.8f), purple);
            hopper.AddComponent<Hazard>();
            // Each leg begins where the last one ended, so the block doesn't jump: from 1.8 at the
            // side up to the middle, down to -1.8, then a pause. Keep the shared points equal when
            // changing a leg.
            Move(hopper, PatternMovement.TYPE.POSITION, 0.5f, low, high);
            Move(hopper, PatternMovement.TYPE.POSITION, 0.5f, high, across);
            Move(hopper, PatternMovement.TYPE.DELAY, 0.4f, Vector3.Zero, Vector3.Zero);
            hopper.AddComponent<Pattern>().m_pingpong = true;
        }
    }

    private static void Gauntlet(Transform root, float length, float rise)
    {
        // Halving the length and the rise together keeps the slope, so the sliders still sit on
        // the slab: in a chunk 22 long they stand at about 3.2 and 7.8, before the hoppers at 8.8
        // and 17.6.
        Sliders(root, length * 0.5f, rise * 0.5f, 2, 1.3f);
        Hopper(root, length, rise);
    }

    private static void Move(SceneObject obj, PatternMovement.TYPE type, float duration, Vector3 from, Vector3 to)
    {
        var m = obj.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from;
        m.m_end = to;
    }
}

/// <summary>Marks a moving block the runner must not touch; its box is its scale.</summary>
public sealed class Hazard : Component
{
    /// <summary>
    /// Two boxes touch only if they overlap on all three axes, that is if the centres are nearer
    /// than the sum of the half sizes; edges that just meet don't count. A slider 0.9 wide and the
    /// runner's 0.35 overlap across the lane below 0.8. Rotation is ignored, so a turned hazard
    /// would be tested as if it were upright.
    /// </summary>
    public bool Touches(Vector3 centre, Vector3 half)
    {
        var p = Transform.Position;
        var h = Transform.LossyScale / 2f;
        return MathF.Abs(p.X - centre.X) < h.X + half.X && MathF.Abs(p.Y - centre.Y) < h.Y + half.Y && MathF.Abs(p.Z - centre.Z) < h.Z + half.Z;
    }
}
