using System.Numerics;
using Platform;
using ZQGameplay;

/// <summary>
/// Bad groups and bombs that move on the track, for the later levels: they sway across the lane, hop,
/// or circle, with the framework's pattern movement. The pieces ride an inner "Mover" object, so the
/// group's root keeps its place on the track and its box keeps the spacing; every clone starts at a
/// phase of its own, taken from where it is laid out.
/// </summary>
public static class MovingGroups
{
    public const string BAD_PREFIX = "Prefabs/Groups/MovingBad/";
    public const string BOMB_PREFIX = "Prefabs/Groups/MovingBomb/";
    public const string MOVER = "Mover";

    public enum Motion
    {
        /// <summary>Side to side across the lane, easing at the ends.</summary>
        Sway,
        /// <summary>Up and down again, then a rest on the ground.</summary>
        Hop,
        /// <summary>Round a small flat circle that swings it toward the hole and back.</summary>
        Circle,
    }

    public static readonly Motion[] All = { Motion.Sway, Motion.Hop, Motion.Circle };

    public const float SWAY_HALF_WIDTH = 0.6f;
    public const float SWAY_SECONDS = 1.3f;
    public const float HOP_HEIGHT = 0.6f;
    public const float HOP_SECONDS = 0.32f;
    public const float HOP_REST_SECONDS = 0.55f;
    /// <summary>The circle's diameter stays under the space between groups, so a circling group never reaches the next.</summary>
    public const float CIRCLE_RADIUS = 1.2f;
    public const float CIRCLE_SECONDS = 1.8f;

    public static string Name(Motion motion) => motion.ToString().ToLowerInvariant();

    public static string BadPath(string model, Motion motion) => $"{BAD_PREFIX}{model}_{Name(motion)}";

    public static string BombPath(Motion motion) => BOMB_PREFIX + Name(motion);

    /// <summary>Registers a moving bad group per bad model and motion, and a moving bomb per motion.</summary>
    internal static void RegisterTemplates(TemplateLibrary templates, VoxelLibrary library, CubeMaterials materials)
    {
        VoxelModel? bomb = null;
        foreach (var model in library.Models)
        {
            if (model.Kind == VoxelKind.Bomb) bomb ??= model;
            if (model.Kind != VoxelKind.Bad) continue;
            foreach (var motion in All)
            {
                var m = motion;
                var bad = model;
                templates.RegisterLazy(BadPath(bad.Name, m), () => Make(GroupTemplates.CubeGroup(bad, materials, bad: true), m));
            }
        }
        if (bomb == null) return;
        foreach (var motion in All)
        {
            var m = motion;
            templates.RegisterLazy(BombPath(m), () => Make(GroupTemplates.BombGroup(bomb, materials), m));
        }
    }

    /// <summary>Puts a group's contents on a mover and gives the mover its motion.</summary>
    internal static SceneObject Make(SceneObject group, Motion motion)
    {
        group.Name += "_" + Name(motion);
        var mover = new SceneObject(MOVER, group.Transform);
        var contents = new List<Transform>();
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var child = group.Transform.GetChild(i);
            if (!ReferenceEquals(child, mover.Transform)) contents.Add(child);
        }
        foreach (var child in contents) child.SetParent(mover.Transform, false);

