using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>The whole leaderboard as it stands before the widget's first frame: one cell per participant. It does not follow later changes.</summary>
public sealed class RankingWidget : BaseBehaviour
{
    public RankingCell? m_cellModel;
    public VerticalLayoutGroup? m_layout;

    protected override void OnStart()
    {
        if (m_cellModel == null || m_layout == null)
        {
            GameLog.Error($"{this}: the cell template or the layout is not set");
            return;
        }
        var players = Ranking.RankedPlayers;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            var cell = Instantiate(m_cellModel, m_layout.Transform);
            cell.SceneObject.SetActive(true);
            cell.Transform.SetAsLastSibling();
            cell.Init(p.Name, p.Points, i, p.IsLocalPlayer);
        }
    }
}
