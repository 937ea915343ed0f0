/*
 * Builds a playground for the spline and pattern-movement components. Build lays the ground and
 * camera, then makes one closed Spline that the posts and the carts both take as their path, so
 * the track has to exist before either of them. The other groups stand alone: single movements on
 * their own objects, a hopping block, and a chain whose steps a Pattern plays in turn. After Build
 * returns, nothing here runs per frame; the components added to the objects do the moving and the
 * drawing.
 */
using System.Numerics;
using Platform;
using ZQGameplay;
using static Showcase.ShowcaseUi;

namespace Showcase;

/// <summary>
/// The motion tools: a closed spline drawn with its line, posts placed along it, carts riding it,
/// one object on each kind of movement, and a chain of movements ping-ponging with its path drawn.
/// </summary>
public sealed class MotionScene : IShowcaseScene
{
    public string Name => "motion";

    public string Caption => "a spline with its line and placed posts · carts at one pace · every pattern movement";

    private static readonly Color s_ground = new(0.64f, 0.84f, 0.62f);

    public void Build(Engine engine)
    {
        MakeCamera(new Vector3(0f, 15f, -4.5f), new Vector3(0f, 0f, 9.2f), 50f);
        Block("Ground", null, new Vector3(0f, -0.05f, 10f), new Vector3(16f, 0.1f, 30f), new Material("Ground", s_ground));

        // The posts and carts are handed this spline, so it is made first; the remaining calls
        // share no state and could run in another order.
        var track = BuildTrack();
        BuildPosts(track);
        BuildCarts(track);
        BuildMovementKinds();
        BuildChain();
        BuildCaptions();
    }

    // A closed, smooth loop: joints around a wobbly oval, mirrored handles from their neighbours.
    private static Spline BuildTrack()
    {
        var obj = new SceneObject("Track");
        obj.SetActive(false); // the spline measures its curves when it comes alive, after its points are set
        var spline = obj.AddComponent<Spline>();
        const int JOINTS = 7;
        var joints = new Vector3[JOINTS];
        // Seven joints, one per seventh of a turn. The sine of three times the angle scales both
        // radii by 0.84 to 1.16, which bends the 4.1 by 7.4 oval in and out. The start and end of
        // the loop meet because the angle wraps after a full turn.
        for (int k = 0; k < JOINTS; k++)
        {
            float a = k * MathF.Tau / JOINTS;
            float wobble = 1f + 0.16f * MathF.Sin(3f * a);
            joints[k] = new Vector3(MathF.Sin(a) * 4.1f * wobble, 0.06f, 9.4f + MathF.Cos(a) * 7.4f * wobble);
        }
        var points = new List<Vector3>();
        // Runs one step past the last joint so the list ends on joint 0 again. The first joint has
        // no incoming handle and the last no outgoing one, giving 2 + 6 × 3 + 2 = 22 points, which
        // is three per curve for seven curves plus the closing point.
        for (int k = 0; k <= JOINTS; k++)
        {
            var j = joints[k % JOINTS];
            // A sixth of the span between the two neighbours is the handle length that turns a
            // Catmull-Rom curve into a cubic Bezier. Adding JOINTS - 1 steps back one joint
            // without a negative index. Steps 0 and 7 get the same tangent, so the seam is as
            // smooth as the other joints.
            var tangent = (joints[(k + 1) % JOINTS] - joints[(k + JOINTS - 1) % JOINTS]) / 6f;
            if (k > 0) points.Add(j - tangent);
            points.Add(j);
            if (k < JOINTS) points.Add(j + tangent);
        }
        spline.Points = points;
        // One mode per joint, counting the repeated closing joint, hence eight for seven joints.
        // Mirrored agrees with the handles above, which lie at equal distances on either side of
        // their joint.
        spline.m_modes = new BezierControlPointMode[JOINTS + 1];
        Array.Fill(spline.m_modes, BezierControlPointMode.Mirrored);
        spline.m_distributedEvaluation = true;
        spline.m_evenSpacing = true; // the carts keep one pace through the bends and the joints
        spline.Loop = true;

        var drawer = obj.AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_accuracy = 240f;
        drawer.m_lineMat = new Material("TrackLine", new Color(1f, 1f, 1f, 0.95f));
        drawer.m_lineCurve = WidthCurve.Constant(0.16f);
        obj.SetActive(true);
        return spline;
    }

    private static void BuildPosts(Spline track)
    {
        // A detached model that the placer spawns along the track, so the post itself is not one
        // of the scene's standing objects. Its pole reaches from 0 to 0.7 in height, which puts a
        // spawned post's foot at the spawn point.
        var post = SceneObject.CreateDetached("Post");
        var red = new Material("PostRed", new Color(0.93f, 0.26f, 0.32f));
        var white = new Material("PostWhite", new Color(0.97f, 0.97f, 0.95f));
        Block("Pole", post.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.14f, 0.7f, 0.14f), white);
        Block("Flag", post.Transform, new Vector3(0f, 0.62f, 0.16f), new Vector3(0.05f, 0.2f, 0.3f), red); // along the track: shows the facing

