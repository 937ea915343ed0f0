/*
 * Sets up a flight along a track of ramps: it registers a factory per chunk scene, fills the
 * static Chunks settings that name those scenes, and makes a camera with a ChunkFlight and its
 * HUD. ChunkFlight then has the scenario manager compose scenarios as it flies, so names in the
 * settings must match registered ones. Each factory calls Chunk, which builds slab and rails and
 * sets the end point, then runs a dressing method if one is given. Obstacles are placed through
 * On, from a fraction of the ramp's length and rise.
 */
using System.Numerics;
using Platform;
using ZQGameplay;
using static Showcase.ShowcaseUi;

namespace Showcase;

/// <summary>
/// The chunk scenario loader: scenarios of track chunks of rising difficulty, composed by difficulty
/// and placed end to end as the camera flies up the track; the next scenario is composed ahead, the
/// one behind is cleaned, and the bar shows the progress through the newest scenario.
/// </summary>
public sealed class ChunksScene : IShowcaseScene
{
    public string Name => "chunks";

    public string Caption => "scenarios composed from chunks by a rising difficulty, built ahead and cleaned behind";

    /// <summary>
    /// Constants, because ChunkFlight matches against them in a pattern to leave these connecting
    /// chunks out of its caption.
    /// </summary>
    internal const string START = "Chunk Start";
    internal const string FINISH = "Chunk Finish";
    internal const string GAP = "Chunk Gap";
    internal static readonly string[][] s_byDifficulty =
    {
        new[] { "Meadow", "Crates", "Meadow" }, // the last name is never drawn: a spare, so both come up
        new[] { "Zigzag" },
        new[] { "Sliders" },
        new[] { "Spinners" },
        new[] { "Gauntlet" },
    };

    /// <summary>
    /// One colour per difficulty, in the order of s_byDifficulty; RegisterChunkScenes picks them by
    /// index, so the two easiest chunks share the first.
    /// </summary>
    private static readonly Color[] s_slabColours =
    {
        new(0.5f, 0.82f, 0.45f), new(0.75f, 0.85f, 0.35f), new(0.98f, 0.8f, 0.3f), new(1f, 0.58f, 0.25f), new(0.93f, 0.33f, 0.3f),
    };

    public void Build(Engine engine)
    {
        RegisterChunkScenes(engine.Scenes);
        // The settings are static, so the reset comes first; placed after the assignments it would
        // undo them.
        Chunks.ResetToDefaults();
        Chunks.StarterChunk = START;
        Chunks.FinalChunk = FINISH;
        Chunks.InBetweenChunk = GAP;
        Chunks.ChunksByDifficulty = s_byDifficulty.Select(names => names.ToList()).ToArray();
        Chunks.LevelOverride = Array.Empty<List<string>>(); // every scenario composed by difficulty
        Chunks.ScenarioSizes = new[] { 3, 3, 4, 4, 4, 5 };
        Chunks.IncreaseDifficultEveryXLevels = 1;
        // ChunkFlight adds this 0.4 to the stretch it counts as a chunk's own, so a camera between
        // chunks still finds a height: past a chunk 8 long it keeps the end height up to 8.4.
        Chunks.CHUNK_BETWEEN_OFFSET = new Vector3(0f, 0f, 0.4f);

        // The same offsets ChunkFlight uses at distance 0 and height 0, so the view does not jump
        // when the flight takes over.
        var camera = MakeCamera(new Vector3(0f, 7f, -9f), new Vector3(0f, 1f, 8f), 60f);
        var flight = camera.SceneObject.AddComponent<ChunkFlight>();
        BuildHud(flight);
        DebugDraw.Visible = true; // the chunks' guide lines: where each ends and the next begins
    }

