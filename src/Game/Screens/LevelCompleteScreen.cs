using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>
/// Shown when the finish is reached: opening it counts the level as done. It waits for the player: a tap while
/// the card still comes in or its coins and experience still count finishes them at once, the next tap leads
/// on to the next level.
/// </summary>
public sealed class LevelCompleteScreen : UI.Screen
{
    public const string ANIM_INTRO = "LevelCompleteIntro";
    public const string ANIM_OUTRO = "LevelCompleteOutro";

    public ScreenTransition? m_transition;
    public Text? m_bestScore;
    /// <summary>This run's points.</summary>
    public Text? m_score;
    [NoClone] private Animator? m_animator;
    [NoClone] private Action? m_resetScene;
    [NoClone] private bool m_leaving;
    [NoClone] private readonly List<CountingWidget> m_counters = new();
    [NoClone] private readonly List<ExperienceWidget> m_bars = new();

    public Animator? ScreenAnimator => m_animator;

    /// <summary>True once the card has come in and every count on it has reached its amount: the card waits for a tap.</summary>
    public bool IsSettled
    {
        get
        {
            if (m_animator != null && m_animator.CurrentStateName() == ANIM_INTRO && m_animator.CurrentNormalizedTime() < 1f) return false;
            foreach (var c in m_counters)
                if (c != null && c.IsActiveAndEnabled && c.Shown != c.Target) return false;
            foreach (var b in m_bars)
                if (b != null && b.IsActiveAndEnabled && b.Shown != b.Target) return false;
            return true;
        }
    }

    /// <summary>True once a tap has led on: the card is leaving for the next level.</summary>
    public bool IsLeaving => m_leaving;

    protected override void OnCreate()
    {
        m_animator = GetComponent<Animator>();
        // The hole stored the new best before it opened this screen; both are the points the HUD showed.
        if (m_score != null) m_score.Value = (GameManager.Instance.OrNull()?.Player.OrNull()?.CurrentPoints ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_bestScore != null) m_bestScore.Value = PlayerHole.BestPoints().ToString(CultureInfo.InvariantCulture);
        GetComponentsInChildren(m_counters, includeInactive: true);
        GetComponentsInChildren(m_bars, includeInactive: true);
        GameManager.Instance.OrNull()?.LevelCompleted();
    }

    /// <summary>The card's tap: the first one while the card is still coming in finishes it, a tap on the settled card leads on.</summary>
    public void Continue()
    {
        if (m_leaving) return;
        if (!IsSettled)
        {
            Settle();
            return;
        }
        PlayOutroAnimation();
    }

    /// <summary>Shows the card as it ends: the entrance at its last pose, every count at its amount.</summary>
    public void Settle()
    {
        if (m_animator != null && m_animator.CurrentStateName() == ANIM_INTRO) m_animator.Play(ANIM_INTRO, 0, 1f);
        foreach (var c in m_counters)
            if (c != null) c.Finish();
        foreach (var b in m_bars)
            if (b != null) b.Finish();
    }

    /// <summary>The card leaves: its outro plays, and its closing event starts the hand-over to the next level.</summary>
    public void PlayOutroAnimation()
    {
        m_leaving = true;
        m_animator.OrNull()?.Play(ANIM_OUTRO);
    }

    /// <summary>Called by the outro's closing event: the cover closes, then the scene is rebuilt for the next level.</summary>
    public void PlayIntroTransition()
    {
        m_resetScene ??= ResetScene;
        if (m_transition != null) m_transition.PlayTransition_In(m_resetScene);
        else ResetScene();
    }

    private static void ResetScene() => GameManager.Instance.OrNull()?.ResetScene();
}
