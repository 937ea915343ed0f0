using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// The run's score, the all-time best and the best since start-up, per placement (a named score table).
/// Bests are kept in the settings store under "bestScore" followed by the placement name.
/// </summary>
public sealed class ScoreManager : MonoSingleton<ScoreManager>
{
    public const string DEFAULT = "Detaulf"; // stored keys already carry this spelling
    public const string BEST_SCORE = "bestScore";

    [NoClone] private int m_score;
    [NoClone] private int m_bestScore;
    [NoClone] private int m_bestSessionScore;
    [NoClone] private string m_scorePlacement = DEFAULT;
    [NoClone] private Dictionary<string, int> m_sessionScoreSave = new();

    /// <summary>The run score changed; carries the new score.</summary>
    public static event Action<int> ScoreChanged { add => s_scoreChanged.Add(value); remove => s_scoreChanged.Remove(value); }

    private static readonly CallbackList<Action<int>> s_scoreChanged = new("ScoreChanged");
    private static readonly CallbackList<Action> s_placementChanged = new("PlacementChanged");

    /// <summary>The placement changed and the three values were reloaded.</summary>
    public static event Action PlacementChanged { add => s_placementChanged.Add(value); remove => s_placementChanged.Remove(value); }

    public int Score => m_score;
    public int BestScore => m_bestScore;
    public int BestSessionScore => m_bestSessionScore;
    public string Placement => m_scorePlacement;

    public override void Init() => InternalInit();

    private void InternalInit()
    {
        m_score = 0;
        m_bestSessionScore = m_sessionScoreSave.TryGetValue(m_scorePlacement, out int session) ? session : 0;
        m_bestScore = Settings.GetInt(BEST_SCORE + m_scorePlacement, 0);
    }

    public void ChangePlacement(string newPlacement)
    {
        newPlacement ??= string.Empty;
        if (string.Equals(newPlacement, m_scorePlacement, StringComparison.Ordinal)) return;
        m_scorePlacement = newPlacement;
        InternalInit();
        SendPlacementChangedChangedEvent();
    }

    public void AddScore(int addScore)
    {
        m_score += addScore;
        SendScoreChangedEvent(m_score);
    }

    public void SetScore(int newScore)
    {
        if (newScore == m_score) return;
        m_score = newScore;
        SendScoreChangedEvent(newScore);
    }

    /// <summary>Ends a run: records beaten bests (strictly beaten only) and resets the score without an event.</summary>
    public void UpdateScores()
    {
        if (m_score > m_bestScore)
        {
            m_bestScore = m_score;
            Settings.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
        }
        if (m_score > m_bestSessionScore)
        {
            m_bestSessionScore = m_score;
            m_sessionScoreSave[m_scorePlacement] = m_score;
        }
        m_score = 0;
    }

    /// <summary>A placement's persistent best; the current placement's (held) best for null or the current name.</summary>
    public int GetBestScore(string? placement)
    {
        if (placement is null || string.Equals(placement, m_scorePlacement, StringComparison.Ordinal)) return m_bestScore;
        return Settings.GetInt(BEST_SCORE + placement, 0);
    }

    public static void SendScoreChangedEvent(int newValue) => s_scoreChanged.Raise(newValue, static (h, v) => h(v));

    public static void SendPlacementChangedChangedEvent() => s_placementChanged.Raise(static h => h());
}
