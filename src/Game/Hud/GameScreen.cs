using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>
/// The HUD of one attempt: score, level progress, combo gauge and multiplier badge. It owns the combo rule
/// (combo points decide the multiplier x1..x6, handed to the game manager, which sets the speed), raises
/// the target-reached event once, shows the bonus banner and restarts the level behind the cover after a bomb.
/// </summary>
public sealed class GameScreen : UI.Screen
{
    public const int MAXMULTUPLIER = 6;
    public const int IDLE_DRAIN = 3;
    private const float MID_COMBO_FILL = 0.5f;
    private const float FULL_COMBO_FILL = 0.8f;
    private const int DEFAULT_MAX_COMBO = 2500;

    private static readonly Color[] s_comboColours =
    {
        ColorUtility.ParseHtmlString("#41E0A3"),
        ColorUtility.ParseHtmlString("#5DF588"),
        ColorUtility.ParseHtmlString("#FFE978"),
        ColorUtility.ParseHtmlString("#F79048"),
        ColorUtility.ParseHtmlString("#F75320"),
        ColorUtility.ParseHtmlString("#FF006D"),
    };

    // Cached so a combo change writes the badge without building a string.
    private static readonly string[] s_multiplierTexts = { "x0", "x1", "x2", "x3", "x4", "x5", "x6" };

    public ScreenTransition? m_transition;
    public Text? m_currentLevel;
    public Text? m_nextLevel;
    public Image? m_levelProgress;
    /// <summary>"DAILY · date" under the level bar while a daily is played.</summary>
    public Text? m_dailyLine;
    [NoClone] private bool m_levelComplete;
    [NoClone] private bool m_resetting;
    public Text? m_multiplier;
    public Image? m_ringFill;
    public MultiplierMeter? m_multiplierMeter;
    public Text? m_points;
    public Image? m_comboFill;
    public ComboMeter? m_comboMeter;
    public BonusPopup? m_bonusPopup;
    [NoClone] private int m_targetCubes;
    [NoClone] private int m_currentComboScore;
    [NoClone] private int m_currentScore;
    [NoClone] private int m_lastCombo = 1;

    [NoClone] private ScoreDelegate? m_onBlockAte;
    [NoClone] private BasicDelegate? m_onReset;
    [NoClone] private BasicDelegate? m_onDrain;
    [NoClone] private Action? m_resetCallback;

    private static readonly CallbackList<BasicDelegate> s_restartChosen = new("RestartChosen");

    /// <summary>The player has thrown the attempt away (the pause menu's restart); its reset follows behind the cover.</summary>
    public static event BasicDelegate RestartChosen { add => s_restartChosen.Add(value); remove => s_restartChosen.Remove(value); }

    /// <summary>The attempt's score.</summary>
    public int CurrentScore => m_currentScore;

    /// <summary>Combo points now.</summary>
    public int ComboPoints => m_currentComboScore;

    /// <summary>The multiplier last handed to the game manager.</summary>
    public int Multiplier => m_lastCombo;

    public int TargetCubes => m_targetCubes;

    public bool LevelTargetReached => m_levelComplete;

    /// <summary>The cover is closing for a reset (a bomb or a restart): this attempt is over and can no longer be won.</summary>
    public bool IsResetting => m_resetting;

    /// <summary>A reset is on its way: its cover is closing, or a bomb has been eaten and its explosion is still to come.</summary>
    private bool AttemptLost => m_resetting || GameManager.Instance is { BombConsumedThisAttempt: true };

    /// <summary>The player may still throw this attempt away: not once it is won, nor while a reset is on its way.</summary>
    public bool CanRestart => !m_levelComplete && !AttemptLost;

    protected override void OnCreate()
    {
        m_onBlockAte = GameplayEvents_BlockAteEvent;
        m_onReset = GameplayEvents_ResetGameScreenEvent;
        m_onDrain = GameplayEvents_IdleComboDrainEvent;
        GameplayEvents.BlockAteEvent += m_onBlockAte;
        GameplayEvents.ResetGameScreenEvent += m_onReset;
        GameplayEvents.IdleComboDrainEvent += m_onDrain;
        // The HUD can be drawn before its first frame: its numbers are this level's from the start.
        DefaultAll();
    }

    protected override void OnDestroy()
    {
        if (m_onBlockAte != null) GameplayEvents.BlockAteEvent -= m_onBlockAte;
        if (m_onReset != null) GameplayEvents.ResetGameScreenEvent -= m_onReset;
        if (m_onDrain != null) GameplayEvents.IdleComboDrainEvent -= m_onDrain;
    }

    protected override void OnStart() => CheckIfBonusLevel();

    /// <summary>One eaten piece: a good one worth <paramref name="damage"/> points, or a bad one.</summary>
    public void GameplayEvents_BlockAteEvent(bool positive, float damage)
    {
        if (!positive)
        {
            DeductCombo();
            return;
        }
        int n = (int)damage;
        m_currentComboScore += n;
        m_currentScore += n;
        m_points.OrNull()?.SetNumber(m_currentScore); // a piece is eaten most frames: no string each time
        float progress = SetFill(m_levelProgress, (float)m_currentScore / m_targetCubes);
        if (!m_levelComplete && !AttemptLost && progress == 1f)
        {
            m_levelComplete = true;
            GameManager.Instance.OrNull()?.TargetReached();
            GameplayEvents.SendAllCubesAteEvent();
        }
        UpdateComboUI();
        CheckPlayComboAnim();
    }

