using Platform;
using ZQGameplay;

/// <summary>How an attempt was played so far: points, good and bad pieces eaten, and the peak multiplier.</summary>
public readonly record struct AttemptPlay(int Score, int GoodPieces, int BadPieces, int PeakMultiplier);

/// <summary>Follows each attempt for the level-complete screen: its score and how it was played.</summary>
public sealed class RunTracker : Component
{
    [NoClone] private int m_score, m_good, m_bad, m_peak = 1;

    public AttemptPlay Current => new(m_score, m_good, m_bad, m_peak);

    /// <summary>The tracker of the running scene, if there is one.</summary>
    public static RunTracker? Find() => Engine.CurrentOrNull?.Scenes.FindActiveComponent<RunTracker>();

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += Reset;
        GameplayEvents.RestartedGame += Reset;
        GameplayEvents.BlockAteEvent += GameplayEvents_BlockAteEvent;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= Reset;
        GameplayEvents.RestartedGame -= Reset;
        GameplayEvents.BlockAteEvent -= GameplayEvents_BlockAteEvent;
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
