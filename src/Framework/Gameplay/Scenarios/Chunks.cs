using System.Numerics;

namespace ZQGameplay;

/// <summary>The chunk scenario loader's tables: scene names by role and difficulty, offsets and scenario sizes. Content sets them.</summary>
public static class Chunks
{
    public static Vector3 SCENARIO_START_OFFSET;
    public static Vector3 CHUNK_BETWEEN_OFFSET;
    public static Vector3 CHUNK_START_OFFSET;

    /// <summary>Added to the scenario index to seed the shared generator, so a scenario composes the same way every time.</summary>
    public static int RandomSeedFudge;

    // An empty name stands for no scene.
    public static string StarterChunk = "";
    public static string FinalChunk = "";
    public static string InBetweenChunk = "";

    /// <summary>Scene names per <see cref="ScenarioDifficulty.Difficulty"/>.</summary>
    public static List<string>[] ChunksByDifficulty = Array.Empty<List<string>>();

    /// <summary>Counted chunks per scenario index; later scenarios use the last entry.</summary>
    public static int[] ScenarioSizes = Array.Empty<int>();

    public static int IncreaseDifficultEveryXLevels;

    /// <summary>Fixed chunk lists for the first scenarios.</summary>
    public static List<string>[] LevelOverride = Array.Empty<List<string>>();

    /// <summary>One scene per scenario for the simple loader.</summary>
    public static string[] SimpleLevels = Array.Empty<string>();

    static Chunks() => ResetToDefaults();

    /// <summary>Puts every table back to its starting value (placeholders named "Template").</summary>
    public static void ResetToDefaults()
    {
        SCENARIO_START_OFFSET = Vector3.Zero;
        CHUNK_BETWEEN_OFFSET = Vector3.Zero;
        CHUNK_START_OFFSET = Vector3.Zero;
        RandomSeedFudge = 360;
        StarterChunk = "";
        FinalChunk = "";
        InBetweenChunk = "";
        ChunksByDifficulty = new List<string>[5];
        for (int i = 0; i < ChunksByDifficulty.Length; i++) ChunksByDifficulty[i] = new List<string> { "Template" };
        ScenarioSizes = new[] { 3, 3, 3, 3, 3, 4, 4, 4, 4, 4 };
        IncreaseDifficultEveryXLevels = 5;
        LevelOverride = new[]
        {
            new List<string> { "Template", "Template", "Template", "Template", "Template" },
            new List<string> { "Template" },
        };
        SimpleLevels = Array.Empty<string>();
    }
}
