using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>A participant of the live leaderboard: the local player or a computer rival. Enters the ranking on creation.</summary>
public sealed class RankedPlayer : BaseBehaviour
{
    public int m_points;
    public string m_name = string.Empty;
    public bool m_isLocalPlayer;

    /// <summary>The display name (not the scene object's name).</summary>
    public new string Name => m_name;
    public int Points => m_points;
    public bool IsLocalPlayer => m_isLocalPlayer;

    protected override void OnCreate() => Ranking.RegisterElement(this);

    protected override void OnDestroy()
    {
        Ranking.DeregisterElement(this);
        base.OnDestroy();
    }

    /// <summary>Names the participant and zeroes its points; does not re-sort.</summary>
    public void Init(string name, bool isLocalPlayer)
    {
        m_name = name ?? string.Empty;
        m_isLocalPlayer = isLocalPlayer;
        m_points = 0;
    }

    public void ChangeName(string _name) => m_name = _name ?? string.Empty;

    public string GetName() => m_name;

    public void AddPoints(int points)
    {
        m_points += points;
        Ranking.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        Ranking.ScoreChanged();
    }

    public void Reset() => m_points = 0;
}
