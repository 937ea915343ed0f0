using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The pause menu's canvas: above the screens, below the pop-ups; a dim backdrop that takes every click and a card of buttons.</summary>
internal static class PauseMenuTemplate
{
    public const int SORT_ORDER = 400;
    private const float BUTTON_W = 640f, BUTTON_H = 130f, GAP = 160f;

    public static PauseMenu Build()
    {
        var root = new SceneObject("PauseMenu");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ScreenContent.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        var menu = root.AddComponent<PauseMenu>();

        var panel = Fill(root.Transform, "Panel");
        var dim = panel.AddComponent<Image>();
        dim.Color = ScreenPalette.Ink.WithAlpha(0.7f); // a raycast target: clicks stop here, never on the screens or the hole

        var card = Node(panel.Transform, "Card", Middle, new Vector2(0, 0), new Vector2(820, 1120));
        Image(card.Transform, "Drop", Middle, new Vector2(0, -16), new Vector2(820, 1120), ScreenPalette.Shadow, 72);
        Image(card.Transform, "Back", Middle, Vector2.Zero, new Vector2(820, 1120), ScreenPalette.Card, 72);
        Label(card.Transform, "Title", "PAUSED", 110, Middle, new Vector2(0, 420), new Vector2(760, 140), ScreenPalette.Cream);

        float y = 240f;
        MenuButton(card.Transform, "Resume", "RESUME", y, ScreenPalette.Mint, ScreenPalette.Ink, menu, nameof(PauseMenu.Resume));
        menu.RestartButton = MenuButton(card.Transform, "Restart", "RESTART LEVEL", y -= GAP, ScreenPalette.Gold, ScreenPalette.Ink, menu,
            nameof(PauseMenu.RestartLevel)).SceneObject.Transform.Parent!.SceneObject;
        menu.MusicLabel = MenuButton(card.Transform, "Music", PauseMenu.MUSIC_ON, y -= GAP, ScreenPalette.Panel, ScreenPalette.White, menu,
            nameof(PauseMenu.ToggleMusic));
        menu.SoundsLabel = MenuButton(card.Transform, "Sounds", PauseMenu.SFX_ON, y -= GAP, ScreenPalette.Panel, ScreenPalette.White, menu,
            nameof(PauseMenu.ToggleSounds));
        MenuButton(card.Transform, "Quit", "QUIT", y -= GAP, ScreenPalette.PinkDeep, ScreenPalette.White, menu, nameof(PauseMenu.Quit));
        Label(card.Transform, "EscHint", "Esc to resume", 40, Middle, new Vector2(0, -490), new Vector2(700, 60), ScreenPalette.Lilac, shadow: false,
            bold: false);

        menu.Panel = panel;
        return menu;
    }

    private static Text MenuButton(Transform parent, string name, string text, float y, Color face, Color ink, PauseMenu menu, string method)
    {
        var node = Node(parent, name, Middle, new Vector2(0, y), new Vector2(BUTTON_W, BUTTON_H));
        Image(node.Transform, "Drop", Middle, new Vector2(0, -8), new Vector2(BUTTON_W, BUTTON_H), ScreenPalette.Shadow, BUTTON_H / 2f);
        var back = Image(node.Transform, "Face", Middle, Vector2.Zero, new Vector2(BUTTON_W, BUTTON_H), face, BUTTON_H / 2f);
        back.RaycastTarget = true;
        back.SceneObject.AddComponent<Button>().AddPersistentListener(menu, method);
        return Label(node.Transform, "Label", text, 56, Middle, new Vector2(0, 2), new Vector2(BUTTON_W - 40f, BUTTON_H), ink, shadow: false);
    }
}
