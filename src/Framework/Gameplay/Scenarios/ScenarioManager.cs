using System.Collections;
using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Builds levels ("scenarios") out of chunk scenes loaded additively and placed end to end: which
/// chunks make up a scenario comes from fixed lists, a per-level difficulty table, or a difficulty
/// that grows with the scenario index (see <see cref="Chunks"/>). Records what each scenario loaded
/// and unloads it again.
/// </summary>
public sealed class ScenarioManager : MonoSingleton<ScenarioManager>
{
    public enum Loader
    {
        OVERRIDE_DIFFICULTY = 0,
        LOAD_SIMPLE = 1,
        SCALE_DIFFICULTY = 2,
    }

    public Loader m_loader = Loader.OVERRIDE_DIFFICULTY;

    /// <summary>The table for <see cref="Loader.OVERRIDE_DIFFICULTY"/>; an asset shared with the content: a clone reads the same table.</summary>
    [ShareOnClone] public ScenarioDifficulty? m_difficultyOverride;

    /// <summary>Draws one number before composing, which shifts the chunks a scenario gets.</summary>
    public bool m_assureEveryChunk;

    /// <summary>How many of the last simple levels repeat once they run out; -1 repeats the last one only.</summary>
    public int m_loopedLevelbuffer = -1;

    [NoClone] private Vector3 m_lastPosition;
    [NoClone] private Vector3 m_firsPosition;
    [NoClone] private Dictionary<int, List<string>> m_loadedChunkNames = new();
    [NoClone] private Dictionary<int, List<Chunk>> m_loadedChunkRoots = new();
    [NoClone] private Dictionary<int, int> m_levelSizes = new();
    // The very scenes loaded per scenario: the same chunk name may be loaded by several scenarios at once.
    [NoClone] private Dictionary<int, List<Scene>> m_loadedScenes = new();
    [NoClone] private int[] m_difficultyArray = Array.Empty<int>();
    [NoClone] private int m_loadingScenario;

    private static readonly List<Chunk> s_noChunks = new();

    public ScenarioDifficulty? ScenarioDifficulty => m_difficultyOverride;

    public int m_LoppedLevelBuffer => m_loopedLevelbuffer;

    /// <summary>Where the next chunk is placed.</summary>
    public static Vector3 NextChunkPosition => Instance.OrNull()?.m_lastPosition ?? Vector3.Zero;

    /// <summary>Where the scenario composed last started.</summary>
    public static Vector3 CurrentChunkPosition => Instance.OrNull()?.m_firsPosition ?? Vector3.Zero;

    /// <summary>Chunk difficulties of the scenario composed last by difficulty.</summary>
    public ReadOnlySpan<int> DifficultyArray => m_difficultyArray;

    /// <summary>Scene names loaded for a scenario, in load order (empty when none).</summary>
    public IReadOnlyList<string> GetLoadedChunkNames(int scenarioIndex) =>
        m_loadedChunkNames.TryGetValue(scenarioIndex, out var names) ? names : Array.Empty<string>();

    public override void Init()
    {
    }

    public void Configure(Loader loader, ScenarioDifficulty? difficulty, bool assureEveryChunk)
    {
        m_loader = loader;
        m_difficultyOverride = difficulty;
        m_assureEveryChunk = assureEveryChunk;
    }

    // ---- Composing -------------------------------------------------------

    /// <summary>Composes and loads a scenario; scenarioLoaded is called one frame later.</summary>
    public void GenerateScenario(int scenarioIndex, Action? scenarioLoaded, bool resetPosition)
    {
        m_loadingScenario = scenarioIndex;
        m_levelSizes[scenarioIndex] = 0;
        if (resetPosition)
        {
            m_lastPosition = Vector3.Zero;
            m_firsPosition = Vector3.Zero;
        }
        else
        {
            m_firsPosition = m_lastPosition;
        }
        m_lastPosition += Chunks.SCENARIO_START_OFFSET;

        LoadChunk(Chunks.StarterChunk, scenarioIndex);
        if (m_loader == Loader.LOAD_SIMPLE) ComposeSimple(scenarioIndex);
        else if (scenarioIndex >= 0 && scenarioIndex < Chunks.LevelOverride.Length) ComposeOverride(scenarioIndex);
        else if (m_loader == Loader.SCALE_DIFFICULTY) ComposeByScale(scenarioIndex);
        else ComposeByTable(scenarioIndex);
        LoadChunk(Chunks.FinalChunk, scenarioIndex);

        StartRoutine(CallNextFrame(scenarioLoaded));
    }

