/*
 * Checks the arithmetic of UI layout: canvas scaling, anchored rectangles, vertical stacking and
 * the limits on image fill. Tests build rectangles under a fixture canvas, change one input such
 * as window size, parent size or scale, and compare the result with numbers worked out by hand.
 * Canvas units count upwards from the lower left, while window pixels count downwards from the top
 * left. Rectangles follow their inputs when read, but the layout group is run through Apply before
 * its rows are checked.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Sets only anchors and pivot; callers set size and position afterwards, because what those
    /// mean depends on the anchors.
    /// </summary>
    private static RectTransform Rect(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rt = new SceneObject("r", parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        return rt;
    }

    [Theory]
    // window, reference, match -> canvas size in units
    [InlineData(540, 960, 1080, 1920, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1080, 1920, 0.5f, 1080, 1920)]
    [InlineData(540, 960, 800, 600, 0f, 800, 1422.2222f)]   // matched on width
    [InlineData(540, 960, 800, 600, 1f, 337.5f, 600)]       // matched on height
    [InlineData(1000, 960, 800, 600, 1f, 337.5f, 600)]      // wide window: letterboxed view keeps the design aspect
    public void The_scaler_gives_the_canvas_its_size(int windowW, int windowH, float refW, float refH, float match, float expectW, float expectH)
    {
        using var ui = new UiFixture(new Vector2(refW, refH), match);
        Screen.SetSize(new Vector2(windowW, windowH));
        // Matched on width, 540 / 800 gives a scale of 0.675 and a height of 960 / 0.675 =
        // 1422.22. Matched on height, 960 / 600 gives 1.6 and a width of 540 / 1.6 = 337.5. The
        // 1000 wide window gives the same 337.5, since its view is still 540 pixels wide.
        var size = ui.Canvas.Size;
        Assert.Equal(expectW, size.X, 0.01f);
        Assert.Equal(expectH, size.Y, 0.01f);
    }

    [Fact]
    public void Anchors_and_the_scaler_give_the_expected_rectangles_at_two_window_sizes()
    {
        using var ui = new UiFixture(new Vector2(1080, 1920), 0.5f);
        var root = ui.Root.Transform;
        var badge = Rect(root, Vector2.One, Vector2.One, Vector2.One); // top-right corner
        badge.SizeDelta = new Vector2(200, 100);
        badge.AnchoredPosition = new Vector2(-10, -20);
        var bar = Rect(root, Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f)); // lower half, inset
        bar.OffsetMin = new Vector2(10, 10);
        bar.OffsetMax = new Vector2(-10, -10);
        Span<Vector2> corners = stackalloc Vector2[4];

        foreach (var (w, h) in new[] { (540f, 960f), (1080f, 1920f) })
        {
            Screen.SetSize(new Vector2(w, h));
            // The badge hangs from the corner (1080, 1920): its right edge is at 1070 and its top
            // at 1900, so it starts at 870 and 1800. The bar's anchors span 1080 by 960, less 10
            // on every side.
            Assert.Equal(new UiRect(870, 1800, 200, 100), badge.CanvasRect);
            Assert.Equal(new UiRect(10, 10, 1060, 940), bar.CanvasRect);

            // In pixels the same rectangle scales with the window (origin top left).
            badge.GetWorldCorners(corners);
            // The canvas stays 1080 units wide in both windows, so this is pixels per unit: 0.5,
            // then 1. At 0.5 the upper-left corner is (435, 10).
            float s = w / 1080f;
            Assert.Equal(new Vector2(870 * s, (1920 - 1900) * s), corners[1]); // upper-left
            Assert.Equal(new Vector2(1070 * s, (1920 - 1800) * s), corners[3]); // lower-right
        }
        Assert.Equal(new Vector2(10, 10), bar.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), bar.OffsetMax);
    }

    [Fact]
    public void Cached_rectangles_follow_changes_of_parents_positions_and_scale()
    {
        using var ui = new UiFixture();
        var panel = Rect(ui.Root.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.SizeDelta = new Vector2(200, 100);
        var fill = Rect(panel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero); // stretched over the panel
        fill.SizeDelta = Vector2.Zero;
        // Reading here fills the cache before anything changes, so the later checks would catch a
        // stale rectangle.
        Assert.Equal(new UiRect(0, 0, 200, 100), fill.CanvasRect);

        panel.SizeDelta = new Vector2(300, 50);
        Assert.Equal(new UiRect(0, 0, 300, 50), fill.CanvasRect);

        panel.Transform.LocalPosition = new Vector3(40, 60, 0); // animating the transform moves the rectangle
        // The two positions agree because the panel's anchors and pivot are all at the parent's
        // lower left.
        Assert.Equal(new Vector2(40, 60), panel.AnchoredPosition);
        Assert.Equal(new UiRect(40, 60, 300, 50), fill.CanvasRect);

        panel.Transform.LocalScale = new Vector3(2, 2, 1); // scales about the pivot (lower left here)
        Assert.Equal(new UiRect(40, 60, 600, 100), fill.CanvasRect);
        // Rect stays in the element's own unscaled units, while CanvasRect includes the parent's
        // doubling. X and Y are zeroed to compare the size alone.
        Assert.Equal(new UiRect(0, 0, 300, 50), fill.Rect with { X = 0, Y = 0 });
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_with_padding_spacing_and_alignment()
    {
        using var ui = new UiFixture();
        var list = UiFixture.Add<VerticalLayoutGroup>(ui.Root.Transform, "list", 0, 0, 300, 400);
        list.Padding = new Padding(10, 20, 5, 0);
        list.Spacing = 4;
        var heights = new[] { 50f, 30f, 20f };
        var rows = new List<RectTransform>();
        foreach (var h in heights)
        {
            var row = Rect(list.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            row.SizeDelta = new Vector2(10, h);
            rows.Add(row);
        }
        // Its height of 999 would upset both the stacking and PreferredHeight if inactive children
        // were counted.
        var hidden = Rect(list.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        hidden.SizeDelta = new Vector2(10, 999);
        hidden.SceneObject.SetActive(false);
        rows[1].SceneObject.AddComponent<LayoutElement>(); // no preferred size: keeps its height

        list.Apply();
        // Top edge at 400 - 5; rows full inner width (300 - 30).
        Assert.Equal(new UiRect(10, 345, 270, 50), rows[0].CanvasRect);
        // Each row starts below the one before, less the spacing: 345 - 4 - 30 = 311, then 311 - 4
        // - 20 = 287.
        Assert.Equal(new UiRect(10, 311, 270, 30), rows[1].CanvasRect);
        Assert.Equal(new UiRect(10, 287, 270, 20), rows[2].CanvasRect);
        // Top padding, the three row heights and two gaps of 4; the bottom padding is 0.
        Assert.Equal(5 + 100 + 8, list.PreferredHeight);

        list.ChildAlignment = TextAnchor.LowerCenter;
        list.ChildForceExpandWidth = false;
        // Lets the preferred height of 60 replace the row's own 20; rows without a preferred
        // height keep theirs.
        list.ChildControlHeight = true;
        var element = rows[2].SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 60;
        element.PreferredWidth = 100;
        list.Apply();
        // A stack of 50 + 4 + 30 + 4 + 60 = 148 sitting on the bottom; the narrow row centred in 10..280.
        Assert.Equal(new UiRect(95, 0, 100, 60), rows[2].CanvasRect);
        Assert.Equal(new UiRect(10, 64, 270, 30), rows[1].CanvasRect);
        Assert.Equal(new UiRect(10, 98, 270, 50), rows[0].CanvasRect);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Image_fill_amount_is_held_clamped(float set, float expected)
    {
        // NaN is worth its own case: it compares false with both bounds, so a clamp built on
        // comparisons alone would let it through.
        using var ui = new UiFixture();
        var img = ui.Add<Image>("fill", 0, 0, 10, 10);
        img.Type = ImageType.Filled;
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void Fill_origin_outside_the_methods_range_is_refused()
    {
        using var ui = new UiFixture();
        var img = ui.Add<Image>("fill", 0, 0, 10, 10);
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 3;
        img.FillMethod = FillMethod.Horizontal;
        // The range depends on the method in force: 3 was accepted under Radial360, but 2 is
        // already too high for Horizontal. Changing the method while 3 is held does not throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => img.FillOrigin = 2);
    }
}
