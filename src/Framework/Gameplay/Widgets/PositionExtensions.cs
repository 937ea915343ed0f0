using System.Numerics;
using Platform;

namespace ZQGameplay;

public static class InputExtension
{
    /// <summary>The pointer in screen widths: both coordinates divided by the window's width in pixels.</summary>
    public static Vector2 unescaledMousePosition
    {
        get
        {
            var p = Platform.Input.PointerPosition;
            float w = Math.Max(1, Screen.Width);
            return new Vector2(p.X / w, p.Y / w);
        }
    }
}

/// <summary>Positions relative to a canvas's centre, in canvas units.</summary>
public static class CanvasPositioningExtensions
{
    /// <summary>A viewport point (0..1, origin bottom left) on the canvas.</summary>
    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        var size = canvas.Size;
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>A window pixel (the engine's convention: from the top left) on the canvas, letterbox bars allowed for.</summary>
    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        var p = canvas.ScreenToCanvas(new Vector2(screenPosition.X, screenPosition.Y)) - canvas.Size / 2f;
        return new Vector3(p, 0f);
    }

    /// <summary>Where a world point shows on the canvas, seen by the camera (the main camera when none is given).</summary>
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        if (camera == null) camera = Camera.Main;
        if (camera == null) return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(worldPosition);
        return canvas.ScreenToCanvasPosition(screen);
    }

    /// <summary>
    /// A random point the main camera sees on the plane z = <paramref name="zPos"/>: a uniform viewport
    /// point, followed from the camera to that plane.
    /// </summary>
    public static Vector3 GetRandomVisableWorldPoint(float zPos)
    {
        var camera = Camera.Main;
        if (camera == null) return new Vector3(0f, 0f, zPos);
        float vx = GameRandom.Value, vy = GameRandom.Value;
        return ViewportPointAtZ(camera, vx, vy, zPos);
    }

    /// <summary>
    /// Where the camera's sight through a viewport point (0..1, from the bottom left) meets the plane
    /// z = <paramref name="zPos"/>. When the plane is not ahead along that sight (behind the camera, or
    /// edge-on), the point as far along the sight as the plane is from the camera, moved onto the plane.
    /// </summary>
    public static Vector3 ViewportPointAtZ(Camera camera, float vx, float vy, float zPos)
    {
        var r = camera.PixelRect;
        var (_, direction) = camera.ScreenPointToRay(new Vector2(r.X + vx * r.Width, r.Y + (1f - vy) * r.Height));
        var eye = camera.Transform.Position;
        float ahead = zPos - eye.Z;
        Vector3 p;
        if (direction.Z * ahead > 1e-6f) p = eye + direction * (ahead / direction.Z);
        else p = eye + direction * MathF.Max(MathF.Abs(ahead), camera.NearClipPlane);
        return new Vector3(p.X, p.Y, zPos);
    }
}
