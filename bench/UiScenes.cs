/*
 * Builds a fixed page that shows the UI features side by side, with one animated part.
 * BuildShowcase places everything with the Box and Label helpers, mostly anchored to the top
 * centre with y going down in negative steps. It ends the set-up of the ranking panel by calling
 * AddSlideIn, which gives the panel its own clip and animator. Nothing moves until the caller runs
 * frames, and UiShotBench picks its two pictures to match the length of that motion.
 */
using System.Numerics;
using Platform;
using static UI.UiBuild;

namespace Bench;

/// <summary>UI scenes shared by the UI screenshot and the UI drawing bench.</summary>
internal static class UiScenes
{
    /// <summary>A showcase of the UI: text sizes and rich text, a radial timer, a combo bar, a ranking panel and a button.</summary>
    public static void BuildShowcase(Canvas canvas)
    {
        var root = canvas.Transform;
        var bg = Box(root, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 960), ColorUtility.ParseHtmlString("#1B2340"));
        // Replaces the fixed 540 by 960 size, so the background covers a canvas of another shape
        // too.
        bg.RectTransform.StretchToParent();
        bg.RaycastTarget = false;

        var top = new Vector2(0.5f, 1f);
        Label(root, "Title", "<b>GULP LANE</b>", 56, top, new Vector2(0, -70), new Vector2(500, 70), color: ColorUtility.ParseHtmlString("#FFE978"));
        Label(root, "Subtitle", "UI showcase: <i>italic</i>, <b>bold</b>, <color=#41E0A3>colour</color> and <size=30>size</size>", 20, top,
            new Vector2(0, -130), new Vector2(500, 40));
        // A running top position: each line moves it down by its own height, cut to a whole
        // number, plus 8. Size 12 takes 15 + 8, so the next line sits at -198.
        int y = -175;
        foreach (int size in new[] { 12, 16, 20, 28, 36 })
        {
            // The box is 500 wide at each size, so from size 28 up a shorter sentence is used.
            Label(root, $"Size{size}", size < 28 ? $"Size {size}: The quick brown fox jumps 0123" : $"Size {size}: Quick fox 42", size, top, new Vector2(0, y), new Vector2(500, size * 1.3f),
                TextAnchor.MiddleLeft);
            y -= (int)(size * 1.3f) + 8;
        }

        // Multiplier badge: a ring that fills radially, the multiplier inside in its combo colour.
        var ringBack = Box(root, "RingBack", top, new Vector2(-150, -520), new Vector2(150, 150), new Color(1, 1, 1, 0.15f));
        ringBack.Sprite = Sprite.Ring(256, 36);
        // Has the same place and size as the faint ring, which therefore shows through as the
        // unfilled 30%.
        var ring = Box(root, "Ring", top, new Vector2(-150, -520), new Vector2(150, 150), ColorUtility.ParseHtmlString("#F79048"));
        ring.Sprite = Sprite.Ring(256, 36);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0.7f;
        Label(root, "Multiplier", "<b>x<color=#F79048>4</color></b>", 44, top, new Vector2(-150, -520), new Vector2(150, 150));

        // Radial timer without a sprite: a solid square swept from the top.
        var timer = Box(root, "Timer", top, new Vector2(20, -520), new Vector2(110, 110), ColorUtility.ParseHtmlString("#5DF588"));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.FillAmount = 0.35f;
        // Sweeps the opposite way to the ring above, so both directions are on the page.
        timer.FillClockwise = false;
        // The percentage is plain text, not read from FillAmount; change both together. The same
        // holds for the combo caption below.
        Label(root, "TimerCaption", "radial 35%", 16, top, new Vector2(20, -595), new Vector2(140, 24));