    private static void BuildHud(ChunkFlight flight)
    {
        var canvas = MakeCanvas();
        var top = new Vector2(0.5f, 1f);
        float y = -ShowcaseStage.TABS_HEIGHT;
        Box(canvas.Transform, "Band", top, new Vector2(0f, y - 62f), new Vector2(540f, 124f), new Color(0.07f, 0.1f, 0.2f, 0.6f));
        Label(canvas.Transform, "Title", "<b>Chunk scenarios</b>", 28, top, new Vector2(0f, y - 26f), new Vector2(520f, 34f));
        flight.m_caption = Label(canvas.Transform, "Caption", "", 16, top, new Vector2(0f, y - 58f), new Vector2(520f, 22f), color: new Color(1f, 1f, 1f, 0.9f));
        Box(canvas.Transform, "Track", top, new Vector2(0f, y - 88f), new Vector2(440f, 18f), new Color(1f, 1f, 1f, 0.2f), 9f);
        var fill = Box(canvas.Transform, "Fill", top, new Vector2(0f, y - 88f), new Vector2(440f, 18f), new Color(1f, 0.85f, 0.2f), 9f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        flight.m_bar = fill;
        flight.m_progress = Label(canvas.Transform, "Progress", "", 14, top, new Vector2(0f, y - 110f), new Vector2(520f, 20f), color: new Color(1f, 1f, 1f, 0.8f));
    }

    // ---- The chunk scenes --------------------------------------------------

    private static void RegisterChunkScenes(SceneManager scenes)
    {
        // Flat start and finish: the climb between them is the scenario's progress, and the long
        // finish leaves room to compose the next scenario ahead.
        scenes.Register(START, _ => Chunk(START, 8f, 0f, new Color(0.85f, 0.88f, 0.95f), Arch));
        // Progress is taken from height, so on this level chunk it is already full, and
        // ChunkFlight composes the next scenario while the camera still has about 26 / 9 = 2.9 s
        // to fly here.
        scenes.Register(FINISH, _ => Chunk(FINISH, 26f, 0f, new Color(0.85f, 0.88f, 0.95f), Gate));
        scenes.Register(GAP, _ => Chunk(GAP, 3f, 0.3f, new Color(0.72f, 0.6f, 0.5f), null, width: 2.2f));
        scenes.Register("Meadow", _ => Chunk("Meadow", 14f, 1.2f, s_slabColours[0], (r, l, h) => Crates(r, l, h, 3, 1)));
        scenes.Register("Crates", _ => Chunk("Crates", 14f, 1.2f, s_slabColours[0], (r, l, h) => Crates(r, l, h, 5, 2)));
        scenes.Register("Zigzag", _ => Chunk("Zigzag", 16f, 1.6f, s_slabColours[1], Zigzag));
        scenes.Register("Sliders", _ => Chunk("Sliders", 16f, 1.8f, s_slabColours[2], (r, l, h) => Sliders(r, l, h, 3)));
        scenes.Register("Spinners", _ => Chunk("Spinners", 18f, 2f, s_slabColours[3], Spinners));
        scenes.Register("Gauntlet", _ => Chunk("Gauntlet", 20f, 2.4f, s_slabColours[4], Gauntlet));
    }

    private delegate void Dress(Transform root, float length, float rise);

    // A ramp of the given length and rise, with rails, and what stands on it.
    private static void Chunk(string name, float length, float rise, Color colour, Dress? dress, float width = 5f)
    {
        var root = new SceneObject(name);
        var chunk = root.AddComponent<Chunk>();
        // ChunkFlight interpolates the camera's height between the chunk's position and its end
        // point, so this must agree with the slab built below.
        chunk.m_endPoint = new Vector3(0f, rise, length);
        chunk.m_helperLinesOffset = new Vector3(width / 2f + 0.8f, 0f, 0f);

        var along = new Vector3(0f, rise, length);
        var tilt = MathUtil.LookRotation(along, Vector3.UnitY);
        // Placed by its centre: halfway along, then lowered by half its 0.3 thickness along the
        // tilted up axis, so the top face runs through both end points. Its size uses the slope's
        // length: 16 long with a rise of 1.6 gives about 16.08.
        var slab = Block("Slab", root.Transform, along / 2f - Vector3.Transform(new Vector3(0f, 0.15f, 0f), tilt), new Vector3(width, 0.3f, along.Length()), new Material(name, colour));
        slab.Transform.LocalRotation = tilt;
        var railMaterial = new Material("Rail", new Color(0.96f, 0.96f, 0.98f));
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = Block("Rail", root.Transform, along / 2f + new Vector3(side * (width / 2f - 0.1f), 0.12f, 0f), new Vector3(0.2f, 0.25f, along.Length()), railMaterial);
            rail.Transform.LocalRotation = tilt;
        }
        dress?.Invoke(root.Transform, length, rise);
    }

