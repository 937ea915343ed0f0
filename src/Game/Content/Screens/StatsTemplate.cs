/*
 * Builds the statistics screen as a detached object tree and returns its root. Build reads the
 * text keys in StatsScreen.ROWS, lays out one name and value pair for each inside a card sized to
 * their count, then hands the value labels to the StatsScreen component. The back control calls
 * that same component.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The statistics screen: one row a count, name on the left and value on the right, and a back control.</summary>
internal static class StatsTemplate
{
    private const float ROW = 150f;

    public static SceneObject Build()
    {
        var root = Root("StatsScreen");
        var screen = root.AddComponent<StatsScreen>();
        var t = root.Transform;
        var bg = Backdrop(t, "Background", ScreenPalette.Cover);
        bg.RaycastTarget = true; // the scene below takes no taps while this is open
        Label(t, "Title", Say("stats.title"), 120, Top, new Vector2(0, -190), new Vector2(960, 170), ScreenPalette.Cream);

        var rows = StatsScreen.ROWS;
        // The card grows with the list: three rows give 3 * 150 + 60 = 510, which leaves 30 above
        // and below.
        var card = Node(t, "Card", Middle, new Vector2(0, 40), new Vector2(920, rows.Length * ROW + 60));
        Image(card.Transform, "Drop", Middle, new Vector2(0, -12), new Vector2(920, rows.Length * ROW + 60), ScreenPalette.Shadow, 56);
        Image(card.Transform, "Panel", Middle, Vector2.Zero, new Vector2(920, rows.Length * ROW + 60), ScreenPalette.PanelDeep, 56);
        var values = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Centres the rows on the card, first on top: three rows land at 150, 0 and -150.
            float y = ((rows.Length - 1) / 2f - i) * ROW;
            if (i % 2 == 0) Image(card.Transform, "Band" + i, Middle, new Vector2(0, y), new Vector2(880, ROW - 16), ScreenPalette.RowFace, 36);
            Label(card.Transform, "Name" + i, Say(rows[i]), 52, Middle, new Vector2(-170, y), new Vector2(500, ROW - 30), ScreenPalette.WhiteSoft, shadow: false, align: TextAnchor.MiddleLeft);
            // The name box ends at x = 80, where this one starts, so a wider value box would
            // overlap it.
            values[i] = Label(card.Transform, "Value" + i, "0", 60, Middle, new Vector2(250, y), new Vector2(340, ROW - 30), ScreenPalette.White, shadow: false, align: TextAnchor.MiddleRight, fit: true);
        }
        // Values[i] belongs to ROWS[i], so both must keep the same order.
        screen.Values = values;

        var back = Node(t, "Back", Bottom, new Vector2(0, 200), new Vector2(440, 140));
        Image(back.Transform, "Drop", Middle, new Vector2(0, -10), new Vector2(440, 140), ScreenPalette.Shadow, 70);
        var face = Image(back.Transform, "Face", Middle, Vector2.Zero, new Vector2(440, 140), ScreenPalette.Mint, 70);
        // Image and Label turn pointer input off, so without this the control has nothing to
        // press.
        face.RaycastTarget = true;
        Label(back.Transform, "Caption", Say("stats.back"), 68, Middle, Vector2.Zero, new Vector2(440, 140), ScreenPalette.Ink, shadow: false);
        back.AddComponent<Button>().AddPersistentListener(screen, nameof(StatsScreen.OnBackPressed));
        return root;
    }
}
