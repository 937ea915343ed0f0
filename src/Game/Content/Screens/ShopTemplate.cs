/*
 * Builds the shop screen's tree and connects it to the ShopScreen on its root. One pass over
 * SkinCatalog.All makes a row for each skin, and the position in that list ties everything
 * together: the caption, the button face and the ShopRow of a skin share one index. A press on a
 * row's button calls its ShopRow, which holds the screen and that index, while the back control
 * calls the screen directly.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The shop: the coins at the top, one row a hole skin (its colour, name and button), a back control.</summary>
internal static class ShopTemplate
{
    /// <summary>
    /// The step from one row to the next; the row itself is drawn 14 shorter, which leaves the gap
    /// between rows.
    /// </summary>
    private const float ROW = 150f;

    public static SceneObject Build()
    {
        var root = Root("ShopScreen");
        var screen = root.AddComponent<ShopScreen>();
        var t = root.Transform;
        var bg = Backdrop(t, "Background", ScreenPalette.Cover);
        bg.RaycastTarget = true; // the scene below takes no taps while this is open
        Label(t, "Title", Say("shop.title"), 120, Top, new Vector2(0, -180), new Vector2(960, 160), ScreenPalette.Cream);
        var coins = Node(t, "Coins", Top, new Vector2(0, -320), new Vector2(420, 100));
        Image(coins.Transform, "Face", Middle, Vector2.Zero, new Vector2(420, 100), ScreenPalette.PanelDeep, 50);
        Image(coins.Transform, "Coin", Middle, new Vector2(-150, 0), new Vector2(70, 70), ScreenPalette.Gold, sprite: UiSprites.Disc);
        screen.Coins = Label(coins.Transform, "Value", "0", 60, Middle, new Vector2(40, 0), new Vector2(300, 90), ScreenPalette.White, shadow: false, fit: true);

        var skins = SkinCatalog.All;
        // The list does not scroll. It grows from its middle, so each further skin moves both ends
        // out by 75, toward the coins above and the back control below.
        var list = Node(t, "List", Middle, new Vector2(0, -20), new Vector2(960, skins.Count * ROW));
        var captions = new Text[skins.Count];
        var buttons = new Image[skins.Count];
        for (int i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            // Centres the rows on the list with the first skin on top: three skins stand at 150, 0
            // and -150, two at 75 and -75. The 2f keeps the half, which whole-number division
            // would lose for an even count.
            float y = ((skins.Count - 1) / 2f - i) * ROW;
            var row = Node(list.Transform, "Skin_" + skin.Id, Middle, new Vector2(0, y), new Vector2(960, ROW - 14));
            Image(row.Transform, "Face", Middle, Vector2.Zero, new Vector2(960, ROW - 14), ScreenPalette.PanelDeep, 40);
            // The ring and the disc share a centre, so the swatch looks like the hole with its
            // trail colour inside. A skin without a rim colour shows white, and one without a
            // trail colour shows gold.
            Image(row.Transform, "Swatch", Middle, new Vector2(-390, 0), new Vector2(100, 100), skin.Rim ?? ScreenPalette.White, sprite: UiSprites.Ring);
            Image(row.Transform, "Trail", Middle, new Vector2(-390, 0), new Vector2(40, 40), skin.Trail ?? ScreenPalette.Gold, sprite: UiSprites.Disc);
            Label(row.Transform, "Name", Say(skin.Name), 54, Middle, new Vector2(-110, 0), new Vector2(400, ROW - 40), ScreenPalette.White, shadow: false, align: TextAnchor.MiddleLeft);
            var button = Node(row.Transform, "Button", Middle, new Vector2(300, 0), new Vector2(300, 104));
            var face = Image(button.Transform, "Face", Middle, Vector2.Zero, new Vector2(300, 104), ScreenPalette.Mint, 52);
            face.RaycastTarget = true;
            // Starts empty: the words depend on the state of the skin, so the label goes to the
            // screen, and it shrinks to fit whatever is written.
            captions[i] = Label(button.Transform, "Caption", "", 50, Middle, Vector2.Zero, new Vector2(270, 96), ScreenPalette.Ink, shadow: false, fit: true);
            buttons[i] = face;
            // The listener carries only a target and a method name, so the row's number has to
            // live in a component of its own.
            var tap = button.AddComponent<ShopRow>();
            tap.Screen = screen;
            tap.Index = i;
            var b = button.AddComponent<Button>();
            b.TargetGraphic = face;
            b.AddPersistentListener(tap, nameof(ShopRow.Tap));
        }
        screen.Captions = captions;
        screen.Buttons = buttons;

        var back = Node(t, "Back", Bottom, new Vector2(0, 170), new Vector2(440, 130));
        Image(back.Transform, "Drop", Middle, new Vector2(0, -10), new Vector2(440, 130), ScreenPalette.Shadow, 65);
        var backFace = Image(back.Transform, "Face", Middle, Vector2.Zero, new Vector2(440, 130), ScreenPalette.Mint, 65);
        backFace.RaycastTarget = true;
        Label(back.Transform, "Caption", Say("shop.back"), 64, Middle, Vector2.Zero, new Vector2(440, 130), ScreenPalette.Ink, shadow: false);
        back.AddComponent<Button>().AddPersistentListener(screen, nameof(ShopScreen.OnBackPressed));
        return root;
    }
}
