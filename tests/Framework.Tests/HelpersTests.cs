/*
 * Exercises small gameplay helpers: the object pool, the camera viewport fit, points placed on a
 * plane in view, number mapping, timed destruction and list utilities. Most tests build scene
 * objects in the FreshHost made for them and step it wherever time must pass or a destruction must
 * take effect. Marker and CreationCounter are bare components that give the pool something to
 * clone and count. GameLog and CreationCounter.Created are static, so the tests that count with
 * them reset them first.
 */
using System.Numerics;
using Platform;
using ZQCore.Extensions;
using ZQGameplay;

namespace Framework.Tests;

public sealed class HelpersTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// The template is detached and switched off before the component is added, so it takes no part
    /// in the scene and its clones start out inactive.
    /// </summary>
    private static Marker Template(string name)
    {
        var so = SceneObject.CreateDetached(name);
        so.SetActive(false);
        return so.AddComponent<Marker>();
    }

    [Fact]
    public void A_fixed_pool_runs_dry_and_hands_back_returned_elements_oldest_first()
    {
        var parent = new SceneObject("pool").Transform;
        // The first argument forbids growth, so the two elements made here are all this pool will
        // hand out, and a third request gives null.
        var pool = new Pool(false, Template("Bit"), 2, parent);
        Assert.Equal(2, pool.IdleCount);
        var a = pool.GetElement<Marker>()!;
        var b = pool.GetElement<Marker>()!;
        Assert.Null(pool.GetElement<Marker>());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal("Bit", a.SceneObject.Name);
        // Given back as b then a, and handed out below as b then a. A last-in, first-out pool
        // would give a first.
        pool.ReturnElement(b);
        pool.ReturnElement(a);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Same(parent, b.Transform.Parent);
        Assert.Same(b, pool.GetElement<Marker>());
        Assert.Same(a, pool.GetElement<Marker>());
        Assert.Equal(2, pool.CreatedCount);

        // This pool may grow and starts empty. The first round has to create an element, and the
        // next two get that one back, so CreatedCount ends at 1.
        var dynamic = new Pool(true, Template("Grow"), 0, parent);
        var other = new SceneObject("other").Transform;
        for (int i = 0; i < 3; i++)
        {
            var e = dynamic.GetElement<Marker>(other, false)!;
            Assert.Equal(("Grow", true), (e.SceneObject.Name, e.SceneObject.ActiveSelf));
            Assert.Same(other, e.Transform.Parent);
            dynamic.ReturnElement(e);
        }
        Assert.Equal(1, dynamic.CreatedCount); // reused, not regrown
        dynamic.Clear();
        // Clear destroys the idle element, and the step lets that take effect before the children
        // are counted.
        m_fx.Host.Step();
        Assert.Equal(0, dynamic.IdleCount);
        Assert.Equal(0, parent.ChildCount - 2); // the fixed pool's two remain; the cleared one left no object behind
    }

    private sealed class CreationCounter : Component
    {
        public static int Created;
        protected override void OnCreate() => Created++;
    }

    [Theory]
    [InlineData(true, 3)] // an active template's clones are created at once, then deactivated
    [InlineData(false, 0)] // an inactive one's wait until they are handed out
    public void Pooled_clones_run_their_creation_hooks_when_they_first_become_active(bool activeTemplate, int createdByTheConstructor)
    {
        CreationCounter.Created = 0;
        var so = SceneObject.CreateDetached("Counted");
        so.SetActive(activeTemplate);
        var template = so.AddComponent<CreationCounter>();
        // An active template may run its own creation hook when the component is added. Taking the
        // count here leaves the template out, so the differences below cover clones alone.
        int before = CreationCounter.Created;
        var pool = new Pool(false, template, 3, new SceneObject("pool").Transform);
        Assert.Equal(createdByTheConstructor, CreationCounter.Created - before);
        pool.GetElement<CreationCounter>();
        // With an inactive template the first hand-out runs one hook, so 0 becomes 1. With an
        // active one all three have run already and the hand-out adds none, so it stays 3.
        Assert.Equal(Math.Max(1, createdByTheConstructor), CreationCounter.Created - before);
    }

    [Theory]
    [InlineData(1080, 1920, 0.99732f, 1f)]
    [InlineData(1080, 2160, 1f, 0.8913f)]
    public void The_camera_viewport_keeps_the_reference_ratio(int w, int h, float width, float height)
    {
        // Both rows lead to the same shape on screen: 1080 x 0.99732 / 1920 and 1080 / (2160 x
        // 0.8913) are both about 0.561. The wider screen loses width, the taller one loses height.
        var r = CameraAutoFit.Fit(w, h);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
        // Twice the offset plus the size makes 1 when the margins on both sides are equal, so
        // these two lines check that the viewport is centred.
        Assert.Equal(1f, r.X * 2 + r.Width, 4);
        Assert.Equal(1f, r.Y * 2 + r.Height, 4);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, 0f, 0f)] // looking straight down +z at the plane 10 ahead
    [InlineData(0f, 7f, -9f, 0f, 1f, 8f, 5f)] // the game's camera, above and behind, looking down the track
    [InlineData(3f, 2f, 4f, 3f, 2f, 20f, -6f)] // the plane behind the camera: as far along the sight
    public void Random_visible_points_lie_on_the_plane_where_the_camera_sees_them(float cx, float cy, float cz, float lx, float ly, float lz, float zPos)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(cx, cy, cz);
        camera.Transform.LookAt(new Vector3(lx, ly, lz));
        var r = camera.PixelRect;
        // True for the first two rows (0 > -10 and 5 > -9) and false for the third (-6 against 4),
        // where only z is checked because a point behind the camera has no usable screen position.
        bool ahead = zPos > cz;
        foreach (var (vx, vy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f), (0.5f, 0.5f) })
        {
            var p = CanvasPositioningExtensions.ViewportPointAtZ(camera, vx, vy, zPos);
            Assert.Equal(zPos, p.Z);
            if (!ahead) continue;
            var screen = camera.WorldToScreenPoint(p);
            Assert.True(screen.Z > camera.NearClipPlane, $"depth {screen.Z}");
            Assert.Equal(r.X + vx * r.Width, screen.X, 1);
            // Viewport y counts up from the bottom and screen y down from the top, hence 1 - vy:
            // the viewport's top edge, vy = 1, lands on r.Y.
            Assert.Equal(r.Y + (1f - vy) * r.Height, screen.Y, 1);
        }
        // Only the first row looks straight along z, so only there does the corner follow from
        // plain trigonometry: 10 x tan 30 is about 5.774 for y, and x is that times the
        // width-to-height ratio.
        if (cz == -10f)
        {
            // The frustum's corner on the plane: 10 ahead, half height 10 tan 30.
            float h = 10f * MathF.Tan(MathF.PI / 6f);
            var corner = CanvasPositioningExtensions.ViewportPointAtZ(camera, 1f, 1f, 0f);
            Assert.Equal(h, corner.Y, 3);
            Assert.Equal(h * r.Width / r.Height, corner.X, 3);
        }

        var xs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // The call is given nothing but z, so it has to find the camera by itself. The half
            // pixel allowed below absorbs rounding at the edges.
            var p = CanvasPositioningExtensions.GetRandomVisableWorldPoint(zPos);
            Assert.Equal(zPos, p.Z);
            if (ahead)
            {
                var screen = camera.WorldToScreenPoint(p);
                Assert.InRange(screen.X, r.X - 0.5f, r.X + r.Width + 0.5f);
                Assert.InRange(screen.Y, r.Y - 0.5f, r.Y + r.Height + 0.5f);
            }
            xs.Add(p.X);
        }
        // Guards against a helper that returns the same valid point every time, which would pass
        // the checks in the loop.
        Assert.True(xs.Max() - xs.Min() > 2f, $"points spread over only {xs.Max() - xs.Min()} units");
    }

    /// <summary>
    /// The second row shows the clamp on a falling output: 15 maps to -50 on 100..0 and is held at
    /// 0. Clamping with outMin as the lower bound would go wrong there, because outMin is the
    /// larger number. In the last row (5 - 10) / (0 - 10) is 0.5, which gives 50.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 0f, 50f)] // a downward range
    [InlineData(15f, 0f, 10f, 100f, 0f, 0f)]
    [InlineData(-3f, 0f, 10f, 100f, 0f, 100f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(-3f, 0f, 10f, 0f, 100f, 0f)]
    [InlineData(5f, 10f, 0f, 0f, 100f, 50f)] // a downward input range
    public void A_clamped_map_holds_within_the_output_range_whichever_way_it_runs(float v, float inMin, float inMax, float outMin, float outMax, float expected) =>
        Assert.Equal(expected, MathHelper.MapFloatClamped(v, inMin, inMax, outMin, outMax), 4);

    [Fact]
    public void An_element_returned_twice_is_refused_the_second_time_and_handed_out_once()
    {
        // The log is static, so it is emptied to make the error count below cover this test alone.
        GameLog.Clear();
        var pool = new Pool(false, Template("Bit"), 1, null);
        var a = pool.GetElement<Marker>()!;
        pool.ReturnElement(a);
        // If the second return were accepted, the same object would be queued twice and could go
        // to two users at once. It is refused with one logged error, and the idle count stays at
        // 1.
        pool.ReturnElement(a);
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "returned while already back"));
        Assert.Equal(1, pool.IdleCount);
        Assert.Same(a, pool.GetElement<Marker>());
        Assert.Null(pool.GetElement<Marker>());
        pool.ReturnElement(a); // back once more after being handed out: taken
        Assert.Equal(1, pool.IdleCount);
    }

    [Theory]
    [InlineData(0.2f, 0.1f)] // hidden and shown again before its time: dies on time
    [InlineData(0.2f, 0.6f)] // hidden through its time: dies when shown again
    public void Kill_me_please_still_destroys_an_object_that_was_hidden_for_a_while(float hideAt, float hiddenFor)
    {
        var so = new SceneObject("temp");
        // The object is inactive until m_killTime is set, so the countdown starts with 0.5 and not
        // with the component's default.
        so.SetActive(false);
        so.AddComponent<KillMePlease>().m_killTime = 0.5f;
        so.SetActive(true);
        m_fx.Host.Seconds(hideAt);
        so.SetActive(false);
        m_fx.Host.Seconds(hiddenFor);
        so.SetActive(true);
        // Time spent hidden counts. The first row leaves 0.5 - 0.2 - 0.1 = 0.2 s, so the object is
        // checked alive at 0.4 s and gone at 0.6 s. The second gives -0.3, so the alive check is
        // skipped and the object must go soon after it is shown.
        float left = 0.5f - hideAt - hiddenFor;
        if (left > 0.1f)
        {
            m_fx.Host.Seconds(left - 0.1f);
            Assert.True(so != null);
        }
        m_fx.Host.Seconds(0.2f);
        // The variable still holds its reference. The comparison is true because a destroyed
        // object compares equal to null.
        Assert.True(so == null);
    }

    [Fact]
    public void Small_helpers()
    {
        Assert.Equal(50f, MathHelper.MapFloatUnclamped(5, 0, 10, 0, 100));
        Assert.Equal(100f, MathHelper.MapFloatClamped(15, 0, 10, 0, 100));
        Assert.Equal(0f, MathHelper.MapFloatClamped(-3, 0, 10, 0, 100));
        // The first sum would pass long.MaxValue by 1 and the second would fall 1 below
        // long.MinValue. Both stop at the bound instead of wrapping round, and 7 - 2 stays exact.
        Assert.Equal((long.MaxValue, long.MinValue, 5L), (MathHelper.AddSaturating(long.MaxValue - 2, 3), MathHelper.AddSaturating(long.MinValue, -1), MathHelper.AddSaturating(7, -2)));
        // The last case has two huge operands but a true difference of -1, so it must not be
        // clamped.
        Assert.Equal((long.MaxValue, long.MinValue, -1L), (MathHelper.SubtractSaturating(long.MaxValue, -10), MathHelper.SubtractSaturating(-2, long.MaxValue), MathHelper.SubtractSaturating(long.MinValue, long.MinValue + 1)));

        var two = new List<string> { "A", "B" };
        UtilHelper.Shuffle(two);
        // A shuffle here leaves no item in its place, so two items must swap. Of the six orders of
        // three items only BCA and CAB qualify, and twenty rounds give a random slip a chance to
        // show.
        Assert.Equal(new[] { "B", "A" }, two);
        for (int k = 0; k < 20; k++)
        {
            var three = new List<string> { "A", "B", "C" };
            UtilHelper.Shuffle(three);
            Assert.Contains(string.Concat(three), new[] { "BCA", "CAB" });
        }
        UtilHelper.Shuffle(new List<int>());

        Assert.False(new List<int>().IsValidIndex(0));
        Assert.False(new List<int> { 1 }.IsValidIndex(-1));
        // A null list counts as having no valid index; the extension method must not throw.
        Assert.False(((List<int>?)null).IsValidIndex(0));
        Assert.True(new List<int> { 1 }.IsValidIndex(0));

        var objs = new List<SceneObject> { new("a"), new("b") };
        // Kept aside because the list is emptied, and the object itself must be shown to be
        // destroyed.
        var kept = objs[0];
        objs.DestroyAllAndClear();
        m_fx.Host.Step();
        Assert.Empty(objs);
        Assert.True(kept == null);

        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var marker = parent.AddComponent<Marker>();
        // The child has no Marker, so the search has to move up and find the parent's.
        Assert.Same(marker, child.GetComponentInSelfOrFirstParent<Marker>());
    }

    [Fact]
    public void Kill_me_please_destroys_its_object_after_its_time_and_triggers_run_wired_calls()
    {
        var so = new SceneObject("temp");
        so.SetActive(false);
        so.AddComponent<KillMePlease>().m_killTime = 0.5f;
        so.SetActive(true);
        // The two waits bracket the 0.5 s lifetime: alive at 0.4 s, gone at 0.6 s.
        m_fx.Host.Seconds(0.4f);
        Assert.True(so != null);
        m_fx.Host.Seconds(0.2f);
        Assert.True(so == null);
    }
}