    /// <summary>One drain tick while the hole is closed.</summary>
    public void GameplayEvents_IdleComboDrainEvent()
    {
        m_currentComboScore = ClampCombo(m_currentComboScore - IDLE_DRAIN, MaxCombo());
        UpdateComboUI();
    }

    /// <summary>A bomb went off: cover the screen, then restart the level.</summary>
    public void GameplayEvents_ResetGameScreenEvent() => CoverAndReset();

    /// <summary>
    /// The player restarts from the pause menu: a bomb's reset without the explosion. Refused (false) once the
    /// target is reached, so a won level is never thrown away, and while a reset is already coming.
    /// </summary>
    public bool RestartLevel()
    {
        if (!CanRestart) return false;
        CoverAndReset();
        s_restartChosen.Raise(static h => h());
        return true;
    }

    private void CoverAndReset()
    {
        m_resetting = true;
        m_resetCallback ??= ResetGameAndScreen;
        if (m_transition != null) m_transition.PlayTransition_In(m_resetCallback);
        else ResetGameAndScreen();
    }

    /// <summary>The reset transition has covered the screen.</summary>
    public void ResetGameAndScreen()
    {
        DefaultAll();
        GameManager.Instance.OrNull()?.ResetScene();
        GameplayEvents.SendRestartGameEvent();
    }

    /// <summary>Called by the end of the HUD's intro: its own animation stops where it is.</summary>
    public void StartGame()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>The displays as at the start of an attempt (the counters stay: a HUD serves one attempt).</summary>
    public void DefaultAll()
    {
        int level = GameManager.Instance.OrNull()?.DisplayLevel ?? 1;
        if (m_currentLevel != null) m_currentLevel.Value = level.ToString(CultureInfo.InvariantCulture);
        if (m_nextLevel != null) m_nextLevel.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
        SetFill(m_levelProgress, 0f);
        CommonParts.ShowDaily(m_dailyLine, GameManager.Instance.OrNull()?.DailyDate);
        UpdateComboUI();
        if (m_points != null) m_points.Value = "0";
        var commands = LevelCommands();
        if (commands.Count > 0 && commands[0] is TargetCommand target)
        {
            m_targetCubes = target.targetCubes;
        }
        else
        {
            // Without a target the first good piece completes the level rather than leaving it endless.
            m_targetCubes = 0;
            GameLog.Error($"Level {GameProgressManager.Level} does not start with a TARGET line; its first piece completes it.");
        }
    }

    /// <summary>Combo points to multiplier, ring, gauge and colour; hands a changed multiplier to the game manager.</summary>
    public void UpdateComboUI()
    {
        var gm = GameManager.Instance;
        int c = MaxCombo();
        int step = (int)MathF.Ceiling(c / 6.0f);
        int a = Math.Min(m_currentComboScore, c);
        int multiplier = 1;
        while (a > step)
        {
            a -= step;
            multiplier++;
        }
        if (multiplier != m_lastCombo)
        {
            m_lastCombo = multiplier;
            gm.OrNull()?.UpdateComboCount(multiplier);
            GameplayEvents.SendMultiplierUpdateEvent(multiplier);
        }
        if (m_multiplier != null)
            m_multiplier.Value = (uint)multiplier < (uint)s_multiplierTexts.Length ? s_multiplierTexts[multiplier] : "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        SetFill(m_ringFill, (float)a / step);
        SetFill(m_comboFill, (float)m_currentComboScore / c);
        var colour = GetComboColour(multiplier);
        if (m_multiplier != null) m_multiplier.Color = colour;
        if (m_ringFill != null) m_ringFill.Color = colour;
        CheckPlayComboAnim();
    }

    /// <summary>The gauge's animation from how full it is.</summary>
    public void CheckPlayComboAnim()
    {
        float f = m_comboFill != null ? m_comboFill.FillAmount : Held((float)m_currentComboScore / MaxCombo());
        if (m_comboMeter == null) return;
        if (f > MID_COMBO_FILL && f < FULL_COMBO_FILL) m_comboMeter.PlayMidCombo();
        else if (f >= FULL_COMBO_FILL) m_comboMeter.PlayFullCombo();
        else m_comboMeter.PlayNoCombo();
    }

    /// <summary>A bad piece costs one and a half multiplier steps.</summary>
    public void DeductCombo()
    {
        int c = MaxCombo();
        int loss = (int)(c / 6.0f * 1.5f);
        m_currentComboScore = ClampCombo(m_currentComboScore - loss, c);
        UpdateComboUI();
    }

    /// <summary>Shows the bonus banner when the level's second command marks it a bonus level.</summary>
    public void CheckIfBonusLevel()
    {
        var commands = LevelCommands();
        if (commands.Count > 1 && commands[1] is LevelCommand { isBonus: true }) m_bonusPopup.OrNull()?.PlayBonusPopup();
    }

    public static Color GetComboColour(int multiplier) =>
        multiplier >= 1 && multiplier <= s_comboColours.Length ? s_comboColours[multiplier - 1] : new Color(1f, 0f, 0f, 1f);

    private static int MaxCombo() => GameManager.Instance.OrNull()?.MaxComboCubes ?? DEFAULT_MAX_COMBO;

    private static List<Command> LevelCommands()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.LevelCount == 0) return s_noCommands;
        return gm.GetLevelCommandList(gm.CommandLevel);
    }

    private static readonly List<Command> s_noCommands = new();

    private static int ClampCombo(int value, int max) => Math.Min(Math.Max(value, 0), Math.Max(max, 0));

    // What an image's fill holds for a value, with or without the image.
    private static float Held(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static float SetFill(Image? image, float value)
    {
        if (image == null) return Held(value);
        image.FillAmount = value;
        return image.FillAmount;
    }
}
