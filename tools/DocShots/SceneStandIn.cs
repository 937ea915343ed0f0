/*
 * Paints a fake game view into a generated sprite and stretches it over a canvas of its own. Build
 * makes the objects and hands Pixel to the sprite generator; Pixel works out a colour from the
 * coordinates alone and keeps no state. The canvas sits at sort order 0, so screens meant to cover
 * it need a higher one, as ScreensShot gives its root canvas.
 */
using System.Numerics;
using Platform;

namespace DocShots;

/// <summary>A flat picture of the play field (sky, two lanes of cubes, the hole) behind the screens in screenshots.</summary>
internal static class SceneStandIn
{
    private const int W = 270;
    private const int H = 480;

    public static void Build()
    {
        var root = new SceneObject("SceneStandIn");
        root.AddComponent<Canvas>().SortOrder = 0;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(W, H);
        var so = new SceneObject("Picture", root.Transform);
        so.AddComponent<RectTransform>().StretchToParent();
        var img = so.AddComponent<Image>();
        img.Sprite = Sprite.Generate("scene-stand-in", W, H, Pixel);
        img.RaycastTarget = false;
    }

    /// <summary>
    /// Layers go back to front, each overwriting c: ground, road, centre line, cubes, then the
    /// hole, which therefore covers cubes that reach it. y grows downward from the sky.
    /// </summary>
    private static Color Pixel(int x, int y)
    {
        var sky = Color.Lerp(ColorUtility.ParseHtmlString("#7CC8FF"), ColorUtility.ParseHtmlString("#D8F0FF"), y / (H * 0.3f));
        const float HORIZON = H * 0.3f;
        if (y < HORIZON) return sky;
        float depth = (y - HORIZON) / (H - HORIZON); // 0 far, 1 near
        float cx = W / 2f;
        var ground = Color.Lerp(ColorUtility.ParseHtmlString("#6CC56A"), ColorUtility.ParseHtmlString("#4FAE55"), depth);
        // Two lanes meeting at the vanishing point.
        float half = 8f + depth * 118f;
        float dx = x - cx;
        var c = ground;
        if (MathF.Abs(dx) < half)
        {
            c = ColorUtility.ParseHtmlString("#E9D8B4");
            float u = dx / half; // -1..1 across the road
            if (MathF.Abs(u) < 0.04f) c = ColorUtility.ParseHtmlString("#FFFFFF");
            // Rows of cubes coming down each lane.
            float rowPhase = MathF.Log(1f + depth * 8f) * 6f;
            // The logarithm stretches rows toward the viewer; the first 45 % of each whole step is
            // cube, the rest bare road.
            bool row = (rowPhase % 1f) < 0.45f;
            // Cubes span 0.2 to 0.8 of the road's half width on either side.
            bool lane = MathF.Abs(MathF.Abs(u) - 0.5f) < 0.3f;
            if (row && lane && depth < 0.78f)
            {
                c = u < 0 ? ColorUtility.ParseHtmlString("#FF7A59") : ColorUtility.ParseHtmlString("#FFC93C");
                if ((rowPhase % 1f) > 0.33f) c = Color.Lerp(c, Color.Black, 0.25f);
            }
        }
        // The hole near the bottom.
        float hx = (x - cx) / 52f, hy = (y - H * 0.86f) / 20f;
        // d reaches 1 at the edge of an ellipse with half axes of 52 and 20 pixels.
        float d = hx * hx + hy * hy;
        if (d < 1f) c = Color.Lerp(ColorUtility.ParseHtmlString("#0B0B14"), ColorUtility.ParseHtmlString("#26263A"), MathF.Max(0f, hy));
        else if (d < 1.25f) c = Color.Lerp(c, Color.Black, 0.35f);
        return c;
    }
}
