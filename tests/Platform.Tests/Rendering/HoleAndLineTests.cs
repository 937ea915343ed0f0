/*
 * Checks the geometry behind a hole cut in the ground and behind the width of a line. HoleGround
 * takes its opening from the Transform assigned to Hole, so the tests change that object's scale,
 * position or existence and ask about the opening again. Line width comes from a WidthCurve, which
 * LineRenderer multiplies by WidthMultiplier.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public class HoleAndLineTests
{
    [Theory]
    [InlineData(0.3f, 1f, 0.15f)]
    [InlineData(4f, 1f, 2f)]
    [InlineData(4f, 2f, 4f)] // a scaled parent widens the opening too
    public void OpeningRadiusFollowsTheHolesScale(float holeScale, float parentScale, float expected)
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(parentScale);
        var hole = new SceneObject("Hole", parent.Transform);
        hole.Transform.LocalScale = new Vector3(holeScale, 3f, holeScale);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = Primitives.Plane;
        var cut = ground.AddComponent<HoleGround>();
        cut.Hole = hole.Transform;

        // The radius is half the hole's world scale across the ground, 4 × 2 / 2 = 4 in the last
        // case; the height scale of 3 plays no part.
        Assert.Equal(expected, cut.OpeningRadius, 4);
        // This point lies one unit down, yet counts as over the opening: height is left out of the
        // test.
        Assert.True(cut.IsOverOpening(new Vector3(expected * 0.9f, -1f, 0f)));
        Assert.False(cut.IsOverOpening(new Vector3(expected * 1.1f, 0f, 0f)));
    }

    [Fact]
    public void OpeningMovesWithTheHoleAndIsGoneWithoutOne()
    {
        using var host = new TestHost();
        var hole = new SceneObject("Hole");
        var ground = new SceneObject("Ground");
        var cut = ground.AddComponent<HoleGround>();
        var renderer = ground.AddComponent<MeshRenderer>(); // added after the cut: still cut
        Assert.Same(cut, renderer.m_cutter);
        Assert.Equal(0f, cut.OpeningRadius);

        cut.Hole = hole.Transform;
        hole.Transform.Position = new Vector3(0, 0, 10);
        Assert.True(cut.IsOverOpening(new Vector3(0, 0, 10.2f)));
        Assert.False(cut.IsOverOpening(Vector3.Zero));

        SceneObject.DestroyImmediate(hole);
        // The reference is still assigned, but its object is destroyed, which has to count as
        // having no hole.
        Assert.Equal(0f, cut.OpeningRadius);
    }

    [Theory]
    [InlineData(-1f, 0.1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0.75f, 0.2f)]
    [InlineData(2f, 0.1f)]
    public void WidthCurveJoinsKeysAndHoldsItsEnds(float t, float expected)
    {
        // Keys given out of order on purpose.
        var curve = new WidthCurve(new WidthKey(1f, 0.1f), new WidthKey(0f, 0.1f), new WidthKey(0.5f, 0.3f));
        // At 0.25, halfway between the keys at 0 and 0.5, the width is halfway from 0.1 to 0.3, so
        // 0.2.
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void LineWidthIsTheCurveTimesTheMultiplierAndPointsAreKept()
    {
        using var host = new TestHost();
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.WidthCurve = WidthCurve.Linear(1f, 0f);
        line.WidthMultiplier = 0.5f;
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 2) });

        Assert.Equal(0.25f, line.WidthAt(0.5f), 5);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(Vector3.UnitZ, line.GetPosition(1));
        line.PositionCount = 1;
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Throws<ArgumentException>(() => new WidthCurve(new WidthKey(float.NaN, 1f)));
    }
}
