namespace ZQGameplay;

/// <summary>Per-level chunk difficulties, for composing scenarios by table.</summary>
public sealed class ScenarioDifficulty
{
    /// <summary>Also the index into <see cref="Chunks.ChunksByDifficulty"/>.</summary>
    public enum Difficulty
    {
        DIFFICULTY_EASY = 0,
        DIFFICULTY_EASY_MEDIUM = 1,
        DIFFICULTY_MEDIUM = 2,
        DIFFICULTY_MEDIUM_HARD = 3,
        DIFFICULTY_HARD = 4,
    }

    /// <summary>One entry per scenario index.</summary>
    public LevelDifficulty[] Levels = Array.Empty<LevelDifficulty>();
}

/// <summary>The difficulties of one level's chunks, in order.</summary>
public record struct LevelDifficulty
{
    public ScenarioDifficulty.Difficulty[] m_chunkDifficulties;

    public LevelDifficulty(params ScenarioDifficulty.Difficulty[] chunkDifficulties) => m_chunkDifficulties = chunkDifficulties;
}
