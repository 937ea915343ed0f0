using Platform;

/// <summary>On the level-complete card: the run's stars lit or dimmed, and the word for them.</summary>
public sealed class RunRating : Component
{
    public static readonly Color DIM_STAR = ColorUtility.ParseHtmlString("#3A4272");

    public Text? Mood { get; set; }
    public Image[] StarFaces { get; set; } = Array.Empty<Image>();
    public Image[] StarGlows { get; set; } = Array.Empty<Image>();

    [NoClone] private int m_stars;

    public int Stars => m_stars;

    protected override void OnCreate()
    {
        var run = RunTracker.Find().OrNull()?.Current ?? new AttemptPlay(0, 0, 0, 1);
        m_stars = StarRating.Stars(run);
        if (Mood != null) Mood.ShowKey(StarRating.Mood(m_stars));
        for (int i = 0; i < StarFaces.Length; i++)
        {
            // The middle star is the first earned, then the left, then the right.
            int rank = i == 1 ? 0 : i == 0 ? 1 : 2;
            bool lit = rank < m_stars;
            if (StarFaces[i] != null && !lit) StarFaces[i].Color = DIM_STAR;
            if (i < StarGlows.Length && StarGlows[i] != null && !lit) StarGlows[i].SceneObject.SetActive(false);
        }
    }
}
