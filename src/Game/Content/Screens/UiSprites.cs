using Platform;

/// <summary>The screens' pictures, drawn in code once per process and shared by every template.</summary>
internal static class UiSprites
{
    private static Sprite? s_disc, s_ring, s_star, s_scrimTop, s_scrimBottom, s_glow;

    /// <summary>A white disc.</summary>
    public static Sprite Disc => s_disc ??= Sprite.Circle(256);

    /// <summary>A white ring, thick enough to read as a gauge.</summary>
    public static Sprite Ring => s_ring ??= Sprite.Ring(256, 30);

    /// <summary>A five-pointed white star with soft edges.</summary>
    public static Sprite Star => s_star ??= MakeStar(128);

    /// <summary>Dark at the top fading to nothing: keeps the HUD readable over any scene.</summary>
    public static Sprite ScrimTop => s_scrimTop ??= MakeScrim(true);

    public static Sprite ScrimBottom => s_scrimBottom ??= MakeScrim(false);

    /// <summary>A soft round glow, brightest in the middle.</summary>
    public static Sprite Glow => s_glow ??= Sprite.Generate("glow", 128, 128, static (x, y) =>
    {
        float dx = (x + 0.5f) / 64f - 1f, dy = (y + 0.5f) / 64f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a);
    });

    private static Sprite MakeScrim(bool darkAtTop) => Sprite.Generate(darkAtTop ? "scrim-top" : "scrim-bottom", 4, 128, (x, y) =>
    {
        // The outer row stays clear: filtering wraps it onto the far edge, which would draw a line there.
        int row = darkAtTop ? y : 127 - y;
        if (row == 0) return Color.Clear;
        float t = (row - 1) / 126f;
        float a = 0.62f * (1f - t) * (1f - t);
        return new Color(0.06f, 0.05f, 0.16f, a);
    });

    private static Sprite MakeStar(int size)
    {
        // Four samples a pixel give the points clean edges.
        const int SAMPLES = 4;
        return Sprite.Generate("star", size, size, (x, y) =>
        {
            int inside = 0;
            for (int sy = 0; sy < SAMPLES; sy++)
            for (int sx = 0; sx < SAMPLES; sx++)
            {
                float px = (x + (sx + 0.5f) / SAMPLES) / size * 2f - 1f;
                float py = 1f - (y + (sy + 0.5f) / SAMPLES) / size * 2f;
                if (InStar(px, py + 0.06f)) inside++;
            }
            return new Color(1f, 1f, 1f, inside / (float)(SAMPLES * SAMPLES));
        });
    }

    private static bool InStar(float x, float y)
    {
        const float OUTER = 0.98f, INNER = 0.42f;
        float angle = MathF.Atan2(x, y); // 0 at the top point
        float r = MathF.Sqrt(x * x + y * y);
        float sector = MathF.Tau / 5f;
        float a = ((angle % sector) + sector) % sector - sector / 2f; // -half..half around a point
        // Where the ray at |a| meets the edge from the point (angle 0, OUTER) to the valley (half a sector, INNER).
        float px = OUTER, qx = INNER * MathF.Cos(sector / 2f), qy = INNER * MathF.Sin(sector / 2f);
        float ca = MathF.Cos(MathF.Abs(a)), sa = MathF.Sin(MathF.Abs(a));
        float ex = qx - px, ey = qy;
        float denom = ca * ey - sa * ex;
        float edge = denom == 0f ? OUTER : px * ey / denom;
        return r <= edge;
    }
}
