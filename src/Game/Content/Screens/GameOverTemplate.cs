/*
 * Builds the game-over screen as a tree under one root: a dimming backdrop, a card with title and
 * subtitle, a pulsing hint and a tap area that calls the screen component by method name.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The game-over screen: a tap anywhere goes back to the start screen.</summary>
internal static class GameOverTemplate
{
    public static SceneObject Build()
    {
        var root = Root("GameOverScreen");
        // Added before the rest because the tap area at the end needs this component as its
        // target.
        var screen = root.AddComponent<GameOverScreen>();
        var t = root.Transform;
        Backdrop(t, "Dim", ScreenPalette.Ink.WithAlpha(0.78f));
        var card = Node(t, "Card", Middle, new Vector2(0, 120), new Vector2(880, 520));
        // Same size as the panel but 14 units lower and added before it, so only a strip shows
        // beneath as a shadow.
        Image(card.Transform, "Drop", Middle, new Vector2(0, -14), new Vector2(880, 520), ScreenPalette.Shadow, 72);
        Image(card.Transform, "Panel", Middle, Vector2.Zero, new Vector2(880, 520), ScreenPalette.PanelDeep, 72);
        Label(card.Transform, "Title", Say("game_over.title"), 112, Middle, new Vector2(0, 90), new Vector2(860, 170), ScreenPalette.Pink);
        Label(card.Transform, "Sub", Say("game_over.sub"), 46, Middle, new Vector2(0, -70), new Vector2(860, 70), ScreenPalette.WhiteSoft, bold: false);
        var hint = Node(t, "Hint", Bottom, new Vector2(0, 520), new Vector2(900, 140));
        hint.AddComponent<UiPulse>();
        Label(hint.Transform, "TapText", Say("game_over.tap"), 96, Middle, Vector2.Zero, new Vector2(900, 140), ScreenPalette.White);
        // The method is passed as a string; nameof makes a rename of ResetGame carry over or fail
        // to compile.
        TapArea(t, "TouchArea", screen, nameof(GameOverScreen.ResetGame));
        return root;
    }
}
