using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The start screen: title, level bar, best score and a press anywhere to start.</summary>
internal static class StartScreenTemplate
{
    private const float TITLE_Y = -610f;
    private const float OUTRO_SECONDS = 0.45f;
    private const float ROW_Y = -1010f, BEST_X = -165f, DAILY_X = 285f, DAILY_WIDTH = 300f;

    public static SceneObject Build()
    {
        var root = Root("StartScreen");
        var screen = root.AddComponent<StartScreen>();
        root.AddComponent<EnsureProgression>();
        screen.m_screenID = UI.ScreenID.START_SCREEN;
        var t = root.Transform;

        CommonParts.Scrim(t, "ScrimTop", true, 760);
        (screen.m_currentLevel, screen.m_nextLevel, screen.m_levelProgress) = CommonParts.LevelBar(t);
        screen.m_dailyLine = CommonParts.DailyLine(t);

        var title = Node(t, "Title", Top, new Vector2(0, TITLE_Y), new Vector2(1000, 520));
        title.AddComponent<CanvasGroup>();
        // A see-through panel behind the title block, so its letters read over the brightest lane.
        Image(title.Transform, "Backing", Middle, new Vector2(0, -20), new Vector2(1040, 560), ScreenPalette.HudBacking, 64);
        Label(title.Transform, "Gulp", "GULP", 210, Middle, new Vector2(-40, 110), new Vector2(1000, 220), ScreenPalette.Cream);
        Label(title.Transform, "Lane", "LANE", 210, Middle, new Vector2(60, -90), new Vector2(1000, 220), ScreenPalette.Mint);
        // Two lines rather than letters too small to read, in a small window or a longer language.
        var tagline = Label(title.Transform, "Tagline", Say("start.tagline"), 42, Middle, new Vector2(0, -258), new Vector2(1000, 124),
            ScreenPalette.White);
        tagline.Wrap = true;
        title.Transform.Find("TaglineShadow")!.SceneObject.GetComponent<Text>()!.Wrap = true;
        SoCloseParts.Add(title.Transform, root);

        // The best pill and, beside it, today's daily: the row under the title.
        var best = Node(t, "Best", Top, new Vector2(BEST_X, ROW_Y), new Vector2(540, 140));
        Image(best.Transform, "Drop", Middle, new Vector2(0, -8), new Vector2(540, 140), ScreenPalette.Shadow, 70);
        Image(best.Transform, "Pill", Middle, Vector2.Zero, new Vector2(540, 140), ScreenPalette.PanelDeep, 70);
        Image(best.Transform, "Star", Middle, new Vector2(-200, 4), new Vector2(96, 96), ScreenPalette.Gold, sprite: UiSprites.Star);
        Label(best.Transform, "BestLabel", Say("start.best"), 44, Middle, new Vector2(-75, 0), new Vector2(140, 60), ScreenPalette.Gold, shadow: false,
            align: TextAnchor.MiddleLeft);
        // Ends before the pill's round end, so a long best shrinks inside it.
        screen.m_bestScore = Label(best.Transform, "BestScore", "0", 72, Middle, new Vector2(132.5f, 0), new Vector2(215, 90), ScreenPalette.White,
            align: TextAnchor.MiddleLeft, fit: true);

        // The bank balance and the experience level.
        var progress = Node(t, "Progress", Top, new Vector2(0, -1180), new Vector2(1000, 130));
        progress.AddComponent<CanvasGroup>();
        ProgressionParts.Coins(progress.Transform, new Vector2(-230, 0), 420);
        ProgressionParts.Level(progress.Transform, new Vector2(230, 0), 420);

        var bottom = Fill(t, "Bottom");
        bottom.AddComponent<CanvasGroup>();
        CommonParts.Scrim(bottom.Transform, "ScrimBottom", false, 860);
        Image(bottom.Transform, "TapBacking", Bottom, new Vector2(0, 600), new Vector2(960, 146), ScreenPalette.HudBacking, 73);
        var hint = Node(bottom.Transform, "Hint", Bottom, new Vector2(0, 600), new Vector2(960, 150));
        hint.AddComponent<UiPulse>();
        // One instruction: a press starts the run and the hole opens while it is held.
        // Clear of the backing's round ends, and of the pulse that swells it.
        Label(hint.Transform, "TapText", Say("start.hold_to_play"), 100, Middle, Vector2.Zero, new Vector2(820, 150), ScreenPalette.White);
        var touch = Node(bottom.Transform, "Touch", Bottom, new Vector2(0, 360), new Vector2(220, 220));
        var ring = Image(touch.Transform, "Ring", Middle, Vector2.Zero, new Vector2(220, 220), ScreenPalette.White.WithAlpha(0.55f), sprite: UiSprites.Ring);
        var pulse = ring.SceneObject.AddComponent<UiPulse>();
        pulse.Amount = 0.16f;
        pulse.Period = 1.1f;
        Image(touch.Transform, "Glow", Middle, Vector2.Zero, new Vector2(200, 200), ScreenPalette.Mint.WithAlpha(0.45f), sprite: UiSprites.Glow);
        Image(touch.Transform, "Finger", Middle, Vector2.Zero, new Vector2(96, 96), ScreenPalette.White, sprite: UiSprites.Disc);

        var touchArea = Fill(t, "TouchArea");
        var startButton = touchArea.AddComponent<StartScreenButton>();
        startButton.m_startScreen = screen;
        var img = touchArea.AddComponent<Image>();
        img.Color = ScreenPalette.Clear; // draws nothing, still takes the press
        var startArea = touchArea.AddComponent<TapArea>();
        startArea.LetsHoldThrough = true; // the tap that starts the run is also its first hold
        startArea.AddPersistentListener(startButton, nameof(StartScreenButton.StartGame));
        SoundTogglesTemplate.Add(t); // over the touch area, so a press on them does not start the run
        DailyButton(t); // over the touch area too

        screen.m_transition = CommonParts.Transition(t, startsClosed: true);
        Clips.AddAnimator(root, Clips.Controller("StartScreen", (StartScreen.ANIM_INTRO, Intro()), (StartScreen.ANIM_OUTRO, Outro())));
        return root;
    }

