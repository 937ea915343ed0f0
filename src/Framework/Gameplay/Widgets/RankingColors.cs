/*
 * Supplies opaque colours, with channels from 0 to 1, as initial field values for both kinds of
 * ranking row.
 */
using Platform;

namespace ZQGameplay;

/// <summary>The ranking widgets' named default colours.</summary>
public static class RankingColors
{
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f, 1f);
}
