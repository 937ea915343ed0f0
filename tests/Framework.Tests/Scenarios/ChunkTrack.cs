using System.Numerics;
using Platform;
using ZQGameplay;

namespace Framework.Tests.Scenarios;

/// <summary>
/// A track of chunk scenes for the loader's end-to-end runs: ramps of rising difficulty between a flat start and
/// a long flat finish. A chunk's name carries its difficulty ("D2a" is of difficulty 2).
/// </summary>
internal static class ChunkTrack
{
    public const string START = "Start";
    public const string FINISH = "Finish";
    public const string GAP = "Gap";
    public static readonly int[] s_sizes = { 3, 3, 4, 4, 4, 5 };

    public static void Build(Engine engine)
    {
        var scenes = engine.Scenes;
        Register(scenes, START, 4f, 0f);
        Register(scenes, FINISH, 12f, 0f);
        Register(scenes, GAP, 1f, 0.3f);
        var lists = new List<string>[4];
        for (int d = 0; d < lists.Length; d++)
        {
            // The last name of a list is never drawn: a spare, so both others come up.
            lists[d] = new List<string> { $"D{d}a", $"D{d}b", $"D{d}spare" };
            for (int k = 0; k < 3; k++) Register(scenes, lists[d][k], 5f + d, 1f + 0.5f * d);
        }
        Chunks.ResetToDefaults();
        Chunks.StarterChunk = START;
        Chunks.FinalChunk = FINISH;
        Chunks.InBetweenChunk = GAP;
        Chunks.ChunksByDifficulty = lists;
        Chunks.LevelOverride = Array.Empty<List<string>>(); // every scenario composed by difficulty
        Chunks.ScenarioSizes = s_sizes;
        Chunks.IncreaseDifficultEveryXLevels = 1;
        Chunks.CHUNK_BETWEEN_OFFSET = new Vector3(0f, 0f, 0.4f);
        ScenarioManager.Instance!.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        new SceneObject("Flight").AddComponent<TrackFlight>();
    }

    private static void Register(SceneManager scenes, string name, float length, float rise) =>
        scenes.Register(name, _ =>
        {
            var root = new SceneObject(name);
            root.AddComponent<Chunk>().m_endPoint = new Vector3(0f, rise, length);
            new SceneObject("Slab", root.Transform);
        });

    /// <summary>The difficulty a chunk's name carries; -1 for the start, finish and gap.</summary>
    public static int Difficulty(string name) => name.StartsWith('D') ? name[1] - '0' : -1;
}

/// <summary>
/// Rides up the track at a steady speed. When it tops the newest scenario (on its flat finish) it composes the
/// next one ahead and cleans the one before the scenario it is in, so two stay loaded.
/// </summary>
internal sealed class TrackFlight : Component
{
    public const float SPEED = 9f;

    [NoClone] public readonly List<(int Scenario, int Difficulty, string[] Names)> Composed = new();
    [NoClone] public int Newest = -1;
    [NoClone] public float Z;
    [NoClone] public float Progress;
    [NoClone] private float m_height;

    protected override void OnStart() => Compose(resetPosition: true);

    protected override void Update()
    {
        var manager = ScenarioManager.Instance!;
        Z += SPEED * Platform.Time.DeltaTime;
        Progress = manager.CalculateProgress(TrackHeight(manager, Z));
        if (Progress >= 0.999f) Compose(resetPosition: false);
    }

    private void Compose(bool resetPosition)
    {
        var manager = ScenarioManager.Instance!;
        Newest++;
        manager.GenerateScenario(Newest, null, resetPosition);
        if (Newest >= 2) manager.CleanScenario(Newest - 2, null);
        Composed.Add((Newest, manager.GetTotalDifficulty(Newest), manager.GetLoadedChunkNames(Newest).ToArray()));
    }

    // The height of the track at a distance along it, from the chunks of the two loaded scenarios.
    private float TrackHeight(ScenarioManager manager, float z)
    {
        for (int s = Math.Max(0, Newest - 1); s <= Newest; s++)
        {
            foreach (var c in manager.GetChunksForLevel(s))
            {
                if (c == null) continue;
                var start = c.Transform.Position;
                var end = c.EndPoint;
                if (z < start.Z || z > start.Z + end.Z + Chunks.CHUNK_BETWEEN_OFFSET.Z) continue;
                m_height = start.Y + end.Y * (end.Z > 0f ? Math.Clamp((z - start.Z) / end.Z, 0f, 1f) : 0f);
                return m_height;
            }
        }
        return m_height;
    }
}
