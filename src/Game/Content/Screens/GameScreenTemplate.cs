/*
 * Builds the HUD shown during play as a tree of scene objects and returns its root. Build adds the
 * GameScreen component first, because the private builders store the labels, images and meters
 * they make in its fields. Siblings made later draw over earlier ones, so the order of calls is
 * also the stacking order. Clips find their targets by node name, relative to the object that
 * carries the animator, and call back into components by method name. A renamed node therefore
 * needs the same change in its clip.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The HUD: level bar, score, multiplier badge with its ring, combo gauge, bonus banner and the reset cover.</summary>
internal static class GameScreenTemplate
{
    /// <summary>The HUD's own intro; its closing event stops the HUD's animator.</summary>
    public const string ANIM_INTRO = "GameScreenIntro";
    /// <summary>
    /// Shared by the last key of the combo row's slide and by the closing event. Keep the two
    /// together: an event before the last key would stop the animator with the row still out of
    /// place.
    /// </summary>
    private const float INTRO_SECONDS = 0.55f;
    /// <summary>
    /// The moment the bonus banner reaches zero alpha and is switched off. It must stay above 1.8,
    /// where the fade-out begins; at 2.2 the fade lasts 0.4 seconds.
    /// </summary>
    private const float BONUS_SECONDS = 2.2f;
    /// <summary>Height of the HUD's band in canvas units (of 1920): under a fifth of the view.</summary>
    public const float BAND_HEIGHT = 370f;

    public static SceneObject Build()
    {
        var root = Root("GameScreen");
        var hud = root.AddComponent<GameScreen>();
        hud.m_screenID = UI.ScreenID.GAMEPLAY_SCREEN;
        var t = root.Transform;

        // One compact band at the top, on a translucent backing: the far lane below it stays readable.
        var band = Node(t, "Band", Top, new Vector2(0, -BAND_HEIGHT / 2f + 30f), new Vector2(1120, BAND_HEIGHT + 60f));
        var backing = band.AddComponent<Image>();
        backing.Color = ScreenPalette.HudBacking;
        // The band is centred at y = -155 and is 430 tall, so it runs from 60 above the canvas top
        // to 370 below it. The 56-unit upper corners thus fall outside the canvas, and only the
        // lower pair shows as round.
        backing.CornerRadius = 56f;
        // The backing is decoration: it must not catch touches meant for what lies under the band.
        backing.RaycastTarget = false;
        (hud.m_currentLevel, hud.m_nextLevel, hud.m_levelProgress) = CommonParts.LevelBar(t);
        hud.m_dailyLine = CommonParts.DailyLine(t);

        var score = Node(t, "ScoreGroup", Top, new Vector2(120, -262), new Vector2(560, 110));
        // The intro fades this node, and the group lets one alpha cover the number together with
        // its shadow.
        score.AddComponent<CanvasGroup>();
        // As tall as a line at its size, so only a score too long for the box shrinks.
        hud.m_points = Label(score.Transform, "Points", "0", 96, Middle, Vector2.Zero, new Vector2(560, 120), ScreenPalette.White,
            align: TextAnchor.MiddleRight, fit: true);

        var row = Node(t, "ComboRow", Top, new Vector2(0, -300), new Vector2(940, 170));
        BuildBadge(row.Transform, hud);
        BuildGauge(row.Transform, hud);
        hud.m_bonusPopup = BuildBonus(t);
        BuildHints(t);

        // Over the HUD and under the reset cover: a bomb's blast whitens the whole picture for a moment.
        root.AddComponent<BlastFlash>().Flash = Backdrop(t, "BlastFlash", new Color(1f, 0.96f, 0.86f, 0f));
        // Made last so that it draws over the whole HUD, flash included. It starts open, or it
        // would hide the HUD from the first frame.
        hud.m_transition = CommonParts.Transition(t, startsClosed: false);
        Clips.AddAnimator(root, Clips.Controller("GameScreen", (ANIM_INTRO, Intro())));
        return root;
    }

    /// <summary>
    /// Stacks the badge from back to front: shadow, disc, faint full ring, coloured ring, number.
    /// The ring and the number start in the colour for multiplier 1, to agree with the "x1" text.
    /// </summary>
    private static void BuildBadge(Transform row, GameScreen hud)
    {
        var badge = Node(row, "Badge", Middle, new Vector2(-370, 0), new Vector2(160, 160));
        var size = new Vector2(160, 160);
        Image(badge.Transform, "Drop", Middle, new Vector2(0, -9), size, ScreenPalette.Shadow, sprite: UiSprites.Disc);
        Image(badge.Transform, "Back", Middle, Vector2.Zero, size, ScreenPalette.PanelDeep, sprite: UiSprites.Disc);
        Image(badge.Transform, "RingBack", Middle, Vector2.Zero, size, ScreenPalette.White.WithAlpha(0.16f), sprite: UiSprites.Ring);
        var ring = Image(badge.Transform, "Ring", Middle, Vector2.Zero, size, GameScreen.GetComboColour(1), sprite: UiSprites.Ring);
        // A filled radial image draws only the share of its circle given by FillAmount. At 0
        // nothing of it shows and the faint RingBack is seen alone; at 0.25 a quarter of the
        // circle is covered.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = true;
        ring.FillAmount = 0f;
        hud.m_ringFill = ring;
        hud.m_multiplier = Label(badge.Transform, "Multiplier", "x1", 64, Middle, new Vector2(4, 0), size, GameScreen.GetComboColour(1));

        var pulse = new AnimationClip(MultiplierMeter.ANIM_MULTIPLIERUP);
        // The empty path means the badge itself, so disc, ring and number swell as one. The scale
        // begins and ends at 1, which leaves the badge at its normal size after each pulse.
        Clips.Scale(pulse, "", Clips.Ease((0f, 1f), (0.12f, 1.22f), (0.35f, 1f)));
        // The badge has its own animator because pulses are needed after the root's animator has
        // stopped at the end of the intro.
        Clips.AddAnimator(badge, Clips.Controller("MultiplierMeter", (MultiplierMeter.ANIM_MULTIPLIERUP, pulse)));
        hud.m_multiplierMeter = badge.AddComponent<MultiplierMeter>();
    }

    /// <summary>
    /// Builds the combo bar and one looping clip for each of its three states. Each clip drives the
    /// same three things: the fill's colour, the glow's colour and the gauge's scale. Keep it so,
    /// or a value from the previous state could linger after a switch.
    /// </summary>
    private static void BuildGauge(Transform row, GameScreen hud)
    {
        var gauge = Node(row, "Gauge", Middle, new Vector2(90, -40), new Vector2(700, 70));
        Label(gauge.Transform, "ComboLabel", Say("hud.combo"), 36, Middle, new Vector2(-220, 40), new Vector2(260, 50), ScreenPalette.White,
            align: TextAnchor.MiddleLeft);
        // Shares the track's centre but is larger, so it shows as a rim 25 units wide at the ends
        // and 18 above and below. It starts at zero alpha, as in the no-combo clip.
        Image(gauge.Transform, "Glow", Middle, new Vector2(0, -16), new Vector2(730, 84), ScreenPalette.Mint.WithAlpha(0f), 42);
        Image(gauge.Transform, "TrackDrop", Middle, new Vector2(0, -20), new Vector2(680, 48), ScreenPalette.Shadow, 24);
        Image(gauge.Transform, "Track", Middle, new Vector2(0, -16), new Vector2(680, 48), ScreenPalette.PanelDeep, 24);
        // The fill is 16 units smaller than the track both ways, which leaves an even 8-unit
        // border around a full bar.
        hud.m_comboFill = Bar(gauge.Transform, "Fill", new Vector2(0, -16), new Vector2(664, 32), ScreenPalette.Mint, 0f);

        // Equal keys at both ends make this a still pose: plain mint, no glow, scale 1.
        var none = new AnimationClip(ComboMeter.ANIM_NOCOMBO) { Loop = true };
        Clips.Colour(none, "Fill", (0f, ScreenPalette.Mint), (1f, ScreenPalette.Mint));
        Clips.Colour(none, "Glow", (0f, ScreenPalette.Mint.WithAlpha(0f)), (1f, ScreenPalette.Mint.WithAlpha(0f)));
        Clips.Scale(none, "", Clips.Ease((0f, 1f), (1f, 1f)));

        // First and last keys match, so the 0.9-second loop restarts without a jump. The
        // full-combo clip keeps the same rule.
        var mid = new AnimationClip(ComboMeter.ANIM_MIDCOMBO) { Loop = true };
        Clips.Colour(mid, "Fill", (0f, ScreenPalette.Cream), (0.45f, ScreenPalette.Gold), (0.9f, ScreenPalette.Cream));
        Clips.Colour(mid, "Glow", (0f, ScreenPalette.Cream.WithAlpha(0.1f)), (0.45f, ScreenPalette.Cream.WithAlpha(0.45f)), (0.9f, ScreenPalette.Cream.WithAlpha(0.1f)));
        Clips.Scale(mid, "", Clips.Ease((0f, 1f), (0.45f, 1.025f), (0.9f, 1f)));

        // Beats about twice as fast as the middle state, 0.44 seconds against 0.9, and its glow
        // never drops below 0.35 alpha.
        var full = new AnimationClip(ComboMeter.ANIM_FULLCOMBO) { Loop = true };
        Clips.Colour(full, "Fill", (0f, ScreenPalette.Pink), (0.22f, ScreenPalette.PinkLight), (0.44f, ScreenPalette.Pink));
        Clips.Colour(full, "Glow", (0f, ScreenPalette.Pink.WithAlpha(0.35f)), (0.22f, ScreenPalette.Pink.WithAlpha(0.85f)), (0.44f, ScreenPalette.Pink.WithAlpha(0.35f)));
        Clips.Scale(full, "", Clips.Ease((0f, 1f), (0.22f, 1.05f), (0.44f, 1f)));

        Clips.AddAnimator(gauge, Clips.Controller("ComboMeter",
            (ComboMeter.ANIM_NOCOMBO, none), (ComboMeter.ANIM_MIDCOMBO, mid), (ComboMeter.ANIM_FULLCOMBO, full)));
        hud.m_comboMeter = gauge.AddComponent<ComboMeter>();
    }

    /// <summary>The first-run hint: one line on a dark pill just under the band, clear of the score and of the stats overlay.</summary>
    private static void BuildHints(Transform parent)
    {
        // Centred at y = -460 and 120 tall, the pill has its top at -400, 30 units below the
        // band's lower edge at -370.
        var hints = Node(parent, "Hints", Top, new Vector2(0, -BAND_HEIGHT - 90f), new Vector2(1000, 120));
        var component = hints.AddComponent<FirstRunHints>();
        // A child of the node with the component, so the panel can be switched off while the
        // component's own object stays active.
        var panel = Node(hints.Transform, "Panel", Middle, Vector2.Zero, new Vector2(1000, 120));
        Image(panel.Transform, "Back", Middle, Vector2.Zero, new Vector2(1000, 120), ScreenPalette.HudBacking, 60); // see-through: what it warns of shows behind it
        component.Panel = panel;
        component.Label = Label(panel.Transform, "Text", Say(FirstRunHints.HOLD_TEXT, FirstRunHints.TEXTS), 50, Middle, new Vector2(0, 2), new Vector2(960, 100), ScreenPalette.Cream);
        panel.AddComponent<UiPulse>().Amount = 0.04f;
    }

    private static BonusPopup BuildBonus(Transform parent)
    {
        var bonus = Node(parent, "Bonus", Middle, new Vector2(0, 240), new Vector2(940, 320));
        bonus.AddComponent<CanvasGroup>();
        Image(bonus.Transform, "Drop", Middle, new Vector2(0, -12), new Vector2(860, 210), ScreenPalette.Shadow, 105);
        Image(bonus.Transform, "Ribbon", Middle, Vector2.Zero, new Vector2(860, 210), ScreenPalette.PinkDeep, 105);
        Image(bonus.Transform, "StarLeft", Middle, new Vector2(-420, 60), new Vector2(150, 150), ScreenPalette.Gold, sprite: UiSprites.Star);
        Image(bonus.Transform, "StarRight", Middle, new Vector2(420, 60), new Vector2(150, 150), ScreenPalette.Gold, sprite: UiSprites.Star);
        Label(bonus.Transform, "Title", Say("hud.bonus_title"), 100, Middle, new Vector2(0, 4), new Vector2(860, 130), ScreenPalette.White);
        Image(bonus.Transform, "SubBacking", Middle, new Vector2(0, -150), new Vector2(720, 84), ScreenPalette.HudBacking, 42);
        Label(bonus.Transform, "Sub", Say("hud.bonus_sub"), 44, Middle, new Vector2(0, -150), new Vector2(900, 60), ScreenPalette.Cream);

        var intro = new AnimationClip(BonusPopup.ANIM_INTRO);
        Clips.Scale(intro, "", Clips.Ease((0f, 0.2f), (0.22f, 1.12f), (0.36f, 1f)));
        // Opaque from 0.12 to 1.8 seconds, then out by the time of the closing event. The straight
        // lines between equal keys hold the banner steady.
        Clips.Fade(intro, "", Clips.Lines((0f, 0f), (0.12f, 1f), (1.8f, 1f), (BONUS_SECONDS, 0f)));
        // The right star runs 0.1 seconds behind the left, so they pop one after the other once
        // the banner itself has grown.
        Clips.Scale(intro, "StarLeft", Clips.Pop(0.2f, 0.4f, 0.55f, peak: 1.35f));
        Clips.Scale(intro, "StarRight", Clips.Pop(0.3f, 0.5f, 0.65f, peak: 1.35f));
        intro.AddEvent(BONUS_SECONDS, nameof(BonusPopup.DisableSelf));
        Clips.AddAnimator(bonus, Clips.Controller("BonusPopup", (BonusPopup.ANIM_INTRO, intro)));
        var popup = bonus.AddComponent<BonusPopup>();
        // Switched off only once it is fully built. The caller keeps the returned popup, so the
        // banner can be reached while it is inactive.
        bonus.SetActive(false);
        return popup;
    }

    private static AnimationClip Intro()
    {
        var clip = new AnimationClip(ANIM_INTRO);
        Clips.Scale(clip, "ScoreGroup", Clips.Pop(0f, 0.3f, 0.45f, from: 0.5f, peak: 1.12f));
        Clips.Fade(clip, "ScoreGroup", Clips.Lines((0f, 0f), (0.2f, 1f)));
        // The row comes in from 1100 units to the left, passes its place by 30 at 0.4 seconds and
        // settles back to 0.
        Clips.SlideX(clip, "ComboRow", Clips.Ease((0f, -1100f), (0.4f, 30f), (INTRO_SECONDS, 0f)));
        clip.AddEvent(INTRO_SECONDS, nameof(GameScreen.StartGame));
        return clip;
    }
}