    /// <summary>
    /// A point above the ramp at fraction f of the way, so that things follow the slope: f 0.5 on
    /// length 16 and rise 1.6, with height 0.4, gives y 1.2 and z 8.
    /// </summary>
    private static Vector3 On(float x, float f, float length, float rise, float height) => new(x, rise * f + height, length * f);

    /// <summary>
    /// Ignores length and rise: the fixed place at z 4 is the middle of the level start chunk, 8
    /// long, and on a climbing ramp the pillars would sink into the slab.
    /// </summary>
    private static void Arch(Transform root, float length, float rise)
    {
        var green = new Material("Arch", new Color(0.3f, 0.75f, 0.45f));
        foreach (float x in new[] { -2.3f, 2.3f }) Block("Pillar", root, new Vector3(x, 1.2f, 4f), new Vector3(0.4f, 2.4f, 0.4f), green);
        Block("Beam", root, new Vector3(0f, 2.5f, 4f), new Vector3(5f, 0.35f, 0.4f), green);
    }

    private static void Gate(Transform root, float length, float rise)
    {
        var black = new Material("Check", new Color(0.12f, 0.12f, 0.15f));
        var white = new Material("CheckWhite", Color.White);
        foreach (float x in new[] { -2.3f, 2.3f }) Block("Post", root, new Vector3(x, 1.4f, 3f), new Vector3(0.35f, 2.8f, 0.35f), white);
        for (int i = 0; i < 10; i++)
        for (int j = 0; j < 2; j++)
            Block("Square", root, new Vector3(-2.25f + i * 0.5f, 2.6f + j * 0.4f, 3f), new Vector3(0.5f, 0.4f, 0.3f), (i + j) % 2 == 0 ? black : white);
    }

    private static void Crates(Transform root, float length, float rise, int count, int seed)
    {
        var wood = new Material("Crate", new Color(0.72f, 0.5f, 0.3f));
        for (int i = 0; i < count; i++)
        {
            // Spreads the crates evenly with a margin at both ends: three of them land at about
            // 0.21, 0.5 and 0.79.
            float f = (i + 0.7f) / (count + 0.4f);
            // A fixed scatter, the same at each build: the remainder runs from 0 to 4, which gives
            // lanes from -1.8 to 1.8. With seed 1 the first three are 0.9, -1.8 and 0.
            float x = ((i * 7 + seed * 3) % 5 - 2) * 0.9f;
            Block("Crate", root, On(x, f, length, rise, 0.35f), new Vector3(0.7f), wood);
        }
    }

    private static void Zigzag(Transform root, float length, float rise)
    {
        var stone = new Material("Wall", new Color(0.55f, 0.55f, 0.62f));
        for (int i = 0; i < 4; i++)
        {
            float f = (i + 0.6f) / 4.4f;
            // Each wall is 3 wide and 0.9 off centre, so the first covers -2.4 to 0.6 and leaves
            // the other side open; the open side changes from wall to wall.
            Block("Wall", root, On(i % 2 == 0 ? -0.9f : 0.9f, f, length, rise, 0.4f), new Vector3(3f, 0.8f, 0.4f), stone);
        }
    }

    // Blocks sliding across the lane, each a ping-pong position movement.
    private static void Sliders(Transform root, float length, float rise, int count)
    {
        var red = new Material("Slider", new Color(0.85f, 0.2f, 0.3f));
        for (int i = 0; i < count; i++)
        {
            float f = (i + 0.6f) / (count + 0.2f);
            var block = Block("Slider", root, On(-1.8f, f, length, rise, 0.4f), new Vector3(0.9f, 0.8f, 0.9f), red);
            var slide = block.AddComponent<PatternMovement>();
            slide.m_type = PatternMovement.TYPE.POSITION;
            slide.m_initial = On(-1.8f, f, length, rise, 0.4f);
            slide.m_end = On(1.8f, f, length, rise, 0.4f);
            // Later blocks are quicker: 1.4, 1.25, 1.1 s. Keep the count at ten or fewer, as an
            // eleventh block would get a negative duration.
            slide.m_duration = 1.4f - i * 0.15f;
            slide.m_loops = -1;
            slide.m_pingpong = true;
            slide.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            slide.m_initialTime = i * 0.45f;
            slide.m_playAtStart = true;
        }
    }

