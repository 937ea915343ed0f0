/// <summary>The window icon, drawn in code: the hole with its white rim on the green lane, a red cube dropping in.</summary>
public static class GameIcon
{
    public const int SIZE = 64;

    /// <summary>RGBA pixels, row by row from the top.</summary>
    public static byte[] Pixels()
    {
        var px = new byte[SIZE * SIZE * 4];
        const float c = (SIZE - 1) / 2f;
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float dx = x - c, dy = y - c;
                // A rounded square backdrop, soft at its edge.
                float corner = MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) > c - 10
                    ? MathF.Sqrt(MathF.Pow(MathF.Max(0, MathF.Abs(dx) - (c - 10)), 2) + MathF.Pow(MathF.Max(0, MathF.Abs(dy) - (c - 10)), 2))
                    : 0f;
                float alpha = Math.Clamp(10.5f - corner, 0f, 1f);
                (float r, float g, float b) = (0.53f, 0.83f, 0.55f);
                // The hole, an ellipse seen from above and behind, below the middle.
                float ex = dx / 24f, ey = (dy - 8f) / 14f;
                float e = MathF.Sqrt(ex * ex + ey * ey);
                if (e < 0.84f) (r, g, b) = (0.23f, 0.13f, 0.40f);
                else if (e < 1f) (r, g, b) = (1f, 1f, 1f);
                // A red cube above the hole, its top face lighter.
                if (x >= 24 && x < 40 && y >= 6 && y < 24) (r, g, b) = y < 11 ? (1f, 0.45f, 0.45f) : (0.88f, 0.13f, 0.18f);
                int i = (y * SIZE + x) * 4;
                px[i] = (byte)(r * 255f);
                px[i + 1] = (byte)(g * 255f);
                px[i + 2] = (byte)(b * 255f);
                px[i + 3] = (byte)(alpha * 255f);
            }
        }
        return px;
    }
}