        var placerObj = new SceneObject("Posts");
        var placer = placerObj.AddComponent<SplinePlacer>();
        placer.m_spline = track;
        placer.m_objectToSpawn = post;
        placer.m_density = 21f;
        placer.m_faceDirection = true;
    }

    private static void BuildCarts(Spline track)
    {
        var colours = new[] { new Color(0.99f, 0.85f, 0.24f), new Color(0.93f, 0.26f, 0.32f), new Color(1f, 0.6f, 0.16f) };
        const float LAP = 9f;
        for (int i = 0; i < colours.Length; i++)
        {
            // Body and nose hang under an otherwise empty cart, so the movement steers one
            // transform and both blocks follow. The nose sits at positive z and makes the riding
            // direction visible.
            var cart = new SceneObject("Cart", track.Transform);
            var body = new Material($"Cart{i}", colours[i]);
            Block("Body", cart.Transform, new Vector3(0f, 0.28f, 0f), new Vector3(0.55f, 0.36f, 0.9f), body);
            Block("Nose", cart.Transform, new Vector3(0f, 0.3f, 0.52f), new Vector3(0.34f, 0.22f, 0.2f), new Material("Nose", Color.White));
            var ride = cart.AddComponent<PatternMovement>();
            ride.m_type = PatternMovement.TYPE.SPLINE;
            ride.m_spline = track;
            ride.m_duration = LAP;
            ride.m_loops = -1;
            // With a 9 second lap and three carts the start times are 0.6, 3.6 and 6.6 seconds, a
            // third of a lap apart. Since each cart has the same duration, the gaps hold. Adding a
            // colour adds a cart and respaces them all.
            ride.m_initialTime = LAP * (i + 0.2f) / colours.Length; // spread around the loop
            ride.m_orientateToSplineDirection = true;
            ride.m_playAtStart = true;
        }
    }

    // One of each: a turn, a pulse, a slide (with its path drawn) and a wait between two hops.
    private static void BuildMovementKinds()
    {
        var spin = Block("Rotation", null, new Vector3(-1.6f, 0.45f, 5.2f), new Vector3(0.8f), new Material("Spin", new Color(0.42f, 0.8f, 0.35f)));
        var turn = spin.AddComponent<PatternMovement>();
        turn.m_type = PatternMovement.TYPE.ROTATION;
        turn.m_initial = new Vector3(0f, 0f, 0f);
        // A full turn ends in the pose it began in, so repeating it shows no jump.
        turn.m_end = new Vector3(0f, 360f, 0f);
        turn.m_duration = 2.5f;
        turn.m_loops = -1;
        turn.m_playAtStart = true;

        var pulse = Block("Scale", null, new Vector3(1.6f, 0.45f, 5.2f), new Vector3(0.8f), new Material("Pulse", new Color(0.25f, 0.55f, 1f)));
        var grow = pulse.AddComponent<PatternMovement>();
        grow.m_type = PatternMovement.TYPE.SCALE;
        grow.m_initial = new Vector3(0.5f);
        grow.m_end = new Vector3(1.1f, 1.4f, 1.1f);
        grow.m_duration = 0.8f;
        grow.m_loops = -1;
        grow.m_pingpong = true;
        grow.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        grow.m_playAtStart = true;

        // Built at the origin because the movement's own m_initial and m_end decide where the
        // block is.
        var slider = Block("Position", null, Vector3.Zero, new Vector3(0.7f), new Material("Slide", new Color(1f, 0.25f, 0.55f)));
        var slide = slider.AddComponent<PatternMovement>();
        slide.m_type = PatternMovement.TYPE.POSITION;
        slide.m_initial = new Vector3(-2f, 0.4f, 8.4f);
        slide.m_end = new Vector3(2f, 0.4f, 8.4f);
        slide.m_duration = 1.6f;
        slide.m_loops = -1;
        slide.m_pingpong = true;
        slide.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        slide.m_playAtStart = true;
        // A quarter of the 1.6 second slide has already passed when it starts.
        slide.m_initialTime = 0.4f;
        AddPathLines(slider);

        // A hop, a wait (the delay), a hop back down.
        var hopper = Block("Delay", null, new Vector3(0f, 0.35f, 11.3f), new Vector3(0.6f), new Material("Hop", new Color(0.2f, 0.8f, 0.85f)));
        // Each hop starts where the previous one ended, at height 1.9 or 0.35; change one end and
        // its partner must follow, or the block jumps. One cycle lasts 0.35 + 0.5 + 0.35 + 0.4 =
        // 1.6 seconds.
        var up = AddMovement(hopper, PatternMovement.TYPE.POSITION, 0.35f, new Vector3(0f, 0.35f, 11.3f), new Vector3(0f, 1.9f, 11.3f));
        // Leaves fast and arrives with no speed, like a throw: halfway through the time it has
        // covered three quarters of the height, about 1.51. The curve for the way down mirrors
        // this, starting at rest and landing fast, so it passes the same height at its own halfway
        // point.
        up.Curve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        AddMovement(hopper, PatternMovement.TYPE.DELAY, 0.5f, Vector3.Zero, Vector3.Zero);
        var down = AddMovement(hopper, PatternMovement.TYPE.POSITION, 0.35f, new Vector3(0f, 1.9f, 11.3f), new Vector3(0f, 0.35f, 11.3f));
        down.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        AddMovement(hopper, PatternMovement.TYPE.DELAY, 0.4f, Vector3.Zero, Vector3.Zero);
        // Added after the movements it plays, which were themselves added in playing order.
        hopper.AddComponent<Pattern>();
    }

    // Slide across, climb, turn and rest, then the same steps backwards: a ping-pong pattern, its paths drawn.
    private static void BuildChain()
    {
        var chain = new SceneObject("Chain");
        // Kept inactive until the movements, the pattern and its drawer are all in place, so they
        // come alive together and fully set.
        chain.SetActive(false);
        Block("Body", chain.Transform, new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f), new Material("Chain", new Color(0.6f, 0.4f, 0.9f)));
        // Stands slightly proud of the body's front face at z 0.3, so the 180 degree turn can be
        // seen.
        Block("Eye", chain.Transform, new Vector3(0f, 0.45f, 0.31f), new Vector3(0.3f, 0.18f, 0.05f), new Material("Eye", Color.White));
        AddMovement(chain, PatternMovement.TYPE.POSITION, 1.2f, new Vector3(-1.9f, 0f, 13.6f), new Vector3(0.8f, 0f, 13.6f)).Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Begins at the exact point where the first slide stops. The four steps take 1.2 + 0.8 +
        // 0.6 + 0.3 = 2.9 seconds in one direction.
        AddMovement(chain, PatternMovement.TYPE.POSITION, 0.8f, new Vector3(0.8f, 0f, 13.6f), new Vector3(1.6f, 0f, 14.8f));
        AddMovement(chain, PatternMovement.TYPE.ROTATION, 0.6f, Vector3.Zero, new Vector3(0f, 180f, 0f));
        AddMovement(chain, PatternMovement.TYPE.DELAY, 0.3f, Vector3.Zero, Vector3.Zero);
        var pattern = chain.AddComponent<Pattern>();
        pattern.m_pingpong = true;
        pattern.m_timeOffset = 0.7f;
        AddPathLines(chain);
        chain.SetActive(true);
    }

    /// <summary>
    /// Expects an object that carries pattern movements, since their path is what gets drawn;
    /// callers add those first.
    /// </summary>
    private static void AddPathLines(SceneObject obj)
    {
        var drawer = obj.AddComponent<PatternDrawer>();
        drawer.m_lineMat = new Material("PathLine", new Color(0.2f, 0.2f, 0.3f, 0.8f));
        drawer.m_lineCurve = WidthCurve.Constant(0.07f);
    }

    /// <summary>
    /// Makes one step of a sequence. It leaves looping and m_playAtStart alone because a Pattern on
    /// the same object runs the steps, and it returns the movement so that a caller can set its
    /// curve.
    /// </summary>
    private static PatternMovement AddMovement(SceneObject obj, PatternMovement.TYPE type, float duration, Vector3 from, Vector3 to)
    {
        var m = obj.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from;
        m.m_end = to;
        return m;
    }

    private static void BuildCaptions()
    {
        var canvas = MakeCanvas();
        var top = new Vector2(0.5f, 1f);
        // The offsets are half of each box's height, 44 of 88 and 25 of 50, so the band hangs
        // directly under the tabs and the foot rests directly on the caption strip. Changing a
        // height means changing its offset too.
        float below = -ShowcaseStage.TABS_HEIGHT, above = ShowcaseStage.CAPTION_HEIGHT;
        Box(canvas.Transform, "Band", top, new Vector2(0f, below - 44f), new Vector2(540f, 88f), new Color(0.07f, 0.1f, 0.2f, 0.55f));
        Label(canvas.Transform, "Title", "<b>Motion</b>", 30, top, new Vector2(0f, below - 30f), new Vector2(520f, 36f));
        Label(canvas.Transform, "Legend", "closed spline + line  ·  posts placed along it  ·  carts riding it", 15, top, new Vector2(0f, below - 66f), new Vector2(520f, 22f),
            color: new Color(1f, 1f, 1f, 0.85f));
        var bottom = new Vector2(0.5f, 0f);
        Box(canvas.Transform, "Foot", bottom, new Vector2(0f, above + 25f), new Vector2(540f, 50f), new Color(0.07f, 0.1f, 0.2f, 0.55f));
        Label(canvas.Transform, "Kinds", "rotation  ·  scale  ·  position  ·  delay  ·  ping-pong chain", 16, bottom, new Vector2(0f, above + 25f), new Vector2(520f, 24f));
    }
}
