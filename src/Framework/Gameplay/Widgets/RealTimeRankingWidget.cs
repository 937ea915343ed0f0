/*
 * Redraws the whole board from Ranking.RankedPlayers once on creation and again at each
 * RankingChanged, keeping no copy of the list between calls. A participant's index in that list is
 * its row, and m_elements sets how many rows there are; the name, points and background arrays are
 * matched to it by index. UpdateScore fills these rows first, noting whether the local player was
 * among them, and only then decides on the extra row.
 */
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// A fixed number of leaderboard rows kept up to date at every re-sort, and an extra row with the local
/// player's place when the local player is below the visible rows.
/// </summary>
public sealed class RealTimeRankingWidget : BaseBehaviour
{
    public string m_pointsSuffix = "pts";
    public Image[] m_rankingRenderers = Array.Empty<Image>();
    public Text[] m_rankingNames = Array.Empty<Text>();
    public Text[] m_rankingPoints = Array.Empty<Text>();
    public SceneObject[] m_elements = Array.Empty<SceneObject>();
    public SceneObject? m_extraElement;
    public Image? m_rankingExtraRenderer;
    public Text? m_rankingExtraName;
    public Text? m_rankingExtraPoints;
    public Text? m_extraRank;
    public bool m_colorLocalPlayerDifferent = true;
    public Color m_otherColor = RankingColors.Black;
    public Color m_playerColor = RankingColors.Yellow;
    public Color m_otherPlayerTextColour = RankingColors.Grey;
    public Color m_playerTextColour = RankingColors.Black;

    [NoClone] private Action? m_handler;

    protected override void OnCreate()
    {
        // Nothing stops here: UpdateScore checks the length of m_rankingRenderers before it
        // colours a row, so the names and points still appear.
        if (m_colorLocalPlayerDifferent && m_rankingRenderers.Length < m_elements.Length)
            GameLog.Error($"{this}: {m_elements.Length} rows but {m_rankingRenderers.Length} row backgrounds; rows without one are not coloured");
        m_handler = Ranking_RankingChanged;
        Ranking.RankingChanged += m_handler;
        UpdateScore();
    }

    protected override void OnDestroy()
    {
        if (m_handler != null) Ranking.RankingChanged -= m_handler;
        base.OnDestroy();
    }

    public void Ranking_RankingChanged() => UpdateScore();

    public void UpdateScore()
    {
        var players = Ranking.RankedPlayers;
        int n = players.Count;
        bool localVisible = false;
        for (int i = 0; i < m_elements.Length; i++)
        {
            // With 5 rows and 3 participants, the rows at index 3 and 4 are switched off with
            // their texts left as they were; they come back once the list is long enough.
            bool active = i < n;
            if (m_elements[i] != null) m_elements[i].SetActive(active);
            if (!active) continue;
            var p = players[i];
            if (i < m_rankingNames.Length && m_rankingNames[i] != null)
            {
                // Both cases set a colour because participants move between rows: a row the local
                // player has left must lose the highlight.
                if (m_colorLocalPlayerDifferent) m_rankingNames[i].Color = p.IsLocalPlayer ? m_playerTextColour : m_otherPlayerTextColour;
                m_rankingNames[i].Value = p.Name;
            }
            if (i < m_rankingPoints.Length) WidgetText.Number(m_rankingPoints[i], p.Points, null, m_pointsSuffix, false);
            if (m_colorLocalPlayerDifferent && i < m_rankingRenderers.Length && m_rankingRenderers[i] != null)
                m_rankingRenderers[i].Color = p.IsLocalPlayer ? m_playerColor : m_otherColor;
            if (p.IsLocalPlayer) localVisible = true;
        }
        if (m_extraElement == null) return;
        if (localVisible)
        {
            m_extraElement.SetActive(false);
            return;
        }
        // The search starts below the visible rows, which the first loop has already checked. With
        // 5 rows and the local player at index 8, found is 8 and the rank text shows 9.
        int found = -1;
        for (int i = m_elements.Length; i < n; i++)
            if (players[i].IsLocalPlayer) found = i;
        // No local player on the board: no place to show (not a row at place 0).
        m_extraElement.SetActive(found >= 0);
        if (found < 0) return;
        if (m_rankingExtraName != null) m_rankingExtraName.Value = players[found].Name;
        WidgetText.Number(m_rankingExtraPoints, players[found].Points, null, m_pointsSuffix, false);
        WidgetText.Number(m_extraRank, found + 1, null, null, false);
    }
}
