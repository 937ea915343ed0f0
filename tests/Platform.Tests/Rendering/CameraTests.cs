/*
 * Checks that Camera maps world points to window pixels and back, inside the letterboxed view, on
 * part of it or over the whole window, and that Camera.Main picks the right camera. Each test
 * opens a TestHost first, then builds its camera and compares projected points with Screen.View or
 * the camera's PixelRect.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the turn towards the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 target)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MAIN_TAG };
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        return cam;
    }

    [Fact]
    public void PointsInFrontLandInsideTheViewOnTheExpectedSide()
    {
        using var host = new TestHost();
        var cam = MakeCamera(new Vector3(0, 10, -8), new Vector3(0, 0, 5));
        var view = Screen.View;

        // The camera looks straight at this point, so it must land in the middle of the view, give
        // or take half a pixel.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.InRange(centre.X, view.X + view.Width / 2f - 0.5f, view.X + view.Width / 2f + 0.5f);
        Assert.InRange(centre.Y, view.Y + view.Height / 2f - 0.5f, view.Y + view.Height / 2f + 0.5f);
        Assert.True(centre.Z > 0f);

        // +x is to the right and +z (further down the track) higher up the screen, in our left-handed world.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 5));
        var further = cam.WorldToScreenPoint(new Vector3(0, 0, 12));
        Assert.True(right.X > centre.X);
        Assert.True(further.Y < centre.Y);
        Assert.True(view.Contains(new Vector2(right.X, right.Y)) && view.Contains(new Vector2(further.X, further.Y)));

        // The sign of Z tells front from behind: this point lies 12 units behind the camera along
        // z, so X and Y alone would not show that it is out of sight.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 10, -20)).Z < 0f); // behind
    }

    [Fact]
    public void LetterboxedViewAndCameraRectPlaceTheImage()
    {
        using var host = new TestHost();
        // The 540 by 960 view sits in the middle of the 1080 wide window, which leaves a bar of
        // (1080 - 540) / 2 = 270 on each side. The camera takes the right half of the view, so its
        // image starts at 270 + 270 = 540.
        Screen.SetSize(new Vector2(1080, 960)); // wide window: bars left and right
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        cam.Rect = new ViewRect(0.5f, 0f, 0.5f, 1f);

        var p = cam.WorldToScreenPoint(Vector3.Zero);
        var r = cam.PixelRect;
        Assert.Equal(270f + 270f, r.X);
        Assert.Equal(r.X + r.Width / 2f, p.X, 2);
        Assert.Equal(r.Height / 2f, p.Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]    // the view's own shape
    [InlineData(1920, 1080)]  // wide: the view had bars left and right
    [InlineData(1280, 1024)]
    [InlineData(540, 1400)]   // tall: bars above and below
    public void A_window_filling_camera_draws_the_bars_too_and_leaves_the_view_as_it_was(int w, int h)
    {
        using var host = new TestHost();
        Screen.SetSize(new Vector2(w, h));
        var cam = MakeCamera(new Vector3(0, 13, -11), new Vector3(0, 0, 8));
        cam.FieldOfView = 50f;
        var points = new[] { new Vector3(0, 0, 8), new Vector3(3, 0, 2), new Vector3(-2, 1, 30) };
        // Projected while the camera still keeps to the view; the same points must stay within a
        // pixel once it fills the window.
        var boxed = points.Select(cam.WorldToScreenPoint).ToArray();

        cam.FillWindow = true;
        Assert.Equal(new PixelRect(0, 0, w, h), cam.PixelRect);
        for (int i = 0; i < points.Length; i++)
        {
            var p = cam.WorldToScreenPoint(points[i]);
            Assert.InRange(p.X - boxed[i].X, -1f, 1f);
            Assert.InRange(p.Y - boxed[i].Y, -1f, 1f);
        }
        // A bar's corner sees the ground, and that ground point lands back on the corner.
        var corner = new Vector2(1f, h - 1f);
        var (origin, dir) = cam.ScreenPointToRay(corner);
        Assert.True(dir.Y < 0f);
        // Solves origin.Y + t * dir.Y = 0 for the ground: from height 13 with dir.Y = -0.5, t is
        // 26. The check above that dir.Y is negative keeps t positive and rules out a division by
        // zero.
        var back = cam.WorldToScreenPoint(origin + dir * (-origin.Y / dir.Y));
        Assert.InRange(back.X - corner.X, -0.5f, 0.5f);
        Assert.InRange(back.Y - corner.Y, -0.5f, 0.5f);

        // FillWindow is still on here, yet a rect smaller than the view is measured against the
        // view, not the window.
        cam.Rect = new ViewRect(0f, 0f, 0.5f, 1f); // a camera on part of the view stays there
        Assert.Equal(Screen.View.X, cam.PixelRect.X);
        Assert.Equal(Screen.View.Width / 2f, cam.PixelRect.Width);
    }

    [Fact]
    public void ScreenRayGoesBackThroughTheProjectedPoint()
    {
        using var host = new TestHost();
        var cam = MakeCamera(new Vector3(1, 6, -7), new Vector3(0, 0, 4));
        var world = new Vector3(1.5f, 0.3f, 6f);
        var s = cam.WorldToScreenPoint(world);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Measured from the ray's own origin, which need not be the camera's position. For unit
        // vectors a dot product above 0.99999 means less than about 0.3 degrees apart.
        var toPoint = Vector3.Normalize(world - origin);
        Assert.True(Vector3.Dot(toPoint, dir) > 0.99999f);
    }

    [Fact]
    public void MainIsTheTaggedEnabledCamera()
    {
        using var host = new TestHost();
        // With no tagged camera about, an untagged one serves as Main; it does so again once the
        // tagged one is disabled.
        var other = new SceneObject("Other").AddComponent<Camera>();
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
    }
}
