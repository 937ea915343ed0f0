using Platform;

/// <summary>On the level-complete card: the run's stars lit or dimmed, and the word for them.</summary>
public sealed class RunRating : Component
{
    public static readonly Color DIM_STAR = ColorUtility.ParseHtmlString("#3A4272");

    public Text? m_mood;
    public Image[] m_starFaces = Array.Empty<Image>();
    public Image[] m_starGlows = Array.Empty<Image>();

    [NoClone] private int m_stars;

    public int Stars => m_stars;

    protected override void OnCreate()
    {
        var run = RunTracker.Find()?.Current ?? new AttemptPlay(0, 0, 0, 1);
        m_stars = StarRating.Stars(run);
        if (m_mood != null) m_mood.Value = StarRating.Mood(m_stars);
        for (int i = 0; i < m_starFaces.Length; i++)
        {
            // The middle star is the first earned, then the left, then the right.
            int rank = i == 1 ? 0 : i == 0 ? 1 : 2;
            bool lit = rank < m_stars;
            if (m_starFaces[i] != null && !lit) m_starFaces[i].Color = DIM_STAR;
            if (i < m_starGlows.Length && m_starGlows[i] != null && !lit) m_starGlows[i].SceneObject.SetActive(false);
        }
    }
}
