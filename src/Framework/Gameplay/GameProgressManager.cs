using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>The player's current level index, kept in the settings store.</summary>
public sealed class GameProgressManager : MonoSingleton<GameProgressManager>
{
    public const string LEVEL_KEY = "CurrentLevel";

    private int m_currentLevel;

    /// <summary>The 0-based current level.</summary>
    public static int Level => Instance?.m_currentLevel ?? 0;

    public override void Init()
    {
        m_currentLevel = Settings.GetInt(LEVEL_KEY, 0);
    }

    /// <summary>A level was won: the next one becomes current.</summary>
    public static void LevelCompleted()
    {
        var self = Instance;
        if (self == null) return;
        self.m_currentLevel++;
        Settings.SetInt(LEVEL_KEY, self.m_currentLevel);
    }

    public static void SetLevel(int level)
    {
        var self = Instance;
        if (self == null) return;
        self.m_currentLevel = level;
        Settings.SetInt(LEVEL_KEY, self.m_currentLevel);
    }
}
