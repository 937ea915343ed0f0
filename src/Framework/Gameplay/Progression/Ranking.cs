using System.Runtime.InteropServices;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// The live leaderboard of every <see cref="RankedPlayer"/> in the scene. Point changes mark it dirty; it
/// re-sorts once per frame after all updates and then raises <see cref="RankingChanged"/>.
/// </summary>
public sealed class Ranking : MonoSingleton<Ranking>
{
    private static readonly List<RankedPlayer> s_ranking = new();
    private static readonly Comparison<RankedPlayer> s_compare = CompareStatic;

    [NoClone] private bool m_scoreChanged;

    /// <summary>Raised after each sort.</summary>
    public static event Action RankingChanged { add => s_rankingChanged.Add(value); remove => s_rankingChanged.Remove(value); }

    private static readonly CallbackList<Action> s_rankingChanged = new("RankingChanged");

    /// <summary>The leaderboard, in rank order as of the last sort.</summary>
    public static List<RankedPlayer> RankedPlayers => s_ranking;

    public static void RegisterElement(RankedPlayer rankedElement)
    {
        if (s_ranking.Contains(rankedElement)) return;
        s_ranking.Add(rankedElement);
        ScoreChanged();
    }

    /// <summary>Leaves the list; the order is not redone until the next change.</summary>
    public static void DeregisterElement(RankedPlayer rankedElement) => s_ranking.Remove(rankedElement);

    public static void Clear() => s_ranking.Clear();

    public static void ScoreChanged()
    {
        var self = Instance;
        if (self != null) self.m_scoreChanged = true;
    }

    /// <summary>Negative when x ranks above y: more points, then the local player, then names in reverse order.</summary>
    public int Compare(RankedPlayer x, RankedPlayer y) => CompareStatic(x, y);

    private static int CompareStatic(RankedPlayer x, RankedPlayer y)
    {
        int byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0) return byPoints;
        if (ReferenceEquals(x, y)) return 0;
        if (x.IsLocalPlayer) return -1;
        if (y.IsLocalPlayer) return 1;
        return Locale.Compare(y.Name, x.Name);
    }

    /// <summary>Sorts now if a change is pending; the end-of-frame pass calls it.</summary>
    public void SortIfChanged()
    {
        if (!m_scoreChanged) return;
        // The span sort takes the cached comparison as is; List.Sort would wrap it in a new object each time.
        CollectionsMarshal.AsSpan(s_ranking).Sort(s_compare);
        m_scoreChanged = false;
        SendRankingChangedEvent();
    }

    protected override void LateUpdate() => SortIfChanged();

    public static void SendRankingChangedEvent() => s_rankingChanged.Raise(static h => h());
}
