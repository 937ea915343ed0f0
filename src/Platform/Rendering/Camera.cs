using System.Numerics;

namespace Platform;

/// <summary>
/// A perspective camera at its object's pose looking along its +z. It draws into its <see cref="Rect"/>
/// of the letterboxed game view, or with <see cref="FillWindow"/> over the whole window.
/// <see cref="Main"/> is the enabled camera tagged "MainCamera", else the first enabled one.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Where in the game view it draws.</summary>
    public ViewRect Rect { get; set; } = ViewRect.Full;

    /// <summary>
    /// A camera over the whole game view draws the whole window instead, bars included: the view's part of the
    /// picture stays as it was (same place, same scale), and the rest shows more of the world around it.
    /// </summary>
    public bool FillWindow { get; set; }

    private bool FillsWindow => FillWindow && Rect == ViewRect.Full;

    /// <summary>Cameras draw lowest depth first.</summary>
    public int Depth { get; set; }

    /// <summary>Fills the camera's rectangle before the world is drawn (behind any background gradient).</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Enabled cameras, in enable order.</summary>
    internal static List<Camera> All => Engine.Current.Render.Cameras;

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            if (Engine.CurrentOrNull is not { } engine) return null;
            foreach (var c in engine.Render.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == MAIN_TAG) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The camera's rectangle in window pixels.</summary>
    public PixelRect PixelRect
    {
        get
        {
            if (FillsWindow)
            {
                var size = Screen.Size;
                return new PixelRect(0f, 0f, size.X, size.Y);
            }
            var v = Screen.View;
            return new PixelRect(v.X + Rect.X * v.Width, v.Y + Rect.Y * v.Height, Rect.Width * v.Width, Rect.Height * v.Height);
        }
    }

    /// <summary>
    /// Tangent of half the vertical angle drawn: <see cref="FieldOfView"/> spans the game view's height, so a camera
    /// that fills a window taller than the view sees that much more above and below.
    /// </summary>
    internal float TanHalfHeight
    {
        get
        {
            float t = MathF.Tan(FieldOfView * MathUtil.DEG2RAD / 2f);
            if (!FillsWindow) return t;
            float view = Screen.View.Height;
            return view > 0f ? t * Screen.Size.Y / view : t;
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>
    /// Where a world point lands: x and y in window pixels from the top left, z its distance in front
    /// of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var r = PixelRect;
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, local.Z);
        float f = 1f / TanHalfHeight;
        float ndcX = f / Aspect * local.X / local.Z;
        float ndcY = f * local.Y / local.Z;
        return new Vector3(r.X + (ndcX + 1f) / 2f * r.Width, r.Y + (1f - ndcY) / 2f * r.Height, local.Z);
    }

    /// <summary>The ray from the camera through a window pixel (origin on the near plane, unit direction).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var r = PixelRect;
        float ndcX = (pixel.X - r.X) / r.Width * 2f - 1f;
        float ndcY = 1f - (pixel.Y - r.Y) / r.Height * 2f;
        float t = TanHalfHeight;
        var local = Vector3.Normalize(new Vector3(ndcX * t * Aspect, ndcY * t, 1f));
        var dir = Vector3.Transform(local, Transform.Rotation);
        return (Transform.Position + dir * NearClipPlane, dir);
    }

    protected internal override void OnEnable()
    {
        RenderState.Enabled(Engine.Current.Render.Cameras, this);
        WorldRenderer.Of(Engine.Current);
    }

    protected internal override void OnDisable() => Engine.Current.Render.Cameras.Remove(this);

    protected internal override void OnDestroy() => Engine.Current.Render.Cameras.Remove(this);
}