        float cycle;
        switch (motion)
        {
            case Motion.Sway:
            {
                var sway = Add(group, mover, PatternMovement.TYPE.POSITION, SWAY_SECONDS, new Vector3(-SWAY_HALF_WIDTH, 0f, 0f), new Vector3(SWAY_HALF_WIDTH, 0f, 0f));
                sway.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
                sway.m_pingpong = true;
                sway.m_loops = -1;
                sway.m_playAtStart = true;
                cycle = 2f * SWAY_SECONDS;
                break;
            }
            case Motion.Hop:
            {
                var up = Add(group, mover, PatternMovement.TYPE.POSITION, HOP_SECONDS, Vector3.Zero, new Vector3(0f, HOP_HEIGHT, 0f));
                up.Curve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f)); // fast off the ground, slow at the top
                var down = Add(group, mover, PatternMovement.TYPE.POSITION, HOP_SECONDS, new Vector3(0f, HOP_HEIGHT, 0f), Vector3.Zero);
                down.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
                Add(group, mover, PatternMovement.TYPE.DELAY, HOP_REST_SECONDS, Vector3.Zero, Vector3.Zero);
                group.AddComponent<Pattern>();
                cycle = 2f * HOP_SECONDS + HOP_REST_SECONDS;
                break;
            }
            default:
            {
                var path = group.AddComponent<Spline>();
                path.Points = CirclePoints(CIRCLE_RADIUS);
                path.m_modes = new[] { BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored };
                path.m_loop = true;
                var ride = Add(group, mover, PatternMovement.TYPE.SPLINE, CIRCLE_SECONDS, Vector3.Zero, Vector3.Zero);
                ride.m_spline = path;
                ride.m_loops = -1;
                ride.m_playAtStart = true;
                cycle = CIRCLE_SECONDS;
                break;
            }
        }
        group.AddComponent<StartPhase>().Cycle = cycle;
        return group;
    }

    // Four quarter arcs round a circle centred a radius nearer the hole than the group's rest place, starting
    // there: the group is at rest at t = 0 and swings toward the hole, reaching it earlier than it seems to.
    private static List<Vector3> CirclePoints(float r)
    {
        const float K = 0.5523f; // handle length of a quarter circle, as a share of the radius
        var c = new Vector3(0f, 0f, -r);
        var p = new List<Vector3>();
        Vector3[] joints = { new(0f, 0f, r), new(r, 0f, 0f), new(0f, 0f, -r), new(-r, 0f, 0f) };
        Vector3[] tangents = { new(1f, 0f, 0f), new(0f, 0f, -1f), new(-1f, 0f, 0f), new(0f, 0f, 1f) };
        for (int k = 0; k <= 4; k++)
        {
            var j = joints[k % 4] + c;
            var h = tangents[k % 4] * (K * r);
            if (k > 0) p.Add(j - h);
            p.Add(j);
            if (k < 4) p.Add(j + h);
        }
        return p;
    }

    private static readonly List<PatternMovement> s_movements = new(4), s_templateMovements = new(4);

    /// <summary>
    /// Puts a moving group the pool kept back as a fresh clone of <paramref name="template"/> stands before it is
    /// placed: its movements set as the template's, stopped and to start again, its pattern rewound, its mover
    /// where the template's is. Called while it waits inactive; <see cref="StartPhase.Apply"/> follows once it stands
    /// on its track.
    /// </summary>
    internal static void Rearm(SceneObject group, SceneObject template)
    {
        group.GetComponents(s_movements);
        template.GetComponents(s_templateMovements);
        for (int i = 0; i < s_movements.Count && i < s_templateMovements.Count; i++)
        {
            var m = s_movements[i];
            var t = s_templateMovements[i];
            m.m_type = t.m_type;
            m.m_initial = t.m_initial;
            m.m_end = t.m_end;
            m.m_pingpong = t.m_pingpong;
            m.m_reversed = t.m_reversed;
            m.m_duration = t.m_duration;
            m.m_loops = t.m_loops;
            m.m_initialTime = t.m_initialTime;
            m.m_timeOffset = t.m_timeOffset;
            m.m_playAtStart = t.m_playAtStart;
            m.Stop(false);
            m.StartAgainWhenEnabled();
        }
        s_movements.Clear();
        s_templateMovements.Clear();
        if (group.GetComponent<Pattern>().OrNull() is { } pattern && template.GetComponent<Pattern>().OrNull() is { } tp)
        {
            pattern.m_speedMultiplier = tp.m_speedMultiplier;
            pattern.m_timeOffset = tp.m_timeOffset;
            pattern.m_pingpong = tp.m_pingpong;
            pattern.m_playOnStart = tp.m_playOnStart;
            pattern.Rewind();
            pattern.StartAgainWhenEnabled();
        }
        if (group.Transform.Find(MOVER).OrNull() is { } mover && template.Transform.Find(MOVER).OrNull() is { } model)
            mover.SetLocalPositionAndRotation(model.LocalPosition, model.LocalRotation);
    }

    private static PatternMovement Add(SceneObject group, SceneObject mover, PatternMovement.TYPE type, float duration, Vector3 from, Vector3 to)
    {
        var m = group.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from;
        m.m_end = to;
        m.SetMovementTarget(mover.Transform);
        return m;
    }
}

/// <summary>
/// Gives a moving group a phase of its own from where it is laid out, so neighbours do not move in step;
/// no random draw, so a seeded run lays out the same level as before the groups moved.
/// </summary>
public sealed class StartPhase : Component
{
    public float Cycle { get; set; } = 1f;

    protected override void OnCreate() => Apply();

    /// <summary>Sets the phase from where the group stands now (on creation, and when the pool lays it out again).</summary>
    internal void Apply()
    {
        if (!(Cycle > 0f)) return;
        float phase = Transform.Position.Z * 0.618f % Cycle;
        if (phase < 0f) phase += Cycle;
        var pattern = GetComponent<Pattern>();
        if (pattern != null)
        {
            pattern.m_timeOffset = phase;
            return;
        }
        var movement = GetComponent<PatternMovement>();
        if (movement != null) movement.m_timeOffset = phase;
    }
}
