using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// An experience level and points against a threshold table: a running total (accumulative, the default)
/// or points that restart from the surplus at each level-up. At most one level is gained per award.
/// </summary>
public sealed class Experience : BaseBehaviour
{
    public ExpData? m_xpData;
    public bool m_accumulativeXP = true;

    [NoClone] private bool m_initialized;
    [NoClone] private int m_level;
    [NoClone] private int m_currentXP;
    [NoClone] private int m_currentXPTarget;
    [NoClone] private int m_lastXPTarget;
    [NoClone] private int m_maxLevel;

    public int Level => m_level;
    public int CurrentXP => m_currentXP;
    public int MaxLevel => m_maxLevel;
    public bool IsInitialized => m_initialized;

    /// <summary>True once the last level's threshold has been reached: no more points are taken.</summary>
    public bool IsAtTop => m_initialized && m_level == m_maxLevel - 1 && m_currentXP >= m_currentXPTarget;

    /// <summary>Progress through the current level, 0..1 (1 at the top level once its threshold is reached).</summary>
    public float CurrentXPNormalized
    {
        get
        {
            if (!m_initialized) return 0f;
            if (IsAtTop) return 1f;
            float v = m_accumulativeXP
                ? (float)(m_currentXP - m_lastXPTarget) / (m_currentXPTarget - m_lastXPTarget)
                : (float)m_currentXP / m_currentXPTarget;
            // Banked points (several levels' worth waiting for the next awards, or a repaired stored level
            // with its points kept) read as a full bar, not as several bars.
            return Math.Clamp(v, 0f, 1f);
        }
    }

    protected override void OnCreate()
    {
        // An empty table leaves the component uninitialised (it takes no points); its manager says so.
        if (!m_initialized && m_xpData is { levelData.Length: > 0 }) Init(0, 0);
    }

    /// <summary>Starts at a level with points. A level outside the table throws and leaves the component as it was.</summary>
    public void Init(int level, int currentXP)
    {
        var data = m_xpData?.levelData ?? throw new InvalidOperationException("the experience component has no threshold table");
        if ((uint)level >= (uint)data.Length)
            throw new IndexOutOfRangeException($"experience level {level} is outside a table of {data.Length} levels");
        m_level = level;
        m_currentXP = currentXP;
        m_maxLevel = data.Length;
        m_currentXPTarget = data[level].nextLevelXP;
        m_lastXPTarget = level > 0 ? data[level - 1].nextLevelXP : 0;
        m_initialized = true;
    }

    /// <summary>Adds points; true when a level was gained.</summary>
    public bool GiveXP(int xp)
    {
        if (!m_initialized || m_level >= m_maxLevel) return false;
        // The top level holds: once its threshold is reached no more points count and no level-up repeats.
        if (IsAtTop) return false;
        m_currentXP = (int)Math.Clamp((long)m_currentXP + xp, int.MinValue, int.MaxValue);
        if (m_currentXP < m_currentXPTarget) return false;
        if (m_level == m_maxLevel - 1)
        {
            m_currentXP = m_currentXPTarget; // the top level is full
            return false;
        }
        if (!m_accumulativeXP) m_currentXP -= m_currentXPTarget;
        m_level++;
        m_lastXPTarget = m_currentXPTarget;
        m_currentXPTarget = m_xpData!.levelData[m_level].nextLevelXP;
        return true;
    }
}
