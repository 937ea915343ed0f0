/*
 * Measures whether the text on each screen can be read, and whether the overlays keep clear of one
 * another. LowContrast walks a screen's active graphics in hierarchy order, rebuilds the colour
 * behind each text from the images collected before it, and reports the texts whose ratio is too
 * low. The tests bring up the start screen, HUD, level-complete card, rivals board and pause menu
 * and expect an empty report. A second set of helpers turns canvas boxes into screen rectangles
 * for the overlap test.
 */
using Platform;
using UI;
using Game.Tests.Screens;

namespace Game.Tests.Look;

/// <summary>
/// Every text the game shows reads at 4.5:1 or better against what is drawn behind it: the panels under it,
/// laid over the brightest and the darkest the world can be behind the UI.
/// </summary>
public sealed class ContrastTests : IDisposable
{
    private readonly ScreenFixture m_f = new();

    public void Dispose()
    {
        m_f.Dispose();
        // The ranking is static and is filled by the board tests, so it is emptied for whichever
        // test comes next.
        ZQGameplay.Ranking.Clear();
    }

    /// <summary>
    /// Undoes the sRGB curve, since luminance weights apply to linear light; very dark values use
    /// the straight segment instead of the power.
    /// </summary>
    private static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    public static float Luminance(Color c) => 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter. The 0.05 keeps black
        // from dividing by zero and bounds the result: equal colours give 1, white on black gives
        // 1.05 / 0.05 = 21.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static Color Over(Color under, Color top, float alpha) =>
        new(under.R + (top.R - under.R) * alpha, under.G + (top.G - under.G) * alpha, under.B + (top.B - under.B) * alpha);

    /// <summary>
    /// Group alphas multiply up the parent chain: a panel at 0.5 inside a group at 0.5 ends at
    /// 0.25.
    /// </summary>
    private static float GroupAlpha(Component c)
    {
        float a = 1f;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }

    // Sprites with holes or soft edges cover nothing for certain; a filled bar covers only as far as it is filled.
    private static bool Covers(Image img) =>
        img.Type != ImageType.Filled && (img.Sprite is null || ReferenceEquals(img.Sprite, UiSprites.Disc) || ReferenceEquals(img.Sprite, UiSprites.Star));

    /// <summary>
    /// Adds a parent's graphics before its children's and siblings in index order, so a lower index
    /// in the list means drawn earlier, that is, further back. LowContrast depends on that order.
    /// An inactive object ends the walk for its whole subtree.
    /// </summary>
    private static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var own = new List<Graphic>();
        t.SceneObject.GetComponents(own);
        into.AddRange(own);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Texts under a root that read below 4.5:1, one line each.</summary>
    public static List<string> LowContrast(Transform root)
    {
        var drawn = new List<Graphic>();
        Collect(root, drawn);
        var problems = new List<string>();
        for (int i = 0; i < drawn.Count; i++)
        {
            // Drop shadows are recognised by name only, so a shadow object must keep the "Shadow"
            // suffix or it will be judged as a text.
            if (drawn[i] is not Text text || string.IsNullOrWhiteSpace(text.Value) || text.SceneObject.Name.EndsWith("Shadow", StringComparison.Ordinal)) continue;
            // Text that is still mostly faded out is skipped, so callers must let entrances finish
            // before measuring or the check passes without looking.
            if (GroupAlpha(text) < 0.5f || text.Color.A < 0.05f) continue;
            var rect = text.RectTransform.CanvasRect;
            // Only the centre of the text is sampled: an image counts as its background when it
            // contains that point, even if it covers just part of the text.
            var centre = rect.Min + rect.Size / 2f;
            float worst = float.MaxValue;
            // The world behind the UI can be any colour, so both extremes are tried and the worse
            // ratio counts. White text on a half-transparent black panel reads 21:1 over black,
            // but over white the panel turns mid-grey and the ratio drops to about 3.98, which is
            // reported.
            foreach (var world in new[] { Color.White, Color.Black })
            {
                var back = world;
                // Only graphics before the text are blended, from back to front; those after it
                // lie on top and are not its background.
                for (int j = 0; j < i; j++)
                {
                    if (drawn[j] is not Image img || !Covers(img)) continue;
                    var r = img.RectTransform.CanvasRect;
                    if (centre.X < r.XMin || centre.X > r.XMax || centre.Y < r.YMin || centre.Y > r.YMax) continue;
                    back = Over(back, img.Color, img.Color.A * GroupAlpha(img));
                }
                var fore = Over(back, text.Color, text.Color.A);
                worst = MathF.Min(worst, Ratio(fore, back));
            }
            if (worst < 4.5f) problems.Add($"{Path(text.Transform)} \"{text.Value}\" {worst:F2}:1");
        }
        return problems;
    }

    private static string Path(Transform t) => t.Parent == null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;

