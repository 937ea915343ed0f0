using System.Globalization;
using Platform;

/// <summary>The screen before a run: level numbers, best score, and the press that starts the run.</summary>
public sealed class StartScreen : UI.Screen
{
    /// <summary>Best score kept by the hole when a level is completed.</summary>
    public const string BEST_SCORE_KEY = "BestScore";
    public const string ANIM_INTRO = "StartScreenIntro";
    public const string ANIM_OUTRO = "StartScreenOutro";

    public ScreenTransition? m_transition;
    public Text? m_currentLevel;
    public Text? m_nextLevel;
    public Image? m_levelProgress;
    public Text? m_bestScore;
    /// <summary>"DAILY · date" under the level bar before a daily's run.</summary>
    public Text? m_dailyLine;
    [NoClone] private Animator? m_animator;
    [NoClone] private bool m_started;

    public Animator? ScreenAnimator => m_animator;

    /// <summary>The run has started: the outro is playing on its way to the HUD.</summary>
    public bool HasStarted => m_started;

    protected override void OnCreate()
    {
        m_animator = GetComponent<Animator>();
        int level = GameManager.Instance.OrNull()?.DisplayLevel ?? 1;
        if (m_currentLevel != null) m_currentLevel.Value = level.ToString(CultureInfo.InvariantCulture);
        if (m_nextLevel != null) m_nextLevel.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (m_levelProgress != null) m_levelProgress.FillAmount = 0f;
        CommonParts.ShowDaily(m_dailyLine, GameManager.Instance.OrNull()?.DailyDate);
        if (m_bestScore != null) m_bestScore.Value = PlayerHole.BestPoints().ToString(CultureInfo.InvariantCulture);
        if (m_transition != null) m_transition.PlayTransition_Out(PlayStartScreenIntro);
        else PlayStartScreenIntro();
    }

    /// <summary>The cover has opened: the intro plays (unless the run already started under the opening cover) and the cover goes away.</summary>
    public void PlayStartScreenIntro()
    {
        if (!m_started) m_animator.OrNull()?.Play(ANIM_INTRO);
        if (m_transition != null) m_transition.SceneObject.SetActive(false);
    }

    /// <summary>The run starts at once; the outro plays over it and then hands over to the HUD.</summary>
    public void StartGame()
    {
        if (m_started) return;
        // The daily replaces this attempt in a frame or two: a run is not started on the level going away.
        if (GameManager.Instance.OrNull()?.IsComposingDaily == true) return;
        m_started = true;
        m_animator.OrNull()?.Play(ANIM_OUTRO);
        GameplayEvents.SendGameStartedEvent();
    }

    /// <summary>Called by the outro's closing event.</summary>
    public void ReplaceScreen() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
}
