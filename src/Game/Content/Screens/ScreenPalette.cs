using Platform;

/// <summary>The screens' colours, in one place so the look can be tuned without touching layouts.</summary>
internal static class ScreenPalette
{
    public static readonly Color Ink = ColorUtility.ParseHtmlString("#1B1F3B");
    public static readonly Color Shadow = ColorUtility.ParseHtmlString("#12142BA0");
    public static readonly Color Panel = ColorUtility.ParseHtmlString("#1E2550E0");
    public static readonly Color PanelDeep = ColorUtility.ParseHtmlString("#141A3CF2");
    /// <summary>The big cards over the world (level complete, pop-ups, pause menu) are solid: at 95% the finish's
    /// checkered line showed through under the scores like a row of dark letters.</summary>
    public static readonly Color Card = ColorUtility.ParseHtmlString("#141A3C");
    /// <summary>A rivals row on the card: the card lightened by 8% white, opaque, so the player's mint edge stays an edge.</summary>
    public static readonly Color RowFace = ColorUtility.ParseHtmlString("#272C4C");
    public static readonly Color Track = ColorUtility.ParseHtmlString("#10143088");
    public static readonly Color Gold = ColorUtility.ParseHtmlString("#FFD23F");
    public static readonly Color Cream = ColorUtility.ParseHtmlString("#FFE978");
    public static readonly Color Mint = ColorUtility.ParseHtmlString("#41E0A3");
    public static readonly Color Orange = ColorUtility.ParseHtmlString("#F79048");
    public static readonly Color Pink = ColorUtility.ParseHtmlString("#FF006D");
    /// <summary>Pink deep enough for white text on it (at least 4.5:1).</summary>
    public static readonly Color PinkDeep = ColorUtility.ParseHtmlString("#C8005A");
    public static readonly Color PinkLight = ColorUtility.ParseHtmlString("#FF5FA2");
    public static readonly Color Sky = ColorUtility.ParseHtmlString("#5BC8FF");
    public static readonly Color Lilac = ColorUtility.ParseHtmlString("#A9B4FF");
    public static readonly Color Cover = ColorUtility.ParseHtmlString("#2A1E5C");
    public static readonly Color CoverHole = ColorUtility.ParseHtmlString("#0D0A1F");
    /// <summary>Behind the HUD's band and the hints: dark enough for white text over the brightest lane, light enough to see pieces through.</summary>
    public static readonly Color HudBacking = ColorUtility.ParseHtmlString("#141A3CCC");
    public static readonly Color White = Color.White;
    public static readonly Color WhiteSoft = new(1f, 1f, 1f, 0.85f);
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);
}
