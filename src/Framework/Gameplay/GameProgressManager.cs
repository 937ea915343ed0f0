using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>The player's current level index, kept in the settings store.</summary>
public sealed class GameProgressManager : MonoSingleton<GameProgressManager>
{
    public const string LEVEL_KEY = "CurrentLevel";

    private int m_currentLevel;

    /// <summary>The 0-based current level.</summary>
    public static int Level => Instance.OrNull()?.m_currentLevel ?? 0;

    public override void Init()
    {
        m_currentLevel = Settings.GetInt(LEVEL_KEY, 0);
        // An edited file can pass its checksum with any number: a level before the first is put back there.
        if (m_currentLevel < 0)
        {
            GameLog.Warning($"The stored level {LEVEL_KEY} {m_currentLevel} is below the first level; using 0.");
            m_currentLevel = 0;
            Settings.SetInt(LEVEL_KEY, 0);
        }
    }

    /// <summary>One more than <paramref name="counter"/>, held at the largest int rather than wrapping negative.</summary>
    public static int Next(int counter) => counter == int.MaxValue ? counter : counter + 1;

    /// <summary>A level was won: the next one becomes current.</summary>
    public static void LevelCompleted()
    {
        var self = Instance;
        if (self == null) return;
        self.m_currentLevel = Next(self.m_currentLevel);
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
