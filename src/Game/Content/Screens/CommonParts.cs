using System.Numerics;
using Platform;
using static UiKit;

/// <summary>Pieces several screens share: the level bar, the scrims and the transition cover.</summary>
internal static class CommonParts
{
    public const float LEVEL_BAR_Y = -90f;
    /// <summary>The bar is drawn at this scale: compact, so the far lane stays in sight.</summary>
    public const float LEVEL_BAR_SCALE = 0.78f;
    private const float SCRIM_OVERHANG = 24f;

    /// <summary>Current level badge, progress bar and next level badge, at the same place on every screen.</summary>
    public static (Text current, Text next, Image progress) LevelBar(Transform parent) => LevelBar(parent, LEVEL_BAR_Y, LEVEL_BAR_SCALE);

    /// <summary>The level bar at another height and size (the HUD's compact band).</summary>
    public static (Text current, Text next, Image progress) LevelBar(Transform parent, float y, float scale)
    {
        var bar = Node(parent, "LevelBar", Top, new Vector2(0, y), new Vector2(900, 150));
        bar.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        Image(bar.Transform, "TrackDrop", Middle, new Vector2(0, -6), new Vector2(600, 56), ScreenPalette.Shadow, 28);
        Image(bar.Transform, "Track", Middle, Vector2.Zero, new Vector2(600, 56), ScreenPalette.PanelDeep, 28);
        var progress = Bar(bar.Transform, "Progress", Vector2.Zero, new Vector2(580, 36), ScreenPalette.Gold, 0f);
        var current = Badge(bar.Transform, "CurrentLevel", new Vector2(-345, 0), 140, ScreenPalette.Gold, ScreenPalette.Ink, "1");
        var next = Badge(bar.Transform, "NextLevel", new Vector2(345, 0), 140, ScreenPalette.Panel, ScreenPalette.White, "2");
        return (current, next, progress);
    }

    /// <summary>Just under the level bar: the words on a daily's screens, "DAILY · date"; <see cref="ShowDaily"/> shows or hides it.</summary>
    public const float DAILY_Y = LEVEL_BAR_Y - 88f;

    /// <summary>The daily's line under the level bar, hidden until a daily is played.</summary>
    public static Text DailyLine(Transform parent)
    {
        var node = Node(parent, "DailyLine", Top, new Vector2(0, DAILY_Y), new Vector2(640, 56));
        Image(node.Transform, "Back", Middle, Vector2.Zero, new Vector2(640, 56), ScreenPalette.PanelDeep, 28);
        // The longest short date of the game's languages stands in for the layout check.
        var text = Label(node.Transform, "Text", Say("hud.daily", samples: new[] { "2027. 12. 31." }), 38, Middle, new Vector2(0, 1),
            new Vector2(600, 52), ScreenPalette.Gold, shadow: false);
        node.SetActive(false);
        return text;
    }

    /// <summary>Shows the daily's line with its date (written the language's way, following it), or hides it outside a daily.</summary>
    public static void ShowDaily(Text? line, DateOnly? daily)
    {
        if (line == null) return;
        var node = line.Transform.Parent!.SceneObject;
        if (daily is { } date) line.ShowKey("hud.daily", date);
        node.SetActive(daily is not null);
    }

    /// <summary>A dark fade along the top or bottom edge so text reads over a bright scene.</summary>
    public static Image Scrim(Transform parent, string name, bool top, float height)
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        rt.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        rt.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rt.SizeDelta = new Vector2(0f, height);
        rt.AnchoredPosition = new Vector2(0f, top ? SCRIM_OVERHANG : -SCRIM_OVERHANG); // the clear outer row sits off screen
        var img = so.AddComponent<Image>();
        img.Sprite = top ? UiSprites.ScrimTop : UiSprites.ScrimBottom;
        img.RaycastTarget = false;
        img.ExtendToWindow = true;
        return img;
    }

    /// <summary>
    /// The full-screen cover: "TransitionIn" closes it over the screen, "FadeOut" opens it. A cover that
    /// starts closed hides a fresh screen until it fades; one that starts open waits inactive for a reset.
    /// </summary>
    public static ScreenTransition Transition(Transform parent, bool startsClosed)
    {
        var so = Fill(parent, "Transition");
        var group = so.AddComponent<CanvasGroup>();
        group.Alpha = startsClosed ? 1f : 0f;
        var bg = so.AddComponent<Image>();
        bg.Color = ScreenPalette.Cover; // a raycast target: taps wait while it covers the screen
        bg.ExtendToWindow = true;
        var hole = Node(so.Transform, "Hole", Middle, new Vector2(0, 80), new Vector2(440, 440));
        Image(hole.Transform, "Rim", Middle, Vector2.Zero, new Vector2(440, 440), ScreenPalette.Lilac.WithAlpha(0.35f), sprite: UiSprites.Disc);
        Image(hole.Transform, "Pit", Middle, Vector2.Zero, new Vector2(396, 396), ScreenPalette.CoverHole, sprite: UiSprites.Disc);
        Image(hole.Transform, "Shine", Middle, new Vector2(0, 40), new Vector2(300, 300), ScreenPalette.Lilac.WithAlpha(0.12f), sprite: UiSprites.Glow);
        Label(so.Transform, "Name", "GULP LANE", 84, Middle, new Vector2(0, -260), new Vector2(900, 120), ScreenPalette.Cream);

        var closeIn = new AnimationClip(ScreenTransition.ANIM_TRANSITIONIN);
        Clips.Fade(closeIn, "", Clips.Lines((0f, 0f), (0.25f, 1f), (0.4f, 1f)));
        Clips.Scale(closeIn, "Hole", Clips.Ease((0f, 0.2f), (0.3f, 1.06f), (0.4f, 1f)));
        var fadeOut = new AnimationClip(ScreenTransition.ANIM_FADEOUT);
        Clips.Fade(fadeOut, "", Clips.Ease((0f, 1f), (0.15f, 1f), (0.5f, 0f)));
        Clips.Scale(fadeOut, "Hole", Clips.Ease((0f, 1f), (0.5f, 2.4f)));
        var animator = Clips.AddAnimator(so, Clips.Controller("Transition",
            (ScreenTransition.ANIM_FADEOUT, fadeOut), (ScreenTransition.ANIM_TRANSITIONIN, closeIn)));

        // Set here, not looked up: the owning screen plays the cover before the cover's own creation hooks run.
        var uiAnimator = so.AddComponent<ZQCore.UI.UIAnimator>();
        uiAnimator.m_animator = animator;
        uiAnimator.AddState(ScreenTransition.ANIM_TRANSITIONIN);
        uiAnimator.AddState(ScreenTransition.ANIM_FADEOUT);
        var transition = so.AddComponent<ScreenTransition>();
        transition.m_animator = uiAnimator;
        if (!startsClosed) so.SetActive(false);
        return transition;
    }
}