    /// <summary>
    /// The ratios are compared after rounding to one decimal, so 4.48 and 4.5 count as equal here.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#FFFFFF", "#FF006D", 3.8f)]   // the old ribbon pink under white text: too light
    [InlineData("#777777", "#FFFFFF", 4.48f)]
    public void Contrast_is_the_usual_luminance_ratio(string a, string b, float ratio)
    {
        Assert.Equal(ratio, Ratio(ColorUtility.ParseHtmlString(a), ColorUtility.ParseHtmlString(b)), 1);
    }

    [Fact]
    public void Every_text_on_the_start_screen_the_HUD_its_hint_and_bonus_banner_and_the_level_complete_card_reads()
    {
        m_f.Start(ScreenFixture.SCRIPT);
        var start = m_f.Until<StartScreen>();
        // Two seconds let the entrance fades finish; text below half group alpha would be left out
        // of the report.
        m_f.Host.Seconds(2f);
        var problems = LowContrast(start.Transform);

        var hud = m_f.Hud();
        var hints = hud.GetComponentInChildren<FirstRunHints>(true)!;
        // The hint and the bonus banner are switched on by hand, because inactive objects are not
        // collected and a fresh run need not show them.
        hints.Panel!.SetActive(true);
        hud.m_bonusPopup!.SceneObject.SetActive(true);
        m_f.Host.Step();
        hud.m_bonusPopup.GetComponent<CanvasGroup>()!.Alpha = 1f; // its entrance fades it in
        problems.AddRange(LowContrast(hud.Transform));

        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        var done = m_f.Until<LevelCompleteScreen>();
        m_f.Host.Seconds(1.6f);
        problems.AddRange(LowContrast(done.Transform));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The board comes on the third card; the player's row is coloured apart, in any of the four rows or below them.
    [Theory]
    [InlineData(7000, 1)]
    [InlineData(6000, 2)]
    [InlineData(100, 10)]
    public void Every_text_on_the_rivals_board_reads_wherever_the_player_stands(int best, int place)
    {
        // Level and best score are stored before the game starts, so that start-up already sees a
        // player at the level whose card brings the board.
        Settings.SetInt(GameManager.DISPLAY_LEVEL_KEY, 3);
        Settings.SetInt(PlayerHole.BEST_POINTS_KEY, best);
        m_f.Start(ScreenFixture.SCRIPT);
        m_f.Until<StartScreen>();
        m_f.Host.Seconds(1f);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        var done = m_f.Until<LevelCompleteScreen>();
        m_f.Host.Seconds(1.6f);
        // Without this check a missing board would pass unnoticed, since inactive texts are never
        // collected.
        Assert.True(done.GetComponent<LevelRewards>()!.Board!.ActiveInHierarchy, "no board on the third card");
        Assert.Equal(place, PlayerProgression.Ensure().PlayerPlace);
        var problems = LowContrast(done.Transform);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_text_on_the_pause_menu_reads()
    {
        var menu = PauseMenuTemplate.Build();
        m_f.Host.Step();
        menu.Open();
        m_f.Host.Step();
        var problems = LowContrast(menu.Transform);
        // Resuming comes before the assertion, so a failed check does not leave the menu open.
        menu.Resume();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Converts both corners to screen space, so boxes from different canvases can be compared. The
    /// conversion may swap which corner is lower, hence the minimum for the origin and the absolute
    /// difference for the size.
    /// </summary>
    private static UiRect ScreenRect(RectTransform rt)
    {
        var canvas = rt.FindCanvas()!;
        var r = rt.CanvasRect;
        var a = canvas.CanvasToScreen(r.Min);
        var b = canvas.CanvasToScreen(r.Max);
        return new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0 to 10 and 10
    /// to 20 are apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_stats_overlay_the_hint_the_bonus_banner_and_the_HUD_band_never_overlap(int width, int height)
    {
        // The size is set before the game starts, so the screens are laid out for it from their
        // first frame.
        m_f.Host.Backend.ScreenSize = new System.Numerics.Vector2(width, height);
        m_f.Start(ScreenFixture.SCRIPT);
        var stats = StatsOverlay.Attach(m_f.Host.Engine);
        var hud = m_f.Hud();
        var hints = hud.GetComponentInChildren<FirstRunHints>(true)!;
        hints.Panel!.SetActive(true);
        hud.m_bonusPopup!.SceneObject.SetActive(true);
        m_f.Host.Seconds(0.5f);
        var boxes = new (string, UiRect)[]
        {
            ("stats", ScreenRect(stats.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!)),
            ("hint", ScreenRect(hints.Panel.GetComponent<RectTransform>()!)),
            ("bonus", ScreenRect(hud.m_bonusPopup.SceneObject.GetComponent<RectTransform>()!)),
            ("band", ScreenRect(hud.Transform.Find("Band")!.SceneObject.GetComponent<RectTransform>()!)),
        };
        // Starting j after i compares each pair once and no box with itself: six pairs for four
        // boxes.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(Overlap(boxes[i].Item2, boxes[j].Item2), $"{boxes[i].Item1} {boxes[i].Item2} overlaps {boxes[j].Item1} {boxes[j].Item2}");
    }
}
