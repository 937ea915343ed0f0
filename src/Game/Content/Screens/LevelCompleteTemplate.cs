/*
 * Builds the card shown when a level is finished, with its confetti, rewards panel and tap area,
 * and returns the root. The components that fill it in sit on the root and receive references to
 * the labels and images as these are made. Build also sets the drawing order: dim, confetti,
 * earned panel, card, tap area, transition. The intro and outro clips run on the root's animator
 * and address nodes by path, such as Card/Stars/StarLeft, so names and nesting must match those
 * strings. The tap area calls Continue, and the outro's closing event calls PlayIntroTransition.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The level-complete card: stars, best score, and the hand-over to the next level.</summary>
internal static class LevelCompleteTemplate
{
    /// <summary>The card's entrance; at its end the card waits for the player's tap.</summary>
    private const float INTRO_SECONDS = 2.6f;
    /// <summary>
    /// Slightly after the outro's last keys at 0.45 seconds, so the card has fully faded before the
    /// closing event fires.
    /// </summary>
    private const float OUTRO_SECONDS = 0.5f;

    public static SceneObject Build()
    {
        var root = Root("LevelCompleteScreen");
        var screen = root.AddComponent<LevelCompleteScreen>();
        var t = root.Transform;

        var dim = Fill(t, "Dim");
        // The group's alpha multiplies the image's own 0.55, so the intro can fade from 0 to 1 and
        // still end on a see-through dim.
        dim.AddComponent<CanvasGroup>();
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = ScreenPalette.Ink.WithAlpha(0.55f);
        // The dim takes no taps; the TouchArea made further down does.
        dimImage.RaycastTarget = false;
        dimImage.ExtendToWindow = true;

        BuildConfetti(t);

        // What the level paid, counted up by the widgets. Below the card and drawn before it, so the card's pop
        // passes over the panel's edge; it fades with the card.
        var earned = Node(t, "Earned", Middle, new Vector2(0, -600), new Vector2(1000, 260));
        earned.AddComponent<CanvasGroup>();
        // Over the lane: a see-through panel keeps the amounts readable.
        Image(earned.Transform, "Backing", Middle, Vector2.Zero, new Vector2(1000, 280), ScreenPalette.HudBacking, 60);
        ProgressionParts.Coins(earned.Transform, new Vector2(-230, 40), 440);
        // The two amounts stand in columns 440 wide, centred at x = -230 and 230, which leaves 20
        // units between them.
        var coinsEarned = Label(earned.Transform, "CoinsEarned", "+0", 52, Middle, new Vector2(-230, -70), new Vector2(440, 60), ScreenPalette.Gold, shadow: false);
        ProgressionParts.Level(earned.Transform, new Vector2(230, 40), 440);
        var xpEarned = Label(earned.Transform, "XpEarned", Say(LevelRewards.XP_KEY, samples: new[] { "123456" }), 52, Middle, new Vector2(230, -70), new Vector2(440, 60), ScreenPalette.Mint, shadow: false);

        // At rest the card's lower edge is at 40 - 480 = -440, 20 above the earned backing's top
        // at -460. At the intro's 1.06 peak it reaches about -469 and overlaps the backing for a
        // moment.
        var card = Node(t, "Card", Middle, new Vector2(0, 40), new Vector2(880, 960));
        card.AddComponent<CanvasGroup>();
        Image(card.Transform, "Drop", Middle, new Vector2(0, -16), new Vector2(880, 960), ScreenPalette.Shadow, 72);
        Image(card.Transform, "Panel", Middle, Vector2.Zero, new Vector2(880, 960), ScreenPalette.Card, 72);
        // Placed at half the card's height, so it straddles the top edge; being 980 wide, it
        // sticks out 50 units on each side of the card.
        var ribbon = Node(card.Transform, "Ribbon", Middle, new Vector2(0, 480), new Vector2(980, 200));
        Image(ribbon.Transform, "Drop", Middle, new Vector2(0, -12), new Vector2(980, 190), ScreenPalette.Shadow, 95);
        Image(ribbon.Transform, "Band", Middle, Vector2.Zero, new Vector2(980, 190), ScreenPalette.PinkDeep, 95);
        Label(ribbon.Transform, "Title", Say("complete.title"), 88, Middle, new Vector2(0, 2), new Vector2(960, 120), ScreenPalette.White);

        var rewards = root.AddComponent<LevelRewards>();
        rewards.CoinsEarned = coinsEarned;
        rewards.XpEarned = xpEarned;
        var rating = root.AddComponent<RunRating>();
        var stars = Node(card.Transform, "Stars", Middle, new Vector2(0, 250), new Vector2(720, 280));
        // Parallel arrays in the order left, middle, right: the same index must mean the same star
        // in both.
        var faces = new Image[3];
        var glows = new Image[3];
        (faces[0], glows[0]) = Star(stars.Transform, "StarLeft", new Vector2(-220, -30), 200);
        (faces[1], glows[1]) = Star(stars.Transform, "StarMiddle", new Vector2(0, 20), 260);
        (faces[2], glows[2]) = Star(stars.Transform, "StarRight", new Vector2(220, -30), 200);
        rating.StarFaces = faces;
        rating.StarGlows = glows;

        // Kept in two places: rating holds it as its mood text, and the rivals board hides it. The
        // node's name matters as well, for the intro pops Card/Great and the shadow is looked up
        // as GreatShadow.
        var great = rating.Mood = Label(card.Transform, "Great", Say(StarRating.MOODS[2], StarRating.MOODS), 80, Middle, new Vector2(0, 40), new Vector2(800, 100), ScreenPalette.Mint);
        // Every few levels the rivals board takes the place of the stars and the cheer.
        var (board, boardCaption) = ProgressionParts.RivalsBoard(card.Transform, new Vector2(0, 110));
        rewards.Board = board;
        rewards.BoardCaption = boardCaption;
        // The label's shadow is a separate sibling, so hiding the label alone would leave the
        // shadow standing. The lookup gives a null entry if there is no such sibling.
        rewards.HiddenByBoard = new[] { stars, great.SceneObject, great.Transform.Parent!.Find("GreatShadow").OrNull()?.SceneObject! };

        // This run's score beside the best.
        var best = Node(card.Transform, "Best", Middle, new Vector2(0, -150), new Vector2(800, 220));
        Label(best.Transform, "ScoreLabel", Say("complete.score"), 46, Middle, new Vector2(-200, 64), new Vector2(380, 60), ScreenPalette.Lilac, shadow: false);
        screen.m_score = Label(best.Transform, "ScoreValue", "0", 110, Middle, new Vector2(-200, -36), new Vector2(380, 140), ScreenPalette.White, fit: true);
        var bestCaption = Label(best.Transform, "BestLabel", Say(NewBestCallout.CAPTION, new[] { NewBestCallout.CAPTION, NewBestCallout.TEXT }), 46, Middle, new Vector2(200, 64), new Vector2(380, 60), ScreenPalette.Lilac, shadow: false);
        // Made before the BestScore label so that it draws behind the number.
        var bestGlow = Image(best.Transform, "NewBestGlow", Middle, new Vector2(200, -30), new Vector2(460, 230), ScreenPalette.Gold.WithAlpha(0.4f), sprite: UiSprites.Glow);
        screen.m_bestScore = Label(best.Transform, "BestScore", "0", 110, Middle, new Vector2(200, -36), new Vector2(380, 140), ScreenPalette.Gold, fit: true);
        NewBestParts(root, bestCaption, bestGlow);
        // A daily's own best and streak, between the scores and the tap hint.
        rewards.DailyRecord = Label(card.Transform, "DailyRecord", Say(LevelRewards.DAILY_RECORD_KEY, samples: new[] { "1,234,567", "365" }), 44, Middle,
            new Vector2(0, -296), new Vector2(760, 60), ScreenPalette.Gold, shadow: false);
        // Starts hidden, so the space stays empty unless the line is switched on.
        rewards.DailyRecord.SceneObject.SetActive(false);

        var hint = Node(card.Transform, "Hint", Middle, new Vector2(0, -380), new Vector2(760, 90));
        hint.AddComponent<CanvasGroup>();
        hint.AddComponent<UiPulse>();
        Label(hint.Transform, "TapText", Say("complete.tap"), 54, Middle, Vector2.Zero, new Vector2(760, 90), ScreenPalette.WhiteSoft);

        // Lies over the card, so a tap on the card counts too. The outro switches this node off by
        // its name.
        TapArea(t, "TouchArea", screen, nameof(LevelCompleteScreen.Continue));
        screen.m_transition = CommonParts.Transition(t, startsClosed: false);
        Clips.AddAnimator(root, Clips.Controller("LevelCompleteScreen",
            (LevelCompleteScreen.ANIM_INTRO, Intro()), (LevelCompleteScreen.ANIM_OUTRO, Outro())));
        return root;
    }

    // A win over the best turns the caption into the call-out and lights a breathing glow behind the number.
    private static void NewBestParts(SceneObject root, Text caption, Image glow)
    {
        var callout = root.AddComponent<NewBestCallout>();
        callout.Caption = caption;
        // Passed as a whole object, not as an image, so it can be switched on and off with its 0.4
        // alpha left alone.
        callout.Glow = glow.SceneObject;
        var pulse = caption.SceneObject.AddComponent<UiPulse>();
        pulse.Amount = 0.12f;
        pulse.Period = 0.9f;
        callout.Pulse = pulse;
    }

    /// <summary>
    /// Stacks glow, shadow and face, and returns the two layers that the rating needs to reach. The
    /// glow is 1.6 times the star: for size 200 it is 320 wide and shows 60 units beyond each side.
    /// </summary>
    private static (Image face, Image glow) Star(Transform parent, string name, Vector2 pos, float size)
    {
        var node = Node(parent, name, Middle, pos, new Vector2(size, size));
        var glow = Image(node.Transform, "Glow", Middle, Vector2.Zero, new Vector2(size * 1.6f, size * 1.6f), ScreenPalette.Gold.WithAlpha(0.35f), sprite: UiSprites.Glow);
        Image(node.Transform, "Drop", Middle, new Vector2(0, -10), new Vector2(size, size), ScreenPalette.Shadow, sprite: UiSprites.Star);
        var face = Image(node.Transform, "Face", Middle, Vector2.Zero, new Vector2(size, size), ScreenPalette.Gold, sprite: UiSprites.Star);
        return (face, glow);
    }

    /// <summary>
    /// Called before the panel and the card are made, so the bits drift behind both. One group on
    /// the parent lets the clips fade and move them together.
    /// </summary>
    private static void BuildConfetti(Transform parent)
    {
        var confetti = Fill(parent, "Confetti");
        confetti.AddComponent<CanvasGroup>();
        Color[] colours = { ScreenPalette.Pink, ScreenPalette.Mint, ScreenPalette.Cream, ScreenPalette.Sky, ScreenPalette.Orange };
        // A fixed scatter, so the screen looks the same every time.
        (float x, float y, float size)[] bits =
        {
            (-420, 820, 46), (-250, 900, 30), (-80, 760, 38), (120, 880, 28), (300, 800, 44), (440, 910, 32),
            (-470, 560, 30), (470, 600, 40), (-440, -560, 42), (430, -620, 34), (-300, -760, 28), (280, -820, 46),
            (-60, -880, 34), (80, -700, 26), (-500, 120, 26), (500, -80, 30),
        };
        // Colours repeat every 5 bits and shapes every 3, so a pairing returns only after 15: bit
        // 15 is a pink star like bit 0.
        for (int i = 0; i < bits.Length; i++)
        {
            var (x, y, size) = bits[i];
            var colour = colours[i % colours.Length];
            // Every third bit is a star, drawn larger than its listed size; the rest are flat
            // strips. A size of 46 gives a star of 64.4, or a strip of 46 by 27.6.
            if (i % 3 == 0) Image(confetti.Transform, $"Bit{i}", Middle, new Vector2(x, y), new Vector2(size * 1.4f, size * 1.4f), colour, sprite: UiSprites.Star);
            else Image(confetti.Transform, $"Bit{i}", Middle, new Vector2(x, y), new Vector2(size, size * 0.6f), colour, size * 0.15f);
        }
    }

    /// <summary>
    /// Staggers the entrance: card, then stars, cheer and hint, while the confetti falls
    /// throughout.
    /// </summary>
    private static AnimationClip Intro()
    {
        var clip = new AnimationClip(LevelCompleteScreen.ANIM_INTRO);
        Clips.Fade(clip, "Dim", Clips.Lines((0f, 0f), (0.3f, 1f)));
        Clips.Fade(clip, "Card", Clips.Lines((0f, 0f), (0.15f, 1f)));
        Clips.Scale(clip, "Card", Clips.Pop(0f, 0.35f, 0.5f, from: 0.3f, peak: 1.06f));
        // Soon after the card, while the widgets are still counting.
        Clips.Fade(clip, "Earned", Clips.Lines((0f, 0f), (0.1f, 0f), (0.35f, 1f)));
        // Each star starts 0.15 seconds after the one before, just ahead of that star's peak, so
        // the pops overlap. The last settles at 1.0, when the cheer is at its own peak.
        Clips.Scale(clip, "Card/Stars/StarLeft", Clips.Pop(0.35f, 0.55f, 0.7f, peak: 1.3f));
        Clips.Scale(clip, "Card/Stars/StarMiddle", Clips.Pop(0.5f, 0.7f, 0.85f, peak: 1.3f));
        Clips.Scale(clip, "Card/Stars/StarRight", Clips.Pop(0.65f, 0.85f, 1.0f, peak: 1.3f));
        Clips.Scale(clip, "Card/Great", Clips.Pop(0.8f, 1.0f, 1.15f, peak: 1.2f));
        // The second zero key holds the hint hidden until 1.1 seconds; without it the hint would
        // fade in slowly from the start.
        Clips.Fade(clip, "Card/Hint", Clips.Lines((0f, 0f), (1.1f, 0f), (1.4f, 1f)));
        Clips.Fade(clip, "Confetti", Clips.Lines((0f, 0f), (0.4f, 1f)));
        // Falls 180 units at an even speed, about 69 a second. This is the track that lasts the
        // full INTRO_SECONDS.
        Clips.SlideY(clip, "Confetti", Clips.Lines((0f, 120f), (INTRO_SECONDS, -60f)));
        return clip;
    }

    private static AnimationClip Outro()
    {
        var clip = new AnimationClip(LevelCompleteScreen.ANIM_OUTRO);
        // Switches the tap area off at the clip's first moment, so a second tap cannot call
        // Continue while the card is leaving.
        Clips.Active(clip, "TouchArea", (0f, 0f));
        // Swells a little, then shrinks to 0.2. It never reaches zero size; the fade, which ends
        // at the same 0.45 seconds, is what makes it vanish.
        Clips.Scale(clip, "Card", Clips.Ease((0f, 1f), (0.12f, 1.06f), (0.45f, 0.2f)));
        Clips.Fade(clip, "Card", Clips.Ease((0f, 1f), (0.45f, 0f)));
        Clips.Fade(clip, "Earned", Clips.Ease((0f, 1f), (0.4f, 0f)));
        Clips.Fade(clip, "Confetti", Clips.Ease((0f, 1f), (0.4f, 0f)));
        clip.AddEvent(OUTRO_SECONDS, nameof(LevelCompleteScreen.PlayIntroTransition));
        return clip;
    }
}