    /// <summary>Loads one named scene as a scenario of its own.</summary>
    public void GenerateSceneByName(int scenarioIndex, string sceneName, Action? scenarioLoaded, bool resetPosition, bool keepSamePos)
    {
        m_loadingScenario = scenarioIndex;
        if (keepSamePos)
        {
            m_lastPosition = m_firsPosition;
        }
        else if (resetPosition)
        {
            m_lastPosition = Vector3.Zero;
            m_firsPosition = Vector3.Zero;
        }
        else
        {
            m_firsPosition = m_lastPosition;
        }
        LoadChunk(sceneName, scenarioIndex);
        StartRoutine(CallNextFrame(scenarioLoaded));
    }

    private void ComposeSimple(int scenarioIndex)
    {
        var simple = Chunks.SimpleLevels;
        int count = simple.Length;
        if (count == 0)
        {
            GameLog.Error($"Scenario {scenarioIndex}: there are no simple levels to load.");
        }
        else
        {
            int level;
            if (scenarioIndex >= 0 && scenarioIndex < count) level = scenarioIndex;
            else if (m_loopedLevelbuffer == -1 || scenarioIndex < 0) level = count - 1; // the last one, again and again
            else level = GetLoopedLevel(scenarioIndex);
            // Recorded under the scenario's own index, so cleaning it unloads everything it loaded.
            LoadChunk(simple[level], scenarioIndex);
        }
        LoadChunk(Chunks.InBetweenChunk, scenarioIndex);
    }

    private void ComposeOverride(int scenarioIndex)
    {
        var names = Chunks.LevelOverride[scenarioIndex];
        for (int k = 0; k < names.Count; k++)
        {
            if (k > 0) LoadChunk(Chunks.InBetweenChunk, scenarioIndex);
            LoadChunk(names[k], scenarioIndex);
            m_levelSizes[scenarioIndex]++;
        }
    }

    private void ComposeByScale(int scenarioIndex)
    {
        GenerateDifficultyArray(scenarioIndex);
        GameRandom.InitState(scenarioIndex + Chunks.RandomSeedFudge);
        if (m_assureEveryChunk) GameRandom.Range(0, m_difficultyArray.Length);

        var lists = Chunks.ChunksByDifficulty;
        for (int i = 0; i < m_difficultyArray.Length; i++)
        {
            int j = Math.Min(m_difficultyArray[i], lists.Length - 1);
            var list = j >= 0 ? lists[j] : null;
            if (list is null || list.Count == 0)
            {
                GameLog.Error($"Scenario {scenarioIndex}: no chunk scenes of difficulty {m_difficultyArray[i]} or below.");
                continue;
            }
            // The last name of a list is held back (a list of one always gives its name): a designer lists a
            // rarer chunk twice, or ends a list with a spare, to control what comes up.
            string name = list[GameRandom.Range(0, list.Count - 1)];
            if (i > 0) LoadChunk(Chunks.InBetweenChunk, scenarioIndex);
            LoadChunk(name, scenarioIndex);
            m_levelSizes[scenarioIndex]++;
        }
    }

    private void ComposeByTable(int scenarioIndex)
    {
        GameRandom.InitState(scenarioIndex + Chunks.RandomSeedFudge);
        var table = m_difficultyOverride;
        if (table is null || scenarioIndex < 0 || scenarioIndex >= table.Levels.Length) return;
        var difficulties = table.Levels[scenarioIndex].m_chunkDifficulties ?? Array.Empty<ScenarioDifficulty.Difficulty>();
        var lists = Chunks.ChunksByDifficulty;
        foreach (var d in difficulties)
        {
            int j = Math.Clamp((int)d, 0, lists.Length - 1);
            var list = lists.Length > 0 ? lists[j] : null;
            if (list is null || list.Count == 0)
            {
                GameLog.Error($"Scenario {scenarioIndex}: no chunk scenes of difficulty {d}.");
                continue;
            }
            LoadChunk(list[GameRandom.Range(0, list.Count)], scenarioIndex);
        }
    }

    /// <summary>Chunk difficulties for a scenario: each within two below its total difficulty, shuffled. Uses the generator as it stands.</summary>
    public void GenerateDifficultyArray(int scenarioIndex)
    {
        int n = Math.Max(0, GetLevelSize(scenarioIndex));
        int a = GetTotalDifficulty(scenarioIndex);
        if (m_difficultyArray.Length != n) m_difficultyArray = new int[n];
        for (int i = 0; i < n; i++) m_difficultyArray[i] = Math.Max(0, GameRandom.Range(a - 2, a + 1));
        for (int m = n; m >= 2; m--)
        {
            int k = GameRandom.Range(0, m);
            (m_difficultyArray[m - 1], m_difficultyArray[k]) = (m_difficultyArray[k], m_difficultyArray[m - 1]);
        }
    }