    // Today's daily challenge, in the level map's gold: a pill as tall as the best pill beside it.
    private static void DailyButton(Transform parent)
    {
        var button = Node(parent, "Daily", Top, new Vector2(DAILY_X, ROW_Y), new Vector2(DAILY_WIDTH, 140));
        Image(button.Transform, "Drop", Middle, new Vector2(0, -8), new Vector2(DAILY_WIDTH, 140), ScreenPalette.Shadow, 70);
        var face = Image(button.Transform, "Face", Middle, Vector2.Zero, new Vector2(DAILY_WIDTH, 140), ScreenPalette.Gold, 70);
        face.RaycastTarget = true;
        Label(button.Transform, "Caption", Say("levels.daily"), 52, Middle, new Vector2(0, 2), new Vector2(DAILY_WIDTH - 50f, 110), ScreenPalette.Ink, shadow: false);
        var b = button.AddComponent<Button>();
        b.TargetGraphic = face;
        b.AddPersistentListener(button.AddComponent<OpenDaily>(), nameof(OpenDaily.Open));
    }

    private static AnimationClip Intro()
    {
        var clip = new AnimationClip(StartScreen.ANIM_INTRO);
        Clips.SlideY(clip, "LevelBar", Clips.Ease((0f, CommonParts.LEVEL_BAR_Y + 280f), (0.35f, CommonParts.LEVEL_BAR_Y - 14f), (0.5f, CommonParts.LEVEL_BAR_Y)));
        Clips.Scale(clip, "Title", Clips.Pop(0.05f, 0.4f, 0.6f, from: 0.4f, peak: 1.08f));
        Clips.Fade(clip, "Title", Clips.Lines((0f, 0f), (0.25f, 1f)));
        Clips.Scale(clip, "Best", Clips.Pop(0.3f, 0.55f, 0.7f));
        Clips.Scale(clip, "Daily", Clips.Pop(0.35f, 0.6f, 0.75f));
        // The pills come just after the best pill and leave with it.
        Clips.Scale(clip, "Progress", Clips.Pop(0.4f, 0.65f, 0.8f, from: 0.6f, peak: 1.06f));
        Clips.Fade(clip, "Progress", Clips.Lines((0f, 0f), (0.4f, 0f), (0.6f, 1f)));
        Clips.Fade(clip, "Bottom", Clips.Lines((0f, 0f), (0.35f, 0f), (0.8f, 1f)));
        Clips.Fade(clip, SoundTogglesTemplate.NODE, Clips.Lines((0f, 0f), (0.3f, 0f), (0.6f, 1f)));
        return clip;
    }

    private static AnimationClip Outro()
    {
        var clip = new AnimationClip(StartScreen.ANIM_OUTRO);
        // The tap area goes first: a second tap must not start the run twice.
        Clips.Active(clip, "TouchArea", (0f, 0f));
        Clips.SlideY(clip, "Title", Clips.Ease((0f, TITLE_Y), (0.4f, TITLE_Y + 380f)));
        Clips.Fade(clip, "Title", Clips.Ease((0f, 1f), (0.35f, 0f)));
        Clips.Scale(clip, "Best", Clips.Ease((0f, 1f), (0.1f, 1.08f), (0.35f, 0f)));
        Clips.Active(clip, "Daily", (0f, 0f)); // gone with the first tap, like the tap area
        Clips.Scale(clip, "Progress", Clips.Ease((0f, 1f), (0.1f, 1.05f), (0.35f, 0.4f)));
        Clips.Fade(clip, "Progress", Clips.Ease((0f, 1f), (0.3f, 0f)));
        Clips.Fade(clip, "Bottom", Clips.Ease((0f, 1f), (0.25f, 0f)));
        Clips.Fade(clip, SoundTogglesTemplate.NODE, Clips.Ease((0f, 1f), (0.2f, 0f)));
        clip.AddEvent(OUTRO_SECONDS, nameof(StartScreen.ReplaceScreen));
        return clip;
    }
}
