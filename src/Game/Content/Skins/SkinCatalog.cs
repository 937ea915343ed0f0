using Platform;

/// <summary>
/// The hole skins the shop sells, cheapest first. A won level pays 20 + 10 x its peak multiplier (30 to 80
/// coins), so the first skin (200) comes after three wins at x5 or better and five at x2; the dearest ones also
/// wait for the player's experience level.
/// </summary>
public static class SkinCatalog
{
    public const string CLASSIC = "classic";

    private static Color C(string hex) => ColorUtility.ParseHtmlString(hex);

    public static readonly IReadOnlyList<HoleSkin> All = new[]
    {
        new HoleSkin(CLASSIC, "skin.classic", 0, 1, null, glow: true, null, null, null),
        new HoleSkin("sunny", "skin.sunny", 200, 1, C("#FFD23F"), glow: true, C("#FFF3A0"), C("#B85C00"), C("#FFE066")),
        new HoleSkin("mint", "skin.mint", 300, 1, C("#41E0A3"), glow: true, C("#C8FFE8"), C("#0B5E45"), C("#7DFFC8")),
        new HoleSkin("bubblegum", "skin.bubblegum", 450, 1, C("#FF5FA2"), glow: true, C("#FFD1E6"), C("#8A0F4A"), C("#FF9CC8")),
        new HoleSkin("chrome", "skin.chrome", 600, 3, C("#D7E1F0"), glow: false, C("#FFFFFF"), C("#3A4560"), C("#E8F0FF")),
        new HoleSkin("lava", "skin.lava", 900, 5, C("#FF4D1A"), glow: true, C("#FFB347"), C("#5A0A00"), C("#FF7A1A")),
        new HoleSkin("galaxy", "skin.galaxy", 1400, 8, C("#A78BFA"), glow: true, C("#E0D4FF"), C("#1B0F4A"), C("#7CE0FF")),
    };

    public static HoleSkin? Find(string id)
    {
        foreach (var s in All)
            if (s.Id == id) return s;
        return null;
    }
}
