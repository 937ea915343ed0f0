/*
 * Checks that things moved or placed along a Spline face the way the path runs, and that an evenly
 * spaced spline is travelled at one pace. Path builds the splines from raw points and works out
 * their distribution. WorldHeading then measures the true direction from two nearby points, and
 * Along compares it with the object's forward vector. Riders are driven by PatternMovement and
 * copies are set out by SplinePlacer, so both users of the spline are held to the same measure.
 */
using System.Numerics;
using Platform;
using ZQGameplay;

namespace Framework.Tests.Motion;

/// <summary>Riders and placed copies face where they move, and an evenly spaced path keeps one pace.</summary>
public sealed class FacingAndPaceTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s, a ride of 1 s is sampled at nine inner points.
    /// </summary>
    private readonly HeadlessHost m_host = new(frameDelta: 0.1f);

    public FacingAndPaceTests() => GameLog.Clear();

    public void Dispose() => m_host.Dispose();

    // A short straight curve, then a long bend: per-curve shares differ a lot from even steps of the raw parameter.
    private static readonly Vector3[] s_bend =
    {
        new(0, 0, 0), new(0.3f, 0, 0), new(0.7f, 0, 0), new(1, 0, 0),
        new(4, 0, 0), new(5, 0, 3), new(5, 0, 6),
    };

    private static Spline Path(SceneObject obj, bool distributed, bool even = false, Vector3[]? points = null)
    {
        var spline = obj.AddComponent<Spline>();
        spline.Points = (points ?? s_bend).ToList();
        // One mode for each curve end: the seven points of s_bend make two curves, which have
        // three ends.
        spline.m_modes = new BezierControlPointMode[spline.CurveCount + 1];
        spline.m_distributedEvaluation = distributed;
        spline.m_evenSpacing = even;
        // Must come last. The points and flags were written straight into the spline, so nothing
        // before this call has worked out the spacing for them.
        spline.CalculateDistribution();
        return spline;
    }

    // Where the path really runs at t, in the world: the chord through points just before and after.
    private static Vector3 WorldHeading(Spline spline, Transform space, float t)
    {
        // Both points go to world space before they are subtracted, so the parent's uneven scale
        // bends the heading as it does the real motion. t must stay at least h away from 0 and 1
        // to have a point on either side.
        const float h = 1e-3f;
        var d = space.TransformPoint(spline.GetPoint(t + h)) - space.TransformPoint(spline.GetPoint(t - h));
        return Vector3.Normalize(d);
    }

    /// <summary>
    /// A dot product of 0.9995 between unit vectors allows about 1.8 degrees, room for the chord's
    /// error and for rounding.
    /// </summary>
    private static void Along(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Dot(expected, actual) > 0.9995f, $"expected {expected}, faces {actual}");

    public static TheoryData<bool, bool, float> Riders => new()
    {
        { false, false, 1f }, { true, false, 1f }, { true, true, 1f },
        { false, false, 3f }, { true, false, 3f }, { true, true, 3f },
    };

    [Theory]
    [MemberData(nameof(Riders))]
    public void A_rider_faces_where_it_moves_on_any_spacing_and_under_an_unevenly_scaled_parent(bool distributed, bool even, float parentScaleX)
    {
        var path = new SceneObject("Path");
        // A scale of 3 on x turns a local heading of (1, 0, 1) into (3, 0, 1), so a rider facing
        // along the local tangent would be visibly off.
        path.Transform.LocalScale = new Vector3(parentScaleX, 1, 1);
        var spline = Path(path, distributed, even);
        var rider = new SceneObject("Rider", path.Transform);
        var m = rider.AddComponent<PatternMovement>();
        m.m_type = PatternMovement.TYPE.SPLINE;
        m.m_duration = 1f;
        m.m_spline = spline;
        m.Orientate = true;
        m.Play(null, 0f, 1f);
        // Stops at the ninth frame: the tenth ends the ride at t = 1, where WorldHeading would
        // reach past the path.
        for (int frame = 1; frame <= 9; frame++)
        {
            m_host.Step();
            float t = m.Timer;
            Along(WorldHeading(spline, path.Transform, t), rider.Transform.Forward);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Placed_copies_face_where_the_path_runs_at_their_place(bool distributed, bool even)
    {
        var obj = new SceneObject("Path");
        obj.Transform.LocalScale = new Vector3(3, 1, 1);
        var spline = Path(obj, distributed, even);
        var box = SceneObject.CreateDetached("Box");
        var placer = obj.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_objectToSpawn = box;
        placer.m_density = 5;
        placer.m_faceDirection = true;
        m_host.Step();

        Assert.Equal(5, obj.Transform.ChildCount);
        // Copy i stands at i / 5 of the path. Copy 0 is left out because the heading at t = 0
        // would need a point before the start.
        for (int i = 1; i < 5; i++) Along(WorldHeading(spline, obj.Transform, i / 5f), obj.Transform.GetChild(i).Forward);
    }

    [Theory]
    [InlineData(false, 1.15f)] // each curve its share: the pace jumps at the joint
    [InlineData(true, 1.02f)]
    public void Even_spacing_keeps_one_pace_through_the_joints(bool even, float worstRatio)
    {
        var spline = Path(new SceneObject("Path"), distributed: true, even);
        const int steps = 200;
        float min = float.MaxValue, max = 0f;
        // Equal steps of t should cover equal distances. The longest of the 200 chords divided by
        // the shortest tells how far the pace strays from that.
        for (int k = 0; k < steps; k++)
        {
            float d = Vector3.Distance(spline.GetPoint(k / (float)steps), spline.GetPoint((k + 1) / (float)steps));
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        // The ratio is a ceiling with even spacing and a floor without it. The second use proves
        // that the path is uneven enough for the first to mean something.
        if (even) Assert.True(max / min < worstRatio, $"pace from {min} to {max}");
        else Assert.True(max / min > worstRatio, $"pace from {min} to {max}");
        Assert.Equal(new Vector3(5, 0, 6), spline.GetPoint(1f));
        Assert.Equal(Vector3.Zero, spline.GetPoint(0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_edit_through_the_spline_updates_its_spacing(bool even)
    {
        // Two straight curves of lengths 1 and 3, so the joint at x = 1 lies a quarter of the way
        // along.
        var spline = Path(new SceneObject("Path"), distributed: true, even, new Vector3[]
        {
            new(0, 0, 0), new(1f / 3f, 0, 0), new(2f / 3f, 0, 0), new(1, 0, 0),
            new(2, 0, 0), new(3, 0, 0), new(4, 0, 0),
        });
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), spline.GetPoint(0.25f)) < 1e-3f);
        // CalculateDistribution is not called again, so SetControlPoint has to refresh the spacing
        // itself. With the old spacing, t = 1/9 would still fall inside the first curve, near x =
        // 0.44.
        spline.SetControlPoint(6, new Vector3(9, 0, 0));
        spline.SetControlPoint(5, new Vector3(6, 0, 0)); // the second curve now runs 1..9: a ninth of the path is the first
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), spline.GetPoint(1f / 9f)) < 0.02f, $"{spline.GetPoint(1f / 9f)}");
        Assert.Equal(new Vector3(9, 0, 0), spline.GetPoint(1f));
    }
}
