using System.Globalization;
using Platform;

/// <summary>
/// The level map: every level the player has reached, with its best stars and best points (kept per level by
/// <see cref="LevelBests"/>), the level being played marked; past the grid's size the page that holds the
/// current level. Its back control pops it off the stack.
/// </summary>
public sealed class LevelSelectScreen : UI.Screen
{
    public static readonly Color CURRENT_FACE = ColorUtility.ParseHtmlString("#2E6B5AF0");
    public static readonly Color LOCKED_FACE = ColorUtility.ParseHtmlString("#141A3C99");

    // One entry a tile (three stars a tile), in reading order.
    public Image[] Faces { get; set; } = Array.Empty<Image>();
    public Text[] Numbers { get; set; } = Array.Empty<Text>();
    public Image[] Stars { get; set; } = Array.Empty<Image>();
    public Text[] Points { get; set; } = Array.Empty<Text>();
    public Text? Page { get; set; }
    /// <summary>The daily challenge's best points and streak of days.</summary>
    public Text? DailyRecord { get; set; }

    [NoClone] private int m_first = 1;

    /// <summary>The level number the first tile shows.</summary>
    public int FirstLevel => m_first;

    protected override void OnCreate() => Refresh();

    /// <summary>
    /// A tap on a tile: a won level is played again (its win moves no counter on), the level reached is played
    /// as it is (ending a replay), a locked one does nothing.
    /// </summary>
    public void PlayTile(int index)
    {
        var gm = GameManager.Instance.OrNull();
        if (gm == null || index < 0 || index >= Faces.Length) return;
        int level = m_first + index;
        int reached = gm.ReachedDisplayLevel;
        if (level > reached) return;
        GameScreenManager.PopScreen();
        if (level < reached) gm.ReplayLevel(level);
        else gm.EndReplay();
    }

    /// <summary>The daily control: today's daily challenge, in place of the level reached until the run ends.</summary>
    public void PlayDaily()
    {
        var gm = GameManager.Instance.OrNull();
        if (gm == null) return;
        GameScreenManager.PopScreen();
        gm.PlayDaily(DailyChallenge.Today);
    }

    /// <summary>Fills the tiles from the stored bests and the level reached.</summary>
    public void Refresh()
    {
        var settings = Engine.Current.Settings;
        int reached = GameManager.Instance.OrNull()?.ReachedDisplayLevel ?? GameManager.StoredDisplayLevel(settings);
        int perPage = Math.Max(Faces.Length, 1);
        m_first = (reached - 1) / perPage * perPage + 1;
        if (Page != null) Page.Value = m_first == 1 ? "" : Strings.Format("levels.page", m_first, m_first + perPage - 1);
        if (DailyRecord != null) DailyRecord.Value = Strings.Format("levels.daily_record", DailyChallenge.StoredBest.ToString("N0", Language.Info.Culture), DailyChallenge.StoredStreak);
        for (int i = 0; i < Faces.Length; i++)
        {
            int level = m_first + i;
            bool open = level <= reached;
            int stars = open ? LevelBests.Stars(settings, level) : 0;
            Numbers[i].Value = level.ToString(CultureInfo.InvariantCulture);
            Numbers[i].Color = open ? ScreenPalette.White : ScreenPalette.Lilac.WithAlpha(0.55f);
            Faces[i].Color = level == reached ? CURRENT_FACE : open ? ScreenPalette.Panel : LOCKED_FACE;
            for (int k = 0; k < 3; k++)
            {
                var star = Stars[i * 3 + k];
                star.SceneObject.SetActive((open && level < reached) || stars > 0);
                star.Color = k < stars ? ScreenPalette.Gold : RunRating.DIM_STAR;
            }
            int points = open ? LevelBests.Points(settings, level) : 0;
            Points[i].Value = points > 0 ? points.ToString("N0", Language.Info.Culture) : level == reached ? Strings.Get("levels.play") : "";
        }
    }
}