    // Sweeping bars, each a rotation movement, with a hub.
    private static void Spinners(Transform root, float length, float rise)
    {
        var bar = new Material("Bar", new Color(0.25f, 0.3f, 0.85f));
        var hubMaterial = new Material("Hub", new Color(0.95f, 0.95f, 1f));
        for (int i = 0; i < 3; i++)
        {
            float f = (i + 0.6f) / 3.4f;
            var hub = Block("Hub", root, On(i == 1 ? 0.8f : -0.8f, f, length, rise, 0.5f), new Vector3(0.35f, 1f, 0.35f), hubMaterial, Primitives.Cylinder);
            // The bar is a child of the hub and takes on its 0.35 scale, so its size is divided by
            // 0.35 to come out 3.2 long and 0.5 deep; the hub's height is 1, so 0.25 stands as it
            // is.
            Block("Bar", hub.Transform, Vector3.Zero, new Vector3(3.2f / 0.35f, 0.25f, 0.5f / 0.35f), bar);
            var turn = hub.AddComponent<PatternMovement>();
            turn.m_type = PatternMovement.TYPE.ROTATION;
            turn.m_end = new Vector3(0f, i % 2 == 0 ? 360f : -360f, 0f);
            turn.m_duration = 2.4f;
            turn.m_loops = -1;
            turn.m_playAtStart = true;
        }
    }

    // Everything at once: sliders, a spinner and a hopping block on a chain.
    private static void Gauntlet(Transform root, float length, float rise)
    {
        // Length and rise are cut by the same factor, which keeps the blocks on the slope: 20 by
        // 2.4 becomes 11 by 1.32. They stand at z 3 and 8, clear of the bar that sweeps around z
        // 13.6.
        Sliders(root, length * 0.55f, rise * 0.55f, 2);
        var bar = new Material("Bar", new Color(0.25f, 0.3f, 0.85f));
        var hub = Block("Hub", root, On(0f, 0.68f, length, rise, 0.5f), new Vector3(0.35f, 1f, 0.35f), new Material("Hub", Color.White), Primitives.Cylinder);
        Block("Bar", hub.Transform, Vector3.Zero, new Vector3(4f / 0.35f, 0.25f, 0.5f / 0.35f), bar);
        var turn = hub.AddComponent<PatternMovement>();
        turn.m_type = PatternMovement.TYPE.ROTATION;
        turn.m_end = new Vector3(0f, 360f, 0f);
        turn.m_duration = 1.6f;
        turn.m_loops = -1;
        turn.m_playAtStart = true;

        var hopper = Block("Hopper", root, On(0f, 0.9f, length, rise, 0.4f), new Vector3(0.8f), new Material("Hopper", new Color(0.6f, 0.3f, 0.8f)));
        var low = On(1.4f, 0.9f, length, rise, 0.4f);
        var high = low + new Vector3(-1.4f, 1.6f, 0f);
        var across = On(-1.4f, 0.9f, length, rise, 0.4f);
        // Each move begins where the one before it ended, so the block goes without a jump from x
        // 1.4 to a peak 1.6 higher at x 0 and down to x -1.4.
        AddMove(hopper, PatternMovement.TYPE.POSITION, 0.45f, low, high);
        AddMove(hopper, PatternMovement.TYPE.POSITION, 0.45f, high, across);
        AddMove(hopper, PatternMovement.TYPE.DELAY, 0.3f, Vector3.Zero, Vector3.Zero);
        hopper.AddComponent<Pattern>().m_pingpong = true;
    }

    private static void AddMove(SceneObject obj, PatternMovement.TYPE type, float duration, Vector3 from, Vector3 to)
    {
        var m = obj.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from;
        m.m_end = to;
    }
}
