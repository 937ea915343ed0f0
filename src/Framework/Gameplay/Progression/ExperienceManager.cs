using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Owns the <see cref="Experience"/> component on its object, announces level-ups and progress, and with
/// <see cref="m_saveBetweenBoots"/> keeps "current_level" and "current_xp" in the settings store.
/// </summary>
public sealed class ExperienceManager : MonoSingleton<ExperienceManager>
{
    public const string CURRENT_XP = "current_xp";
    public const string CURRENT_LEVEL = "current_level";

    public bool m_saveBetweenBoots;

    [NoClone] private Experience? m_xp;
    [NoClone] private bool m_storedLevelBad;

    /// <summary>Normalised progress after every award.</summary>
    public static event Action<float> XPChanged { add => s_xpChanged.Add(value); remove => s_xpChanged.Remove(value); }

    private static readonly CallbackList<Action<float>> s_xpChanged = new("XPChanged");
    private static readonly CallbackList<Action<int>> s_levelUp = new("LevelUp");

    /// <summary>A level was gained; carries the new 0-based level.</summary>
    public static event Action<int> LevelUp { add => s_levelUp.Add(value); remove => s_levelUp.Remove(value); }

    public int Level => m_xp.OrNull()?.Level ?? 0;
    public float CurrentXPNormalized => m_xp.OrNull()?.CurrentXPNormalized ?? 0f;
    public int CurrentXP => m_xp.OrNull()?.CurrentXP ?? 0;
    public int MaxLevel => m_xp.OrNull()?.MaxLevel ?? 0;
    public Experience? Component => m_xp;

    public override void Init()
    {
        m_xp = GetComponent<Experience>();
        if (m_xp == null)
        {
            // Made on demand without a scene object: a default table keeps the service usable.
            GameLog.Warning("ExperienceManager: no Experience component on its object; using the default threshold table");
            m_xp = SceneObject.AddComponent<Experience>();
            m_xp.m_xpData = ExpData.Accumulative(50);
        }
        if (m_xp.m_xpData is null)
        {
            // A table is content: made-up thresholds would count (and store) levels the game never had.
            GameLog.Warning("ExperienceManager: the Experience component has no experience table; experience is not counted this run");
            return;
        }
        if (m_xp.m_xpData.levelData.Length == 0)
        {
            // Nothing to count against: experience stays off (no points taken, nothing stored) this run.
            GameLog.Warning("ExperienceManager: the experience table has no levels; experience is not counted this run");
            return;
        }
        if (m_saveBetweenBoots)
        {
            int level = Settings.GetInt(CURRENT_LEVEL, 0);
            int xp = Settings.GetInt(CURRENT_XP, 0);
            try
            {
                m_xp.Init(level, xp);
            }
            catch (IndexOutOfRangeException e)
            {
                // A stored level the table does not have: say so, start at the first level with the stored
                // points, and replace the stored level with the first points earned.
                GameLog.Warning($"ExperienceManager: {e.Message}; starting at level 1 this run");
                m_xp.Init(0, Math.Max(0, xp));
                m_storedLevelBad = true;
            }
        }
        else if (!m_xp.IsInitialized)
        {
            m_xp.Init(0, 0);
        }
    }

    public void GiveXP(int xp)
    {
        // Without a table nothing is counted, and the stored points stay as they are.
        if (m_xp == null || !m_xp.IsInitialized) return;
        if (m_xp.GiveXP(xp))
        {
            SendLevelUpEvent(m_xp.Level);
            if (m_saveBetweenBoots) Settings.SetInt(CURRENT_LEVEL, m_xp.Level);
        }
        SendXPChangedEvent(CurrentXPNormalized);
        if (m_saveBetweenBoots)
        {
            if (m_storedLevelBad) Settings.SetInt(CURRENT_LEVEL, m_xp.Level);
            m_storedLevelBad = false;
            Settings.SetInt(CURRENT_XP, m_xp.CurrentXP);
        }
    }

    public static void SendXPChangedEvent(float normalizedValue) => s_xpChanged.Raise(normalizedValue, static (h, v) => h(v));

    public static void SendLevelUpEvent(int newValue) => s_levelUp.Raise(newValue, static (h, v) => h(v));
}