    /// <summary>Past the simple levels, the last <see cref="m_loopedLevelbuffer"/> of them repeat in order.</summary>
    public int GetLoopedLevel(int levelIndex)
    {
        int count = Chunks.SimpleLevels.Length;
        if (count == 0) return 0;
        // A buffer of 0 or one longer than the list would index outside it.
        int buffer = Math.Clamp(m_loopedLevelbuffer, 1, count);
        int offset = (levelIndex - count) % buffer;
        if (offset < 0) offset += buffer;
        return count - buffer + offset;
    }

    public int GetLevelSize(int scenarioIndex)
    {
        var sizes = Chunks.ScenarioSizes;
        if (sizes.Length == 0) return 0;
        return sizes[Math.Clamp(scenarioIndex, 0, sizes.Length - 1)];
    }

    public int GetTotalDifficulty(int scenarioIndex) => scenarioIndex / Math.Max(1, Chunks.IncreaseDifficultEveryXLevels);

    public string AllLevelsGuarantee() => "";

    // ---- Loading and placing ---------------------------------------------

    /// <summary>Records and loads one chunk scene additively; an empty name is skipped.</summary>
    public void LoadChunk(string sceneName, int scenarioIndex)
    {
        if (string.IsNullOrEmpty(sceneName)) return;
        if (!m_loadedChunkNames.TryGetValue(scenarioIndex, out var names)) m_loadedChunkNames[scenarioIndex] = names = new List<string>();
        names.Add(sceneName);
        var scene = SceneHelper.LoadScene(sceneName, SceneLoadMode.Additive);
        if (scene is null)
        {
            GameLog.Error($"Scenario {scenarioIndex}: chunk scene '{sceneName}' cannot be loaded.");
            return;
        }
        if (!m_loadedScenes.TryGetValue(scenarioIndex, out var scenes)) m_loadedScenes[scenarioIndex] = scenes = new List<Scene>();
        scenes.Add(scene);
    }

    /// <summary>Called by every chunk as it is created: the next chunk starts at its end.</summary>
    public void RegisterChunk(Chunk newChunk)
    {
        m_lastPosition = newChunk.Transform.Position + newChunk.EndPoint + Chunks.CHUNK_BETWEEN_OFFSET + Chunks.CHUNK_START_OFFSET;
        if (!m_loadedChunkRoots.TryGetValue(m_loadingScenario, out var roots)) m_loadedChunkRoots[m_loadingScenario] = roots = new List<Chunk>();
        roots.Add(newChunk);
    }

    public IReadOnlyList<Chunk> GetChunksForLevel(int levelIndex) =>
        m_loadedChunkRoots.TryGetValue(levelIndex, out var roots) ? roots : s_noChunks;

    /// <summary>Counted chunks of a scenario (starter, final and in-between chunks are not counted).</summary>
    public int GetScenarioSize(int index) => m_levelSizes.TryGetValue(index, out int size) ? size : 0;

    /// <summary>Progress along the vertical axis from where the last scenario started to where its last chunk ends.</summary>
    public float CalculateProgress(float position)
    {
        float first = m_firsPosition.Y;
        float last = m_lastPosition.Y;
        if (last == first) return 0f;
        return (position - first) / (last - first);
    }

    // ---- Unloading -------------------------------------------------------

    /// <summary>Destroys the chunk roots of a scenario and unloads the scenes it loaded.</summary>
    public void UnloadScenario(int index)
    {
        if (m_loadedChunkRoots.TryGetValue(index, out var roots))
        {
            foreach (var chunk in roots)
                if (chunk != null) Destroy(chunk.SceneObject);
        }
        // The scenes are known one by one, so this also unloads scenes whose root carries no chunk,
        // and never a scene of the same name that another scenario loaded.
        if (m_loadedScenes.TryGetValue(index, out var scenes))
        {
            foreach (var scene in scenes) SceneHelper.UnloadScene(scene);
            scenes.Clear();
        }
    }

    /// <summary>Unloads one scenario and forgets it; callback one frame later.</summary>
    public void CleanScenario(int index, Action? callback) => StartRoutine(Clean(index, callback));

    /// <summary>Unloads every scenario and forgets them all; callback one frame later.</summary>
    public void CleanAll(Action? callback) => StartRoutine(Clean(-1, callback));

    private IEnumerator Clean(int index, Action? callback)
    {
        if (index == -1)
        {
            foreach (int i in new List<int>(m_loadedChunkNames.Keys)) UnloadScenario(i);
            m_loadedChunkNames.Clear();
            m_loadedChunkRoots.Clear();
            m_loadedScenes.Clear();
        }
        else
        {
            UnloadScenario(index);
            m_loadedChunkNames.Remove(index);
            m_loadedChunkRoots.Remove(index);
            m_loadedScenes.Remove(index);
        }
        yield return null;
        callback?.Invoke();
    }

    private static IEnumerator CallNextFrame(Action? callback)
    {
        yield return null;
        callback?.Invoke();
    }
}
