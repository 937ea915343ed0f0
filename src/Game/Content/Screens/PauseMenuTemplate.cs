using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The pause menu's canvas: above the screens, below the pop-ups; a dim backdrop that takes every click and a card of buttons.</summary>
internal static class PauseMenuTemplate
{
    public const int SORT_ORDER = 400;
    /// <summary>From one button's centre to the next.</summary>
    public const float GAP = 160f;
    private const float BUTTON_W = 640f, BUTTON_H = 130f, CARD_W = 820f;
    // Room above the buttons for the title and below them for the hint.
    private const float TOP = 255f, BOTTOM = 95f;

    public static PauseMenu Build()
    {
        var root = ScreenContent.CreateRootCanvas("PauseMenu", SORT_ORDER).SceneObject;
        var menu = root.AddComponent<PauseMenu>();

        var panel = Fill(root.Transform, "Panel");
        var dim = panel.AddComponent<Image>();
        dim.Color = ScreenPalette.Ink.WithAlpha(0.7f); // a raycast target: clicks stop here, never on the screens or the hole
        dim.ExtendToWindow = true;

        // The buttons stack down the card, so a hidden one leaves no gap; the menu sizes the card to the stack as it opens.
        var card = Node(panel.Transform, "Card", Middle, new Vector2(0, 0), new Vector2(CARD_W, TOP + 6 * GAP - (GAP - BUTTON_H) + BOTTOM));
        var rows = card.AddComponent<VerticalLayoutGroup>();
        rows.Padding = new Padding(0, 0, TOP, BOTTOM);
        rows.Spacing = GAP - BUTTON_H;
        rows.ChildAlignment = TextAnchor.UpperCenter;
        rows.ChildControlWidth = false;
        OutOfRows(Backdrop(card.Transform, "Drop", ScreenPalette.Shadow), 72).AnchoredPosition = new Vector2(0, -16);
        OutOfRows(Backdrop(card.Transform, "Back", ScreenPalette.Card), 72);
        var title = Label(card.Transform, "Title", Say("pause.title"), 110, Top, new Vector2(0, -140), new Vector2(760, 140), ScreenPalette.Cream);
        OutOfRows(title);
        OutOfRows(card.Transform.Find("TitleShadow")!.SceneObject.GetComponent<Text>()!);

        MenuButton(card.Transform, "Resume", Say("pause.resume"), ScreenPalette.Mint, ScreenPalette.Ink, menu, nameof(PauseMenu.Resume));
        menu.RestartButton = MenuButton(card.Transform, "Restart", Say("pause.restart"), ScreenPalette.Gold, ScreenPalette.Ink, menu,
            nameof(PauseMenu.RestartLevel)).SceneObject.Transform.Parent!.SceneObject;
        menu.MusicLabel = MenuButton(card.Transform, "Music", Say(PauseMenu.MUSIC_ON, new[] { PauseMenu.MUSIC_ON, PauseMenu.MUSIC_OFF }), ScreenPalette.Panel, ScreenPalette.White, menu,
            nameof(PauseMenu.ToggleMusic));
        menu.SoundsLabel = MenuButton(card.Transform, "Sounds", Say(PauseMenu.SFX_ON, new[] { PauseMenu.SFX_ON, PauseMenu.SFX_OFF }), ScreenPalette.Panel, ScreenPalette.White, menu,
            nameof(PauseMenu.ToggleSounds));
        MenuButton(card.Transform, "Settings", Say("pause.settings"), ScreenPalette.Panel, ScreenPalette.White, menu, nameof(PauseMenu.OpenSettings));
        menu.QuitLabel = MenuButton(card.Transform, "Quit", Say(PauseMenu.QUIT, new[] { PauseMenu.QUIT, PauseMenu.QUIT_SURE }), ScreenPalette.PinkDeep, ScreenPalette.White, menu,
            nameof(PauseMenu.Quit));
        OutOfRows(Label(card.Transform, "EscHint", Say("pause.esc_hint"), 40, Bottom, new Vector2(0, 70), new Vector2(700, 60), ScreenPalette.Lilac, shadow: false,
            bold: false));

        menu.Rows = rows;
        menu.Panel = panel;
        return menu;
    }

    private static Text MenuButton(Transform parent, string name, Words text, Color face, Color ink, PauseMenu menu, string method)
    {
        var node = Node(parent, name, Middle, Vector2.Zero, new Vector2(BUTTON_W, BUTTON_H));
        Image(node.Transform, "Drop", Middle, new Vector2(0, -8), new Vector2(BUTTON_W, BUTTON_H), ScreenPalette.Shadow, BUTTON_H / 2f);
        var back = Image(node.Transform, "Face", Middle, Vector2.Zero, new Vector2(BUTTON_W, BUTTON_H), face, BUTTON_H / 2f);
        back.RaycastTarget = true;
        back.SceneObject.AddComponent<Button>().AddPersistentListener(menu, method);
        return Label(node.Transform, "Label", text, 56, Middle, new Vector2(0, 2), new Vector2(BUTTON_W - 40f, BUTTON_H), ink, shadow: false);
    }

    /// <summary>Keeps a piece of the card where it is placed, out of the button stack.</summary>
    private static RectTransform OutOfRows(Graphic graphic, float radius = -1f)
    {
        graphic.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        if (radius >= 0 && graphic is Image image) image.CornerRadius = radius;
        return graphic.RectTransform;
    }
}