        // Combo bar: a rounded track and a horizontal fill.
        Box(root, "ComboTrack", top, new Vector2(0, -650), new Vector2(440, 26), new Color(1, 1, 1, 0.18f), 13);
        // As large as the track, because FillAmount does the cutting: 0.62 of 440 shows about 273
        // units.
        var fill = Box(root, "ComboFill", top, new Vector2(0, -650), new Vector2(440, 26), ColorUtility.ParseHtmlString("#FF006D"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;
        Label(root, "ComboCaption", "combo 62%", 16, top, new Vector2(0, -680), new Vector2(440, 24));

        // Ranking panel in a vertical layout: the panel the animator will slide in.
        var panel = Box(root, "Panel", new Vector2(1f, 1f), new Vector2(-110, -520), new Vector2(190, 170), new Color(0, 0, 0, 0.45f), 14);
        // The group places the rows, which is why they are made with zero anchors and positions.
        // Four rows of 30, three gaps of 6 and 20 of padding take 158 of the panel's 170; a fifth
        // row would not fit.
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 10, 10);
        group.Spacing = 6;
        // The resting place is read back from the panel, so this call must follow its placement,
        // and moving the panel moves the animation with it.
        AddSlideIn(panel.SceneObject, panel.GetComponent<RectTransform>()!.AnchoredPosition);
        var names = new[] { ("1", "Ada", "#FFEB04"), ("2", "Bram", "#C0C0C0"), ("3", "Cleo", "#FF00FF"), ("4", "You", "#FFFFFF") };
        foreach (var (pos, name, colour) in names)
        {
            var row = Box(panel.Transform, $"Row{pos}", Vector2.Zero, Vector2.Zero, new Vector2(170, 30), new Color(1, 1, 1, 0.08f), 6);
            // The colour tag closes after the rank, so the name keeps the label's own colour.
            Label(row.Transform, "Name", $"<color={colour}>{pos}</color>  {name}", 18, new Vector2(0f, 0.5f), new Vector2(90, 0),
                new Vector2(160, 30), TextAnchor.MiddleLeft);
        }

        // The start button.
        var buttonImg = Box(root, "StartButton", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(320, 84), ColorUtility.ParseHtmlString("#41E0A3"), 42);
        buttonImg.SceneObject.AddComponent<Button>();
        Label(buttonImg.Transform, "Caption", "<b>TAP TO START</b>", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 84),
            color: ColorUtility.ParseHtmlString("#1B2340"));
        // A fixed culture keeps the number's separators the same on machines with other regional
        // settings.
        Label(root, "Best", $"BEST {Locale.FormatN0(12345L, System.Globalization.CultureInfo.GetCultureInfo("en-US"))}", 24,
            new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(400, 40), color: new Color(1, 1, 1, 0.7f));
    }

    public const string SLIDE_IN = "PanelSlideIn";

    // The panel slides in from the right edge and fades up: an animator state on its own object.
    private static void AddSlideIn(SceneObject panel, Vector2 restingPlace)
    {
        var clip = new AnimationClip(SLIDE_IN) { Length = 0.6f };
        // Zero slopes at both keys make the panel start and stop gently. With a resting x of -110
        // it travels from 210 to -110 and is halfway, at 50, after 0.3 seconds.
        clip.SetCurve<RectTransform>("", "anchoredPosition.x", new AnimationCurve(
            new Keyframe(0f, restingPlace.X + 320f, 0f, 0f), new Keyframe(0.6f, restingPlace.X, 0f, 0f)));
        // Holds the height steady for the whole clip, as the x curve alone describes the movement.
        clip.SetCurve<RectTransform>("", "anchoredPosition.y", AnimationCurve.Constant(0f, 0.6f, restingPlace.Y));
        // The fade ends at 0.4 seconds, before the slide does. UiShotBench takes its first picture
        // near 0.28 seconds, with the panel partly clear and still moving, and its second near
        // 0.97, after the clip's end.
        clip.SetCurve<CanvasGroup>("", "alpha", AnimationCurve.Linear(0f, 0f, 0.4f, 1f));
        var controller = new AnimatorController("Panel");
        controller.AddState(SLIDE_IN, clip);
        // The alpha curve drives a CanvasGroup, so the panel gets one before the animator receives
        // its controller.
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Animator>().Controller = controller;
    }
}
