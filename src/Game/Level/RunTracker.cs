using Platform;
using ZQGameplay;

/// <summary>How an attempt was played so far: points, good and bad pieces eaten, and the peak multiplier.</summary>
public readonly record struct AttemptPlay(int Score, int GoodPieces, int BadPieces, int PeakMultiplier);

/// <summary>Follows each attempt for the level-complete screen (its score and how it was played) and, after a bomb, for the next start screen.</summary>
public sealed class RunTracker : Component
{
    [NoClone] private int m_score, m_good, m_bad, m_peak = 1;
    [NoClone] private NearMiss? m_lastBomb;

    public AttemptPlay Current => new(m_score, m_good, m_bad, m_peak);

    /// <summary>How far the last attempt got when its bomb went off; null once the next attempt starts or a level is won.</summary>
    public NearMiss? LastBomb => m_lastBomb;

    /// <summary>The tracker of the running scene, if there is one.</summary>
    public static RunTracker? Find() => Engine.CurrentOrNull?.Scenes.FindActiveComponent<RunTracker>();

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += Reset;
        GameplayEvents.GameStarted += ForgetBomb;
        GameplayEvents.LevelComplete += ForgetBomb;
        GameplayEvents.RestartedGame += Reset;
        GameplayEvents.BlockAteEvent += GameplayEvents_BlockAteEvent;
        GameplayEvents.ResetGameScreenEvent += GameplayEvents_ResetGameScreenEvent;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= Reset;
        GameplayEvents.GameStarted -= ForgetBomb;
        GameplayEvents.LevelComplete -= ForgetBomb;
        GameplayEvents.RestartedGame -= Reset;
        GameplayEvents.BlockAteEvent -= GameplayEvents_BlockAteEvent;
        GameplayEvents.ResetGameScreenEvent -= GameplayEvents_ResetGameScreenEvent;
    }

    private void ForgetBomb() => m_lastBomb = null;

    // The bomb's reset comes now; the next start screen tells how close this attempt came.
    private void GameplayEvents_ResetGameScreenEvent()
    {
        int target = UI.ScreenManager.Instance.OrNull()?.GetCurrentScreen() is GameScreen hud ? hud.TargetCubes : 0;
        m_lastBomb = new NearMiss(m_score, target);
    }

    private void Reset()
    {
        m_score = m_good = m_bad = 0;
        m_peak = 1;
    }

    private void GameplayEvents_BlockAteEvent(bool positive, float damage)
    {
        if (!positive)
        {
            m_bad++;
            return;
        }
        m_good++;
        m_score += (int)damage; // the HUD's rule: points truncated toward zero
    }

    // The HUD owns the multiplier; its peak is read after the frame's events.
    protected override void LateUpdate()
    {
        if (UI.ScreenManager.Instance.OrNull()?.GetCurrentScreen() is GameScreen hud && hud.Multiplier > m_peak) m_peak = hud.Multiplier;
    }
}
