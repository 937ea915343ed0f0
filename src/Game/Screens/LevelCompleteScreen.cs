using System.Globalization;
using Platform;

/// <summary>Shown when the finish is reached: opening it counts the level as done; its template leads on to the next level.</summary>
public sealed class LevelCompleteScreen : UI.Screen
{
    public const string ANIM_OUTRO = "LevelCompleteOutro";

    public ScreenTransition? m_transition;
    public Text? m_bestScore;
    /// <summary>This run's points.</summary>
    public Text? m_score;
    [NoClone] private Animator? m_animator;
    [NoClone] private Action? m_resetScene;

    public Animator? ScreenAnimator => m_animator;

    protected override void OnCreate()
    {
        m_animator = GetComponent<Animator>();
        // The hole stored the new best before it opened this screen; both are the points the HUD showed.
        if (m_score != null) m_score.Value = (GameManager.Instance.OrNull()?.Player.OrNull()?.CurrentPoints ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_bestScore != null) m_bestScore.Value = PlayerHole.BestPoints().ToString(CultureInfo.InvariantCulture);
        GameManager.Instance.OrNull()?.LevelCompleted();
    }

    /// <summary>Called by the template when the screen has been seen (or tapped away).</summary>
    public void PlayOutroAnimation() => m_animator.OrNull()?.Play(ANIM_OUTRO);

    /// <summary>Called by the outro's closing event: the cover closes, then the scene is rebuilt for the next level.</summary>
    public void PlayIntroTransition()
    {
        m_resetScene ??= ResetScene;
        if (m_transition != null) m_transition.PlayTransition_In(m_resetScene);
        else ResetScene();
    }

    private static void ResetScene() => GameManager.Instance.OrNull()?.ResetScene();
}
