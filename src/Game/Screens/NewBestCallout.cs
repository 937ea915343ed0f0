using Platform;

/// <summary>On the level-complete card: a win that beat the best says so, over the best score, in a glow that breathes.</summary>
public sealed class NewBestCallout : Component
{
    /// <summary>The caption and the call-out that replaces it (keys of <see cref="Strings"/>).</summary>
    public const string TEXT = "complete.new_best", CAPTION = "complete.best_score";

    /// <summary>The best score's caption, which becomes the call-out.</summary>
    public Text? Caption { get; set; }
    public SceneObject? Glow { get; set; }
    public UiPulse? Pulse { get; set; }

    [NoClone] private bool m_shown;

    public bool Shown => m_shown;

    protected override void OnCreate()
    {
        m_shown = GameManager.Instance.OrNull()?.Player.OrNull() is { WonWithNewBest: true };
        if (m_shown && Caption != null)
        {
            Caption.ShowKey(TEXT);
            Caption.Color = ScreenPalette.PinkLight;
            Caption.FontSize = (int)(Caption.FontSize * 1.25f); // louder than the caption it replaces
        }
        if (Glow != null) Glow.SetActive(m_shown);
        if (Pulse != null) Pulse.Enabled = m_shown;
    }
}
