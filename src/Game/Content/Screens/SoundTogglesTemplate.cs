/*
 * Builds the start screen's row of five buttons and draws the icons for two of them. Add makes one
 * node with a CanvasGroup, so the row can fade as a whole, and hangs from it the two round
 * toggles, the settings pill and the map and shop pills. Each button calls a small component by
 * method name. The icons come from Draw, which turns a yes-or-no shape test into a white sprite,
 * and they are kept in static fields for the next time the row is built.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The start screen's two sound buttons, music on the left and effects on the right, in the corners under the level bar.</summary>
internal static class SoundTogglesTemplate
{
    public const string NODE = "SoundToggles";
    private const float SIZE = 120f;
    /// <summary>
    /// GAP is the space on both sides of the settings pill, and the side pills are placed from it.
    /// </summary>
    private const float SETTINGS_WIDTH = 300f, GAP = 15f;

    /// <summary>
    /// Drawn on first use and then shared, since one icon takes 96 * 96 * 16 = 147456 shape tests.
    /// </summary>
    private static Sprite? s_note, s_speaker, s_slash;

    /// <summary>Adds the buttons under a screen's root; they fade with the node named <see cref="NODE"/>.</summary>
    public static void Add(Transform screen)
    {
        var node = Node(screen, NODE, Top, new Vector2(0, -300), new Vector2(1000, SIZE));
        node.AddComponent<CanvasGroup>();
        Toggle(node.Transform, "MusicToggle", new Vector2(-430, 0), SoundToggle.Switch.Music, s_note ??= MakeNote());
        Toggle(node.Transform, "SoundToggle", new Vector2(430, 0), SoundToggle.Switch.Effects, s_speaker ??= MakeSpeaker());
        // Between the two, left to right as the keyboard visits them: the level map, the settings, the shop.
        SettingsButton(node.Transform);
        // Half the settings pill, the gap and half a side pill: 150 + 15 + 95 = 260. A side pill
        // then covers 165 to 355, and the round button starts at 370, so the gap of 15 repeats.
        // Changing a width here means checking that outer gap too.
        const float side = 190f, sideX = SETTINGS_WIDTH / 2f + GAP + side / 2f;
        MenuButton(node.Transform, "MapButton", -sideX, side, "start.levels", node.AddComponent<OpenLevelMap>(), nameof(OpenLevelMap.Open));
        MenuButton(node.Transform, "ShopButton", sideX, side, "start.shop", node.AddComponent<OpenShop>(), nameof(OpenShop.Open));
    }

    /// <summary>
    /// The component to call is passed in and sits on the row's node, not on the button, unlike in
    /// Toggle and SettingsButton.
    /// </summary>
    private static void MenuButton(Transform parent, string name, float x, float w, string caption, Component target, string method)
    {
        var button = Node(parent, name, Middle, new Vector2(x, 0), new Vector2(w, 96));
        Image(button.Transform, "Drop", Middle, new Vector2(0, -7), new Vector2(w, 96), ScreenPalette.Shadow, 48);
        var face = Image(button.Transform, "Face", Middle, Vector2.Zero, new Vector2(w, 96), ScreenPalette.PanelDeep, 48);
        face.RaycastTarget = true;
        Label(button.Transform, "Caption", Say(caption), 46, Middle, Vector2.Zero, new Vector2(w - 30f, 90), ScreenPalette.Cream, shadow: false);
        var b = button.AddComponent<Button>();
        b.TargetGraphic = face;
        b.AddPersistentListener(target, method);
    }

    /// <summary>
    /// Both toggles share this layout and differ only in the switch they control and their icon.
    /// The slash is a separate picture over the icon, slightly larger, so it can be shown or hidden
    /// without redrawing anything.
    /// </summary>
    private static void Toggle(Transform parent, string name, Vector2 pos, SoundToggle.Switch which, Sprite icon)
    {
        var button = Node(parent, name, Middle, pos, new Vector2(SIZE, SIZE));
        Image(button.Transform, "Drop", Middle, new Vector2(0, -7), new Vector2(SIZE, SIZE), ScreenPalette.Shadow, sprite: UiSprites.Disc);
        var face = button.AddComponent<Image>();
        face.Sprite = UiSprites.Disc;
        face.Color = ScreenPalette.PanelDeep;
        var toggle = button.AddComponent<SoundToggle>();
        toggle.Controls = which;
        toggle.Icon = Image(button.Transform, "Icon", Middle, Vector2.Zero, new Vector2(SIZE * 0.6f, SIZE * 0.6f), ScreenPalette.White, sprite: icon);
        toggle.Slash = Image(button.Transform, "Slash", Middle, Vector2.Zero, new Vector2(SIZE * 0.72f, SIZE * 0.72f), ScreenPalette.PinkLight,
            sprite: s_slash ??= MakeSlash()).SceneObject;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = face;
        b.AddPersistentListener(toggle, nameof(SoundToggle.Flip));
    }

    // In the middle of the row: a pill that opens the settings.
    private static void SettingsButton(Transform parent)
    {
        const float w = SETTINGS_WIDTH;
        var button = Node(parent, "SettingsButton", Middle, Vector2.Zero, new Vector2(w, SIZE));
        Image(button.Transform, "Drop", Middle, new Vector2(0, -7), new Vector2(w, SIZE), ScreenPalette.Shadow, SIZE / 2f);
        var face = button.AddComponent<Image>();
        face.Color = ScreenPalette.PanelDeep;
        face.CornerRadius = SIZE / 2f;
        var opener = button.AddComponent<OpenSettingsButton>();
        var b = button.AddComponent<Button>();
        b.TargetGraphic = face;
        b.AddPersistentListener(opener, nameof(OpenSettingsButton.Open));
        Label(button.Transform, "Label", Say("start.settings"), 46, Middle, new Vector2(0, 2), new Vector2(w - 40f, SIZE), ScreenPalette.White, shadow: false);
    }

    // Pictures drawn from shapes, four samples a pixel for clean edges.
    private static Sprite Draw(string name, Func<float, float, bool> inside)
    {
        // N is the sprite's side in pixels and S the samples along each side of a pixel, so a
        // pixel gets 16 tests.
        const int N = 96, S = 4;
        return Sprite.Generate(name, N, N, (x, y) =>
        {
            // Each sample is taken at the middle of its quarter cell and mapped to a square from
            // -1 to 1. The vertical axis is turned over, so row 0 lies near y = 1 and the shapes
            // below can treat up as positive.
            int hits = 0;
            for (int sy = 0; sy < S; sy++)
            for (int sx = 0; sx < S; sx++)
                if (inside((x + (sx + 0.5f) / S) / N * 2f - 1f, 1f - (y + (sy + 0.5f) / S) / N * 2f)) hits++;
            // The share of hits becomes the alpha: 4 of 16 gives 0.25. The colour stays white so
            // that the image's own colour tints the icon.
            return new Color(1f, 1f, 1f, hits / (float)(S * S));
        });
    }

    // Two quavers joined by a beam.
    private static Sprite MakeNote() => Draw("icon-note", static (x, y) =>
    {
        static bool Head(float x, float y, float cx, float cy)
        {
            // Dividing by the half-width and half-height turns the oval into a unit circle, so one
            // distance test is enough.
            float dx = (x - cx) / 0.26f, dy = (y - cy) / 0.19f;
            return dx * dx + dy * dy <= 1f;
        }
        bool heads = Head(x, y, -0.42f, -0.55f) || Head(x, y, 0.48f, -0.4f);
        // Each stem starts at the height of its head's centre and overlaps the head's right edge,
        // so no gap shows between them.
        bool stems = (x >= -0.24f && x <= -0.13f && y >= -0.55f && y <= 0.7f) || (x >= 0.66f && x <= 0.77f && y >= -0.4f && y <= 0.85f);
        // The beam's upper edge climbs from 0.7 at the left stem to 0.85 at the right one, over
        // the 1.01 between their outer sides. These are the stems' own tops, so moving a stem
        // means changing this line too.
        float beamY = 0.7f + (x + 0.24f) / 1.01f * 0.15f;
        bool beam = x >= -0.24f && x <= 0.77f && y >= beamY - 0.2f && y <= beamY;
        return heads || stems || beam;
    });

    // A loudspeaker with two waves.
    private static Sprite MakeSpeaker() => Draw("icon-speaker", static (x, y) =>
    {
        bool box = x >= -0.85f && x <= -0.45f && MathF.Abs(y) <= 0.28f;
        // The half-height widens from 0.28, the same as the box, to 0.885 at the open end. It
        // starts 0.05 inside the box so the two join.
        bool cone = x >= -0.5f && x <= 0.05f && MathF.Abs(y) <= 0.28f + (x + 0.5f) * 1.1f;
        // Distance from a point just inside the cone's mouth, the shared centre of both waves.
        float r = MathF.Sqrt((x + 0.05f) * (x + 0.05f) + y * y);
        // Keeps two rings, but only to the right of the cone and within about 50 degrees above or
        // below the middle line, which leaves arcs instead of full circles.
        bool arc = x > 0.12f && MathF.Abs(y) < (x + 0.05f) * 1.2f && ((r >= 0.36f && r <= 0.5f) || (r >= 0.66f && r <= 0.8f));
        return box || cone || arc;
    });

    // The bar drawn over an icon that is off.
    private static Sprite MakeSlash() => Draw("icon-slash", static (x, y) => MathF.Abs(x + y) <= 0.14f && MathF.Abs(x - y) <= 1.6f);
}
