using Platform;

/// <summary>How far an attempt got before its bomb: its points against the level's target.</summary>
public readonly record struct NearMiss(int Score, int Target)
{
    /// <summary>Whole percent of the target, 0 to 99: a bomb never ends an attempt that reached it.</summary>
    public int Percent => Target <= 0 ? 0 : (int)Math.Clamp(100L * Score / Target, 0, 99);

    /// <summary>The words, nearest the finish first (keys of <see cref="Strings"/>).</summary>
    public static readonly string[] WORDS = { "so_close.close", "so_close.nearly", "so_close.good_try", "so_close.boom" };

    /// <summary>The word for it (a key of <see cref="Strings"/>): the nearer the finish, the more it stings.</summary>
    public string Word => Percent switch
    {
        >= 85 => WORDS[0],
        >= 60 => WORDS[1],
        >= 30 => WORDS[2],
        _ => WORDS[3],
    };
}

/// <summary>
/// On the start screen after a bomb: in place of the title, how close the lost attempt came ("SO CLOSE! 95%")
/// with a bar to the finish, so a restart never throws a run away without a word.
/// </summary>
public sealed partial class SoCloseNotice : Component
{
    public const string DETAIL = "so_close.detail", PERCENT = "so_close.percent";

    public SceneObject? Panel { get; set; }
    /// <summary>The title's own parts, hidden while the notice takes their place.</summary>
    public SceneObject[] TitleParts { get; set; } = Array.Empty<SceneObject>();
    public Text? Word { get; set; }
    public Text? Percent { get; set; }
    public Image? Bar { get; set; }

    [NoClone] private NearMiss? m_shown;

    /// <summary>The lost attempt on show, or null on a start screen that follows no bomb.</summary>
    public NearMiss? Shown => m_shown;

    protected override void OnCreate()
    {
        m_shown = RunTracker.Find().OrNull()?.LastBomb;
        bool show = m_shown is not null;
        if (Panel != null) Panel.SetActive(show);
        foreach (var part in TitleParts)
            if (part != null) part.SetActive(!show);
        if (m_shown is not { } miss) return;
        if (Word != null) Word.ShowKey(miss.Word);
        if (Percent != null) Percent.ShowKey(PERCENT, miss.Percent);
        if (Bar != null) Bar.FillAmount = miss.Percent / 100f;
    }
}
