/*
 * Builds the settings canvas once, in code, and hands back the SettingsMenu component that runs
 * it. Build lays a dim panel over the window, puts a card on it, then walks a height y down the
 * card, adding one row per step through VolumeRow or Row. Each row gives back the labels or slider
 * that the menu must reach later, and Build stores them in the menu's fields. Presses travel the
 * other way: each button holds the menu and the name of one of its methods. The card's height
 * comes from ROWS, so that count and the rows built must agree.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The settings' canvas: above the pause menu, below the pop-ups; a dim backdrop that takes every click and a card of rows.</summary>
internal static class SettingsMenuTemplate
{
    public const int SORT_ORDER = 410;
    /// <summary>From one row's centre to the next.</summary>
    public const float GAP = 128f;
    /// <summary>
    /// A row is 860 wide in a card of 980, which leaves 60 free on each side. With GAP at 128 and
    /// rows 108 high, 20 stays open between two rows.
    /// </summary>
    private const float ROW_W = 860f, ROW_H = 108f, CARD_W = 980f;
    /// <summary>
    /// Has to equal the rows Build adds: two volume rows, eight setting rows and the back row. A
    /// twelfth row with this left at 11 would be centred at -828, down where the hint line stands,
    /// because only the card's height follows this number.
    /// </summary>
    private const int ROWS = 11;
    /// <summary>
    /// TOP is the room from the card's upper edge to the first row's upper edge, where the title
    /// goes. BOTTOM is added under the last row's full GAP, so 110 + 20 = 130 is left below the
    /// back row for the hint.
    /// </summary>
    private const float TOP = 250f, BOTTOM = 110f;

    public static SettingsMenu Build()
    {
        var root = ScreenContent.CreateRootCanvas("SettingsMenu", SORT_ORDER).SceneObject;
        // The component sits on the root and not on the panel, so switching the panel off does not
        // switch off the menu itself.
        var menu = root.AddComponent<SettingsMenu>();

        var panel = Fill(root.Transform, "Panel");
        var dim = panel.AddComponent<Image>();
        dim.Color = ScreenPalette.Ink.WithAlpha(0.75f); // takes every click: nothing under the settings is pressed
        dim.ExtendToWindow = true;

        // 250 + 11 * 128 + 110 = 1768, which fits the 1920 of the reference height with 76 to
        // spare above and below.
        float height = TOP + ROWS * GAP + BOTTOM;
        var card = Node(panel.Transform, "Card", Middle, Vector2.Zero, new Vector2(CARD_W, height));
        Image(card.Transform, "Drop", Middle, new Vector2(0, -16), new Vector2(CARD_W, height), ScreenPalette.Shadow, 72);
        Image(card.Transform, "Back", Middle, Vector2.Zero, new Vector2(CARD_W, height), ScreenPalette.Card, 72);
        Label(card.Transform, "Title", Say("settings.title"), 100, Top, new Vector2(0, -130), new Vector2(900, 130), ScreenPalette.Cream);

        // Row positions count from the card's middle, so this starts at the upper edge and goes
        // down past TOP and half a row: 884 - 250 - 54 = 580. Ten steps of 128 then bring the back
        // row to -700. Each row reads y as it stands, so a new row needs its own step after it.
        float y = height / 2f - TOP - ROW_H / 2f;
        (menu.MusicSlider, menu.MusicValue) = VolumeRow(card.Transform, "Music", Say("settings.music"), y);
        y -= GAP;
        (menu.SoundSlider, menu.SoundValue) = VolumeRow(card.Transform, "Sounds", Say("settings.sounds"), y);
        y -= GAP;
        menu.FullScreenLabel = Row(card.Transform, "FullScreen", Switch(SettingsMenu.FULL_SCREEN), y, ScreenPalette.Panel, ScreenPalette.White, menu, nameof(SettingsMenu.CycleFullScreen));
        y -= GAP;
        menu.VsyncLabel = Row(card.Transform, "Vsync", Switch(SettingsMenu.VSYNC), y, ScreenPalette.Panel, ScreenPalette.White, menu, nameof(SettingsMenu.CycleVsync));
        y -= GAP;
        // This row has three values, so it passes AUTO to Longest as well and cannot use Switch.
        // The key list names both captions the label can carry.
        menu.AntiAliasingLabel = Row(card.Transform, "AntiAliasing", Say(SettingsMenu.ANTI_ALIASING, new[] { SettingsMenu.ANTI_ALIASING, SettingsMenu.ANTI_ALIASING_NEXT },
            Longest(SettingsMenu.ON, SettingsMenu.OFF, SettingsMenu.AUTO)), y, ScreenPalette.Panel, ScreenPalette.White, menu, nameof(SettingsMenu.CycleAntiAliasing));
        y -= GAP;
        menu.ReducedMotionLabel = Row(card.Transform, "ReducedMotion", Switch(SettingsMenu.REDUCED_MOTION), y, ScreenPalette.Panel, ScreenPalette.White, menu, nameof(SettingsMenu.CycleReducedMotion));
        y -= GAP;
        menu.ColourBlindLabel = Row(card.Transform, "ColourBlind", Switch(SettingsMenu.COLOUR_BLIND), y, ScreenPalette.Panel, ScreenPalette.White, menu, nameof(SettingsMenu.CycleColourBlindLook));
        y -= GAP;
        menu.HoldModeLabel = Row(card.Transform, "HoldMode", Say(SettingsMenu.HOLD_WHILE_HELD, new[] { SettingsMenu.HOLD_WHILE_HELD, SettingsMenu.HOLD_TOGGLE }), y, ScreenPalette.Panel, ScreenPalette.White, menu, nameof(SettingsMenu.CycleHoldMode));
        y -= GAP;
        // The key's name is filled in while the game runs, so a long one stands in as the sample
        // for measuring the label.
        menu.HoldKeyLabel = Row(card.Transform, "HoldKey", Say(SettingsMenu.HOLD_KEY, new[] { SettingsMenu.HOLD_KEY, SettingsMenu.PRESS_A_KEY }, new[] { "RIGHT SHIFT" }), y, ScreenPalette.Panel, ScreenPalette.White, menu, nameof(SettingsMenu.ChooseHoldKey));
        y -= GAP;
        // The second key is the other caption this label can carry; it is listed so that both
        // wordings are known to the label. The deep pink face sets the row apart from the plain
        // settings.
        menu.ResetLabel = Row(card.Transform, "Reset", Say(SettingsMenu.RESET, new[] { SettingsMenu.RESET, SettingsMenu.RESET_SURE }), y, ScreenPalette.PinkDeep, ScreenPalette.White, menu, nameof(SettingsMenu.ResetProgress));
        y -= GAP;
        // The label Row returns is dropped here, since the menu has no field for it.
        Row(card.Transform, "Back", Say("settings.back"), y, ScreenPalette.Mint, ScreenPalette.Ink, menu, nameof(SettingsMenu.Close));
        Label(card.Transform, "EscHint", Say("settings.esc_hint"), 40, Bottom, new Vector2(0, 60), new Vector2(700, 60), ScreenPalette.Lilac, shadow: false, bold: false);

        menu.Panel = panel;
        return menu;
    }

    // A switch row: its key and, for the layout test, its longest value in each language.
    private static Words Switch(string key) => Say(key, null, Longest(SettingsMenu.ON, SettingsMenu.OFF));

    /// <summary>
    /// Takes the given values in every language together and keeps the one with the most
    /// characters, so the array holds a single entry. Length counts characters, not drawn width.
    /// The first wins a tie, and at least one language and one key are needed, or there is no
    /// longest value to return.
    /// </summary>
    private static string[] Longest(params string[] valueKeys) =>
        new[] { Language.All.SelectMany(l => valueKeys.Select(k => Strings.In(l.Code, k))).MaxBy(v => v.Length)! };

    /// <summary>
    /// Builds a pill button and returns its label, so the menu can rewrite the words when the
    /// setting changes. The shadow, face and label are added in that order, so each lies over the
    /// one before.
    /// </summary>
    private static Text Row(Transform parent, string name, Words words, float y, Color face, Color ink, SettingsMenu menu, string method)
    {
        var node = Node(parent, name, Middle, new Vector2(0, y), new Vector2(ROW_W, ROW_H));
        Image(node.Transform, "Drop", Middle, new Vector2(0, -7), new Vector2(ROW_W, ROW_H), ScreenPalette.Shadow, ROW_H / 2f);
        var back = Image(node.Transform, "Face", Middle, Vector2.Zero, new Vector2(ROW_W, ROW_H), face, ROW_H / 2f);
        back.RaycastTarget = true;
        // The listener is bound by name, so the method has to exist on SettingsMenu and take no
        // argument from here; callers pass nameof to keep the two in step through a rename.
        back.SceneObject.AddComponent<Button>().AddPersistentListener(menu, method);
        return Label(node.Transform, "Label", words, 46, Middle, new Vector2(0, 2), new Vector2(ROW_W - 60f, ROW_H), ink, shadow: false);
    }

    /// <summary>A label, a bar with a knob that a press or a drag sets (0 to 100), and the number.</summary>
    private static (Slider, Text) VolumeRow(Transform parent, string name, Words caption, float y)
    {
        // Three columns share the row: the caption from -430 to -210, the slider from -170 to 290
        // and the number from 300 to 420. Widening one means moving its neighbours.
        var node = Node(parent, name, Middle, new Vector2(0, y), new Vector2(ROW_W, ROW_H));
        Label(node.Transform, "Caption", caption, 46, Middle, new Vector2(-ROW_W / 2f + 110f, 0), new Vector2(220, ROW_H), ScreenPalette.White,
            shadow: false, align: TextAnchor.MiddleLeft);
        const float barW = 460f, barH = 36f;
        var track = Node(node.Transform, "Slider", Middle, new Vector2(60, 0), new Vector2(barW, ROW_H));
        var hit = track.AddComponent<Image>();
        hit.Color = ScreenPalette.Clear; // the whole row's height takes the press, not only the thin bar
        Image(track.Transform, "Bar", Middle, Vector2.Zero, new Vector2(barW, barH), ScreenPalette.PanelDeep, barH / 2f);
        // The fill and the knob hang from a node just as big as the bar. Directly under the track,
        // which is 108 high, a stretched fill would be as tall as the row.
        var fillArea = Node(track.Transform, "FillArea", Middle, Vector2.Zero, new Vector2(barW, barH));
        var fill = Image(fillArea.Transform, "Fill", Middle, Vector2.Zero, Vector2.Zero, ScreenPalette.Mint, barH / 2f).RectTransform;
        // Anchors at opposite corners with no extra size and no offset make the fill exactly cover
        // its area, so its extent is given by the anchors alone.
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(1, 1);
        fill.SizeDelta = Vector2.Zero;
        fill.AnchoredPosition = Vector2.Zero;
        var knob = Image(fillArea.Transform, "Knob", Middle, Vector2.Zero, new Vector2(70, 70), ScreenPalette.White, sprite: UiSprites.Disc).RectTransform;
        var slider = track.AddComponent<Slider>();
        slider.TargetGraphic = knob.SceneObject.GetComponent<Image>();
        // Whole steps from 0 to 100 let the number beside the bar show the slider's value as it
        // is, and make "100" the longest text it has to hold.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        slider.HandleRect = knob;
        var value = Label(node.Transform, "Value", "100", 46, Middle, new Vector2(ROW_W / 2f - 70f, 0), new Vector2(120, ROW_H), ScreenPalette.Cream,
            shadow: false, align: TextAnchor.MiddleRight);
        // Nothing listens to the slider yet; it goes back with its number label for the menu to
        // connect.
        return (slider, value);
    }
}
