/*
 * Fills three score texts from ScoreManager in a way chosen by m_where. OnStart subscribes and
 * draws once; later PlacementChanged events and re-enables go through InternalInit again, while
 * ScoreChanged feeds SetScore on the game screen only. Drawing the game-over screen is more than a
 * refresh, since it compares the run with the records and also calls UpdateScores on the manager.
 */
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Shows the score manager's run score, best and best since start-up on a start, game or game-over screen.
/// On a game-over screen it also shows the record badges, plays the record sound and ends the run.
/// </summary>
public sealed class ScoreWidget : BaseBehaviour
{
    public enum TYPE
    {
        START = 0,
        GAME = 1,
        GAMEOVER = 2,
    }

    public TYPE m_where = TYPE.START;
    public Text? m_score;
    public Text? m_bestScore;
    public Text? m_sessionBestScore;
    public string m_suffix = string.Empty;
    public bool m_useUpdatedRecords;
    public SceneObject? m_bestTag;
    public SceneObject? m_dailyBestTag;
    public SceneObject[] m_toDisableOnBest = Array.Empty<SceneObject>();
    public SceneObject[] m_toDisableOnSessionBest = Array.Empty<SceneObject>();

    /// <summary>
    /// Stays false until OnStart has drawn once, so an earlier OnEnable does not run InternalInit
    /// too and, on a game-over screen, call UpdateScores an extra time.
    /// </summary>
    [NoClone] private bool m_started;
    [NoClone] private Action<int>? m_onScore;
    [NoClone] private Action? m_onPlacement;

    protected override void OnStart()
    {
        m_onScore = SetScore;
        m_onPlacement = InternalInit;
        if (m_where == TYPE.GAME) ScoreManager.ScoreChanged += m_onScore;
        ScoreManager.PlacementChanged += m_onPlacement;
        InternalInit();
        m_started = true;
    }

    protected override void OnEnable()
    {
        // A screen shown again refreshes itself.
        if (m_started) InternalInit();
    }

    protected override void OnDestroy()
    {
        // Start and game-over screens never added m_onScore to ScoreChanged; removing a handler
        // that is not there does nothing. Both fields are null if OnStart never ran.
        if (m_onScore != null) ScoreManager.ScoreChanged -= m_onScore;
        if (m_onPlacement != null) ScoreManager.PlacementChanged -= m_onPlacement;
        base.OnDestroy();
    }

    public void InternalInit()
    {
        switch (m_where)
        {
            case TYPE.START: StartAsStartScreen(); break;
            case TYPE.GAME: StartAsGameScreen(); break;
            default: StartAsGameOverScreen(); break;
        }
    }

    public void StartAsStartScreen()
    {
        var sm = ScoreManager.Instance;
        SetScore(0);
        SetBestScore(sm.OrNull()?.BestScore ?? 0);
        SetSessionScore(sm.OrNull()?.BestSessionScore ?? 0);
    }

    /// <summary>As the start screen, but with the run's score so far: a game screen shown again mid-run keeps it.</summary>
    public void StartAsGameScreen()
    {
        StartAsStartScreen();
        SetScore(ScoreManager.Instance.OrNull()?.Score ?? 0);
    }

    public void StartAsGameOverScreen()
    {
        var sm = ScoreManager.Instance;
        if (sm == null) return;
        // Read before UpdateScores is called, so the run is compared with the records it had to
        // beat; a tie is no record. With s 105, b 200 and d 100, m_dailyBestTag shows,
        // m_toDisableOnBest stays on and m_toDisableOnSessionBest goes off.
        int s = sm.Score, b = sm.BestScore, d = sm.BestSessionScore;
        bool newBest = s > b;
        // The record sound depends on the badge: without m_bestTag none is played.
        if (m_bestTag != null)
        {
            m_bestTag.SetActive(newBest);
            if (newBest) GameplayAudio.PlayNewRecord();
        }
        if (m_dailyBestTag != null) m_dailyBestTag.SetActive(s > d && !newBest);
        foreach (var o in m_toDisableOnBest)
            if (o != null) o.SetActive(s <= b);
        // Runs second, so an object listed in both arrays follows the session comparison.
        foreach (var o in m_toDisableOnSessionBest)
            if (o != null) o.SetActive(s <= d);
        if (m_useUpdatedRecords) sm.UpdateScores();
        SetScore(s);
        SetBestScore(b);
        SetSessionScore(d);
        if (!m_useUpdatedRecords) sm.UpdateScores();
    }

    public void SetScore(int value) => WidgetText.Number(m_score, value, null, m_suffix, false);

    public void SetBestScore(int value) => WidgetText.Number(m_bestScore, value, null, m_suffix, false);

    public void SetSessionScore(int value) => WidgetText.Number(m_sessionBestScore, value, null, m_suffix, false);
}
