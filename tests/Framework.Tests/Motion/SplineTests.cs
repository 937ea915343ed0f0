/*
 * Pins the behaviour of Spline, a path of joined cubic curves in which neighbouring curves share a
 * joint, so n curves hold 3n + 1 control points. Tests build a path through Make or OneThenThree,
 * change it through the component's own methods, and compare sampled positions, velocities and
 * lengths with values worked out by hand. Two ways of reading t matter throughout: raw t gives the
 * curves equal parts of 0 to 1, while distributed t gives them parts in proportion to their
 * length. The host is created before a test body runs and disposed after it.
 */
using System.Numerics;
using Platform;
using ZQGameplay;

namespace Framework.Tests.Motion;

public sealed class SplineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so paths from one case are gone
    /// before the next one starts its own host.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Without arguments the component keeps its built-in shape, four points at x = 1, 2, 3, 4.
    /// With points, the count must be 3n + 1.
    /// </summary>
    private static Spline Make(params Vector3[] points)
    {
        var spline = new SceneObject("Spline").AddComponent<Spline>();
        if (points.Length > 0)
        {
            spline.Points = points.ToList();
            // One mode per joint rather than per point: 7 points give (7 - 1) / 3 + 1 = 3.
            spline.m_modes = new BezierControlPointMode[(points.Length - 1) / 3 + 1];
            // The shares must be measured after the points are replaced, or SegmentDistribution
            // would still describe the earlier shape.
            spline.CalculateDistribution();
        }
        return spline;
    }

    /// <summary>
    /// The tolerance bounds the distance between the points, not each axis. A NaN coordinate fails
    /// too, since NaN &lt;= tolerance is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Two straight curves along x, of lengths 1 and 3, handles evenly spaced.
    private static Spline OneThenThree() => Make(
        new(0, 0, 0), new(1f / 3f, 0, 0), new(2f / 3f, 0, 0), new(1, 0, 0),
        new(2, 0, 0), new(3, 0, 0), new(4, 0, 0));

    /// <summary>
    /// The built-in curve runs evenly from x = 1 to 4, so x = 1 + 3t: t = 0.5 gives 2.5. Values
    /// outside 0 to 1 land on the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 4f)]
    [InlineData(1.7f, 4f)]
    [InlineData(-3f, 1f)]
    public void The_default_shape_is_one_straight_curve_and_t_is_held_to_its_ends(float t, float x)
    {
        var spline = Make();
        Assert.Equal(4, spline.ControlPointCount);
        Assert.Equal(1, spline.CurveCount);
        Near(new Vector3(x, 0, 0), spline.GetPoint(t));
    }

    [Fact]
    public void Distributed_evaluation_gives_each_curve_its_share_of_the_length()
    {
        var spline = OneThenThree();
        // Lengths 1 and 3 out of 4 give shares of 0.25 and 0.75; the narrow range leaves room for
        // a length summed from samples.
        Assert.InRange(spline.SegmentDistribution[0], 0.2499f, 0.2501f);
        Assert.InRange(spline.SegmentDistribution[1], 0.7499f, 0.7501f);

        Near(new Vector3(0.5f, 0, 0), spline.GetPoint(0.25f)); // raw: halfway along the first curve
        spline.m_distributedEvaluation = true;
        Near(new Vector3(1, 0, 0), spline.GetPoint(0.25f)); // the joint
        // The second curve owns t from 0.25 to 1, so 0.625 is (0.625 - 0.25) / 0.75 = 0.5 of the
        // way along it: 1 + 0.5 * 3 = 2.5.
        Near(new Vector3(2.5f, 0, 0), spline.GetPoint(0.625f));
        Near(new Vector3(4, 0, 0), spline.GetPoint(1f));
        // This is the largest float below 1. It must still fall in the last curve, even if the
        // summed shares round to slightly less than 1.
        Near(new Vector3(4, 0, 0), spline.GetPoint(0.99999994f));
    }

    [Fact]
    public void Distributed_t_reaches_each_joint_at_its_measured_share_of_a_long_winding_path()
    {
        // Twenty curves of very different lengths and bends.
        var points = new List<Vector3> { Vector3.Zero };
        // The fixed seed gives the same path on each run, so a failure can be repeated.
        var rng = new Random(3);
        var at = Vector3.Zero;
        for (int c = 0; c < 20; c++)
        {
            // The remainder is taken first, so the lengths cycle through 0.5, 2.5, 4.5, 6.5 and
            // 8.5.
            float len = 0.5f + c % 5 * 2f;
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, 0.3f, 1f));
            // Perpendicular to dir, as the dot product cancels to zero. The two handles use it
            // with opposite signs, which bends each curve into an S longer than its chord.
            var side = new Vector3(dir.Z, 0, -dir.X) * len * 0.4f;
            var next = at + dir * len;
            points.Add(at + dir * len * 0.3f + side);
            points.Add(next - dir * len * 0.3f - side);
            points.Add(next);
            at = next;
        }
        var spline = Make(points.ToArray());
        spline.m_distributedEvaluation = true;

        float total = spline.GetLengthApproximately(0f, 1f, 1000f);
        float share = 0f;
        for (int c = 0; c < 20; c++)
        {
            // Lengths are measured over raw t even with distribution switched on: curve c covers
            // c/20 to (c + 1)/20. Under distributed t these ranges would all come out equally
            // long.
            float curve = spline.GetLengthApproximately(c / 20f, (c + 1) / 20f, 1000f);
            Assert.InRange(spline.SegmentDistribution[c], curve / total - 1e-3f, curve / total + 1e-3f);
            share += spline.SegmentDistribution[c];
            // The running sum of shares is the distributed t at which curve c ends, so it must
            // give joint c + 1, stored at index (c + 1) * 3. The end of the path is left out here.
            if (c < 19) Near(spline.GetControlPoint((c + 1) * 3), spline.GetPoint(share), 1e-2f);
        }
        Assert.InRange(share, 0.9999f, 1.0001f);
    }

    /// <summary>
    /// The step is 1 / accuracy held between 0.001 and 0.2: 100 gives 0.01, 2 would give 0.5 and is
    /// cut to 0.2, and 5000 is raised to 0.001. Zero and negative accuracy take the coarsest step.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-5f, 0.2f)]
    [InlineData(2f, 0.2f)]
    [InlineData(100f, 0.01f)]
    [InlineData(5000f, 0.001f)]
    public void Accuracy_turns_into_a_step_within_its_range(float accuracy, float step) =>
        Assert.Equal(step, Spline.AccuracyToStepSize(accuracy), 6);

    [Fact]
    public void Length_is_the_same_either_way_round_and_zero_for_an_empty_range()
    {
        var spline = OneThenThree();
        Assert.Equal(4f, spline.GetLengthApproximately(0f, 1f, 100f), 3);
        // Raw t from 0.5 to 1 is the second curve alone, hence 3.
        Assert.Equal(3f, spline.GetLengthApproximately(1f, 0.5f, 100f), 3);
        // The range is cut to 0 to 1, and accuracy 0 means steps of 0.2. That is still exact
        // because chords along a straight line add up to its full length.
        Assert.Equal(4f, spline.GetLengthApproximately(-2f, 3f, 0f), 3);
        Assert.Equal(0f, spline.GetLengthApproximately(0.3f, 0.3f, 100f));
    }

    /// <summary>
    /// Joint 3 moves by (0, 2, 0), and its handles at 2 and 4 must move by the same amount to keep
    /// the shape at the joint. Point 6 belongs to another joint and stays.
    /// </summary>
    [Fact]
    public void Moving_a_joint_carries_both_handles_by_the_same_offset()
    {
        var spline = OneThenThree();
        spline.SetControlPoint(3, new Vector3(1, 2, 0));
        Near(new Vector3(2f / 3f, 2, 0), spline.GetControlPoint(2));
        Near(new Vector3(1, 2, 0), spline.GetControlPoint(3));
        Near(new Vector3(2, 2, 0), spline.GetControlPoint(4));
        Near(new Vector3(4, 0, 0), spline.GetControlPoint(6));
    }

    [Fact]
    public void Aligned_swings_the_opposite_handle_and_keeps_its_length_mirrored_copies_the_length()
    {
        var spline = OneThenThree(); // joint 3 at (1,0,0): handles at distance 1/3 and 1
        spline.SetControlPointMode(3, BezierControlPointMode.Aligned);
        spline.SetControlPoint(2, new Vector3(1, -0.5f, 0)); // leading handle straight below the joint
        Near(new Vector3(1, 1, 0), spline.GetControlPoint(4)); // opposite direction, still 1 away

        // The index passed also chooses which handle is kept: naming point 4 holds it at (1, 1,
        // 0), so point 2 becomes its reflection through (1, 0, 0).
        spline.SetControlPointMode(4, BezierControlPointMode.Mirrored); // the trailing handle is now the fixed one
        Near(new Vector3(1, -1, 0), spline.GetControlPoint(2));
        // Points 2, 3 and 4 share the mode of joint 3, so any of their indices reads it.
        Assert.Equal(BezierControlPointMode.Mirrored, spline.GetControlPointMode(2));
    }

    /// <summary>
    /// An end joint has a handle on one side only, so there is no opposite handle to adjust, and
    /// the edited one stays exactly where it is put.
    /// </summary>
    [Fact]
    public void The_end_joints_of_an_open_path_are_never_enforced()
    {
        var spline = OneThenThree();
        spline.SetControlPointMode(0, BezierControlPointMode.Mirrored);
        spline.SetControlPointMode(6, BezierControlPointMode.Mirrored);
        spline.SetControlPoint(1, new Vector3(0, 5, 0));
        spline.SetControlPoint(5, new Vector3(3, 5, 0));
        Near(new Vector3(0, 5, 0), spline.GetControlPoint(1));
        Near(new Vector3(3, 5, 0), spline.GetControlPoint(5));
        Near(Vector3.Zero, spline.GetControlPoint(0));
        Near(new Vector3(4, 0, 0), spline.GetControlPoint(6));
    }

    [Fact]
    public void Closing_the_path_joins_its_ends_and_the_first_joint_enforces_across_the_seam()
    {
        var spline = Make(new(0, 0, 0), new(1, 1, 0), new(3, 1, 0), new(4, 0, 0), new(3, -1, 0), new(1, -2, 0), new(0.5f, 0.5f, 0));
        spline.SetControlPointMode(0, BezierControlPointMode.Mirrored);
        spline.Loop = true;
        // Point 6 started at (0.5, 0.5, 0) and is pulled onto point 0, which does not move.
        // Position and mode are both taken from the first joint.
        Near(Vector3.Zero, spline.GetControlPoint(6));
        Assert.Equal(BezierControlPointMode.Mirrored, spline.GetControlPointMode(6));
        // Handle 5 stays at (1, -2, 0) and is the fixed one; handle 1 gives up (1, 1, 0) for its
        // reflection through the origin.
        Near(new Vector3(-1, 2, 0), spline.GetControlPoint(1)); // mirror of the last curve's handle through the seam

        spline.SetControlPoint(0, new Vector3(0, 1, 0)); // the seam moves as one, with both its handles
        Near(new Vector3(0, 1, 0), spline.GetControlPoint(6));
        Near(new Vector3(-1, 3, 0), spline.GetControlPoint(1));
        Near(new Vector3(1, -1, 0), spline.GetControlPoint(5));
        Near(spline.GetPoint(0f), spline.GetPoint(1f));
    }

    [Fact]
    public void Inserting_a_joint_splits_the_curve_halfway_and_joint_zero_does_nothing()
    {
        var spline = Make();
        spline.AddPointAtIndex(0);
        Assert.Equal(4, spline.ControlPointCount);

        spline.AddPointAtIndex(1);
        Assert.Equal(7, spline.ControlPointCount);
        Assert.Equal(3, spline.m_modes.Length);
        // The three new points go in between the two old handles, giving x = 1, 2, 1.5, 2.5, 3.5,
        // 3, 4. The joint is the curve's midpoint, 2.5, with a new handle 1 away on each side; the
        // old points keep their places.
        Near(new Vector3(1.5f, 0, 0), spline.GetControlPoint(2));
        Near(new Vector3(2.5f, 0, 0), spline.GetControlPoint(3));
        Near(new Vector3(3.5f, 0, 0), spline.GetControlPoint(4));
        Near(new Vector3(3, 0, 0), spline.GetControlPoint(5));
        Near(new Vector3(4, 0, 0), spline.GetControlPoint(6));
        Assert.Equal(2, spline.CurveCount);
    }

    /// <summary>
    /// With step 0.01 the last sample is t = 0.99, so even a target lying exactly on the end point
    /// gets the position just before it.
    /// </summary>
    [Fact]
    public void Closest_point_samples_up_to_but_not_including_the_end()
    {
        var spline = Make();
        var p = spline.FindClosestPoint(new Vector3(4, 0, 0), out float t, 100f);
        Assert.Equal(0.99f, t, 4);
        Near(spline.GetPoint(0.99f), p);

        spline.FindClosestPoint(new Vector3(2.2f, 3, 0), out t, 5f); // samples at 0, .2, .4, .6, .8
        Assert.Equal(0.4f, t, 4);

        spline.FindClosestPoint(new Vector3(-9, 0, 0), out t, 100f);
        Assert.Equal(0f, t);
    }

    [Fact]
    public void A_world_space_path_answers_and_takes_world_positions()
    {
        var spline = Make();
        spline.Transform.Position = new Vector3(0, 0, 10);
        spline.Transform.Rotation = MathUtil.Euler(0, 90, 0); // local +x turns to world -z
        spline.m_isInWorldSpace = true;
        // The local start (1, 0, 0) turns to (0, 0, -1), and the object's position adds 10 along
        // z.
        Near(new Vector3(0, 0, 9), spline.GetPoint(0f));
        Near(new Vector3(3, 0, 0), spline.GetVelocity(0.5f)); // the derivative stays in the path's own axes
        spline.Transform.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(3, 0, 0), spline.GetVelocity(0.5f));
        // The scale is reset so that the conversion below involves only the turn and the offset.
        spline.Transform.LocalScale = Vector3.One;

        // World (0, 1, 6) lies (0, 1, -4) from the object, which is (4, 1, 0) in local axes.
        // GetControlPoint returns this stored local value.
        spline.SetControlPoint(3, new Vector3(0, 1, 6));
        Near(new Vector3(4, 1, 0), spline.GetControlPoint(3));
        Near(new Vector3(3, 1, 0), spline.GetControlPoint(2));

        // Closing converts nothing: the stored first point stays where it was.
        spline.Loop = true;
        Near(new Vector3(1, 0, 0), spline.GetControlPoint(0));
    }

    [Fact]
    public void Velocity_of_a_local_path_is_its_derivative_wherever_its_object_stands()
    {
        var spline = OneThenThree();
        spline.Transform.Position = new Vector3(5, 5, 5);
        // The derivative is taken per curve, not per whole path: 1 on the curve of length 1 and 3
        // on the other, with t = 2 held to the end.
        Near(new Vector3(1, 0, 0), spline.GetVelocity(0.25f));
        Near(new Vector3(3, 0, 0), spline.GetVelocity(0.75f));
        Near(new Vector3(3, 0, 0), spline.GetVelocity(2f));
    }

    /// <summary>
    /// The total length is zero here, so shares found by plain division would be NaN and spread
    /// into the point.
    /// </summary>
    [Fact]
    public void A_path_of_no_length_stays_finite_when_distributed()
    {
        var spline = Make(Vector3.One, Vector3.One, Vector3.One, Vector3.One);
        spline.m_distributedEvaluation = true;
        Near(Vector3.One, spline.GetPoint(0.5f));
    }

    [Theory]
    [InlineData(0)] // a path started by duplicating its first point
    [InlineData(1)]
    [InlineData(3)]
    public void A_curve_of_no_length_takes_no_share_of_distributed_t(int emptyCurve)
    {
        // Three straight unit curves along x, handles evenly spaced, and one curve of no length at a joint.
        var points = Enumerable.Range(0, 10).Select(k => new Vector3(k / 3f, 0, 0)).ToList();
        int joint = emptyCurve * 3;
        // Three more copies of the joint make four equal points in a row, which is exactly one
        // whole curve of no length; the curves behind it move up by one.
        points.InsertRange(joint, Enumerable.Repeat(points[joint], 3));
        var spline = Make(points.ToArray());
        spline.m_distributedEvaluation = true;
        Assert.InRange(spline.SegmentDistribution[emptyCurve], 0f, 1e-5f);
        // The path is 3 long, so an even pace means x = 3t. The check includes both ends, where an
        // empty first or last curve could be picked.
        for (int k = 0; k <= 100; k++)
        {
            float t = k / 100f;
            Near(new Vector3(3 * t, 0, 0), spline.GetPoint(t));
        }
    }

    /// <summary>
    /// The copy's points must be its own list: with a shared one, moving point 6 of the copy would
    /// move the source as well.
    /// </summary>
    [Fact]
    public void A_clone_owns_its_points()
    {
        var spline = OneThenThree();
        var copy = Component.Instantiate(spline);
        copy.SetControlPoint(6, new Vector3(9, 0, 0));
        Near(new Vector3(4, 0, 0), spline.GetControlPoint(6));
        Assert.Equal(2, copy.SegmentDistribution.Length);
    }
}
