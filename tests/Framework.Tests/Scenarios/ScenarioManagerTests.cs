/*
 * Checks how ScenarioManager picks chunk scenes, lays them end to end, measures progress and
 * cleans them up again. The constructor gives a test its own headless host with a registered
 * "Template" chunk scene, takes the manager and counts the objects present before anything is
 * composed. A test then registers more scenes, fills the static Chunks tables, calls Configure and
 * then GenerateScenario, and reads back names, positions, sizes or object counts. Chunk tables,
 * random generator and log are static, so the setup resets the tables and log, tests seed the
 * generator where its state matters, and Dispose restores the tables.
 */
using System.Numerics;
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Framework.Tests.Scenarios;

public sealed class ScenarioManagerTests : IDisposable
{
    /// <summary>
    /// The rise of 1 matters as much as the length of 10: progress is measured on the vertical
    /// axis, and flat chunks would give it no range.
    /// </summary>
    private static readonly Vector3 s_chunkLength = new(0, 1, 10);
    private readonly HeadlessHost m_host;
    private readonly ScenarioManager m_manager;
    /// <summary>
    /// Objects that exist with no scenario loaded. Cleanup tests compare against it, so a leaked
    /// block or prop shows up as a difference.
    /// </summary>
    private readonly int m_baseline;

    public ScenarioManagerTests()
    {
        // The singletons are reset before the host is built, so the manager fetched below belongs
        // to this host and not to an earlier test's.
        SingletonState.ResetAllForTesting();
        Chunks.ResetToDefaults();
        GameLog.Clear();
        m_host = new HeadlessHost();
        RegisterChunkScene("Template");
        m_manager = ScenarioManager.Instance!;
        // One frame runs before the count, so that objects still settling at startup are not
        // mistaken later for chunk leftovers.
        m_host.Step();
        m_baseline = m_host.Engine.Scenes.CountObjects();
    }

    public void Dispose()
    {
        Chunks.ResetToDefaults();
        m_host.Dispose();
    }

    // A chunk scene: a root with the chunk and a block on it, and a loose prop beside the root.
    private void RegisterChunkScene(string name, Vector3? length = null, bool withChunk = true)
    {
        var end = length ?? s_chunkLength;
        // The builder runs on load, not here, so registering adds nothing to the object count. A
        // load adds three objects: root, block and prop.
        m_host.Engine.Scenes.Register(name, _ =>
        {
            var root = new SceneObject(name);
            if (withChunk) root.AddComponent<Chunk>().m_endPoint = end;
            new SceneObject("Block", root.Transform);
            // The prop has no parent, so destroying the chunk's root would miss it; only unloading
            // its whole scene removes it.
            new SceneObject("Prop");
        });
    }

    /// <summary>
    /// Replaces the list of each difficulty with freshly registered scenes. Lists(3) gives
    /// difficulty 2 the names D2a, D2b and D2c, so a drawn name tells both its difficulty and its
    /// place in the list.
    /// </summary>
    private void Lists(int perDifficulty)
    {
        for (int d = 0; d < Chunks.ChunksByDifficulty.Length; d++)
        {
            var list = new List<string>();
            for (int k = 0; k < perDifficulty; k++)
            {
                string name = $"D{d}{(char)('a' + k)}";
                RegisterChunkScene(name);
                list.Add(name);
            }
            Chunks.ChunksByDifficulty[d] = list;
        }
    }

    /// <summary>
    /// Counts active chunks in the loaded scenes, independently of the manager's own bookkeeping,
    /// so chunks it has forgotten still count.
    /// </summary>
    private static int CountChunks()
    {
        var found = new List<Chunk>();
        Engine.Current.Scenes.FindActiveComponents(found);
        return found.Count;
    }

    [Fact]
    public void Scenario_7_of_the_default_tables_gets_four_template_chunks_end_to_end()
    {
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(7, null, true);

        Assert.Equal(4, m_manager.GetScenarioSize(7));
        Assert.Equal(4, m_manager.DifficultyArray.Length);
        foreach (int d in m_manager.DifficultyArray) Assert.InRange(d, 0, 1);
        Assert.Equal(new[] { "Template", "Template", "Template", "Template" }, m_manager.GetLoadedChunkNames(7));
        var chunks = m_manager.GetChunksForLevel(7);
        Assert.Equal(4, chunks.Count);
        // Chunk i starts at (0, i, 10i): the third stands at (0, 2, 20), and the next free
        // position after four is (0, 4, 40).
        for (int i = 0; i < 4; i++) Assert.Equal(s_chunkLength * i, chunks[i].Transform.Position);
        Assert.Equal(s_chunkLength * 4, ScenarioManager.NextChunkPosition);
        Assert.Equal(Vector3.Zero, ScenarioManager.CurrentChunkPosition);
    }

    /// <summary>
    /// Scenarios 0 and 1 take five chunks and one from the override lists under either loader; with
    /// a null table OVERRIDE_DIFFICULTY uses those lists too.
    /// </summary>
    [Theory]
    [InlineData(ScenarioManager.Loader.SCALE_DIFFICULTY, 0, 5)]
    [InlineData(ScenarioManager.Loader.SCALE_DIFFICULTY, 1, 1)]
    [InlineData(ScenarioManager.Loader.OVERRIDE_DIFFICULTY, 0, 5)]
    [InlineData(ScenarioManager.Loader.OVERRIDE_DIFFICULTY, 1, 1)]
    public void The_first_scenarios_use_the_override_lists(ScenarioManager.Loader loader, int index, int size)
    {
        m_manager.Configure(loader, null, false);
        m_manager.GenerateScenario(index, null, true);
        Assert.Equal(size, m_manager.GetScenarioSize(index));
        Assert.Equal(size, m_manager.GetChunksForLevel(index).Count);
    }

    [Fact]
    public void Scenario_25_uses_the_last_size_and_difficulty_five()
    {
        Assert.Equal(4, m_manager.GetLevelSize(25));
        Assert.Equal(5, m_manager.GetTotalDifficulty(25));
        Lists(2);
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(25, null, true);
        // The total is 5 and a chunk may lie up to two below it, hence 3 to 5.
        foreach (int d in m_manager.DifficultyArray) Assert.InRange(d, 3, 5);
        foreach (var name in m_manager.GetLoadedChunkNames(25))
            Assert.True(name is "D3a" or "D3b" or "D4a" or "D4b", name); // 5 falls back to the hardest list there is
        Assert.Equal(4, m_manager.GetScenarioSize(25));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chunks_are_drawn_from_the_reseeded_generator_without_the_last_name_of_a_list(bool assureEveryChunk)
    {
        Lists(3);
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, assureEveryChunk);
        m_manager.GenerateScenario(12, null, true);

        // The array is read from the manager, not recomputed, because it depends on the
        // generator's state before the reseed. Only the choice of names is replayed below.
        var array = m_manager.DifficultyArray.ToArray();
        GameRandom.InitState(12 + Chunks.RandomSeedFudge);
        // With assureEveryChunk the manager takes one extra draw after reseeding. Skipping it here
        // would shift the later draws by one and the names would not match.
        if (assureEveryChunk) GameRandom.Range(0, array.Length);
        // The upper bound is exclusive: of three names only index 0 or 1 can come up. The draws
        // must run in array order, one per chunk.
        var expected = array.Select(d => Chunks.ChunksByDifficulty[d][GameRandom.Range(0, 2)]).ToArray();
        Assert.Equal(expected, m_manager.GetLoadedChunkNames(12));
    }

    [Fact]
    public void Over_many_scenarios_the_last_name_of_a_list_never_comes_up_and_a_list_of_one_gives_its_name()
    {
        Lists(3);
        RegisterChunkScene("Only");
        // A list of one is the exception to leaving out the last name, since nothing else would
        // remain to draw.
        Chunks.ChunksByDifficulty[0] = new List<string> { "Only" };
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        var seen = new HashSet<string>();
        // Starts at 2 because scenarios 0 and 1 come from the override lists and would not
        // exercise the draw by difficulty.
        for (int index = 2; index < 30; index++)
        {
            m_manager.GenerateScenario(index, null, true);
            seen.UnionWith(m_manager.GetLoadedChunkNames(index));
            m_manager.CleanScenario(index, null);
            m_host.Step();
        }
        Assert.Contains("Only", seen);
        Assert.Contains("D2a", seen);
        Assert.Contains("D2b", seen);
        // With three names per list, the ending 'c' marks exactly the last one; "Only" does not
        // end in it.
        Assert.DoesNotContain(seen, n => n.EndsWith('c'));
    }

    [Fact]
    public void A_scenario_composes_the_same_chunks_again_exactly_when_its_difficulty_array_comes_out_the_same()
    {
        Lists(3);
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        var byArray = new Dictionary<string, HashSet<string>>();
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Sets the state from which the difficulty array is drawn. The manager reseeds from
            // the scenario index only after that, so this seed reaches the names through the array
            // alone.
            GameRandom.InitState(seed);
            m_manager.GenerateScenario(12, null, true);
            string array = string.Join(",", m_manager.DifficultyArray.ToArray());
            string names = string.Join(",", m_manager.GetLoadedChunkNames(12));
            // Groups the compositions by difficulty array; a group holding two different name
            // lists would mean that something besides the array influenced the choice.
            if (!byArray.TryGetValue(array, out var set)) byArray[array] = set = new HashSet<string>();
            set.Add(names);
            seen.Add(names);
            m_manager.CleanScenario(12, null);
            m_host.Step();
        }
        Assert.True(byArray.Count > 1, "the difficulty array follows the generator's running state");
        Assert.All(byArray.Values, names => Assert.Single(names));
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// With ten levels and a buffer of 3 the result is 7 + (level - 10) % 3. Level 12 gives 9,
    /// level 13 wraps to 7, and level 22 gives 7 again because 12 % 3 is 0.
    /// </summary>
    [Theory]
    [InlineData(10, 7)]
    [InlineData(11, 8)]
    [InlineData(12, 9)]
    [InlineData(13, 7)]
    [InlineData(22, 7)]
    public void Past_ten_simple_levels_the_last_three_repeat(int level, int looped)
    {
        Chunks.SimpleLevels = Enumerable.Range(0, 10).Select(i => $"S{i}").ToArray();
        m_manager.m_loopedLevelbuffer = 3;
        Assert.Equal(looped, m_manager.GetLoopedLevel(level));
    }

    /// <summary>
    /// Index 3 lies inside the table, so its buffer has no effect. Index 11 with buffer 3 loops to
    /// 8, while a buffer of -1 stays on the last level, S9, however high the index.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "S3")]
    [InlineData(11, 3, "S8")]
    [InlineData(11, -1, "S9")]
    [InlineData(40, -1, "S9")]
    public void The_simple_loader_loads_one_level_scene_and_the_in_between_chunk(int index, int buffer, string scene)
    {
        Chunks.SimpleLevels = Enumerable.Range(0, 10).Select(i => $"S{i}").ToArray();
        foreach (var name in Chunks.SimpleLevels) RegisterChunkScene(name);
        RegisterChunkScene("Start");
        RegisterChunkScene("Gap", new Vector3(0, 0, 2));
        Chunks.StarterChunk = "Start";
        Chunks.InBetweenChunk = "Gap";
        m_manager.Configure(ScenarioManager.Loader.LOAD_SIMPLE, null, false);
        m_manager.m_loopedLevelbuffer = buffer;
        m_manager.GenerateScenario(index, null, true);

        Assert.Equal(new[] { "Start", scene, "Gap" }, m_manager.GetLoadedChunkNames(index));
        // The size counts chunks drawn by difficulty or from the override lists; the simple loader
        // adds none, although three scenes are loaded.
        Assert.Equal(0, m_manager.GetScenarioSize(index));
        m_manager.CleanScenario(index, null);
        m_host.Step();
        Assert.Equal(m_baseline, m_host.Engine.Scenes.CountObjects());
    }

    [Fact]
    public void Starter_in_between_and_final_chunks_and_the_offsets_line_up()
    {
        RegisterChunkScene("Start", new Vector3(0, 0, 5));
        RegisterChunkScene("Gap", new Vector3(0, 0, 2));
        RegisterChunkScene("Finish", new Vector3(0, 0, 8));
        Chunks.StarterChunk = "Start";
        Chunks.InBetweenChunk = "Gap";
        Chunks.FinalChunk = "Finish";
        Chunks.SCENARIO_START_OFFSET = new Vector3(100, 0, 0);
        Chunks.CHUNK_BETWEEN_OFFSET = new Vector3(0, 0, 1);
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(0, null, true); // the five-template override list

        Assert.Equal(
            new[] { "Start", "Template", "Gap", "Template", "Gap", "Template", "Gap", "Template", "Gap", "Template", "Finish" },
            m_manager.GetLoadedChunkNames(0));
        var chunks = m_manager.GetChunksForLevel(0);
        Assert.Equal(new Vector3(100, 0, 0), chunks[0].Transform.Position);
        Assert.Equal(new Vector3(100, 0, 6), chunks[1].Transform.Position); // start's 5 + 1 between
        // The first template starts at z 6, is 10 long and rises 1, and 1 more lies between: 6 +
        // 10 + 1 = 17, at height 1.
        Assert.Equal(new Vector3(100, 1, 17), chunks[2].Transform.Position);
        // Only the five templates count; the start, the gaps and the finish do not.
        Assert.Equal(5, m_manager.GetScenarioSize(0));

        // The next scenario starts where this one ended, plus the scenario offset.
        var end = ScenarioManager.NextChunkPosition;
        m_manager.GenerateScenario(1, null, false);
        Assert.Equal(end, ScenarioManager.CurrentChunkPosition);
        // The scenario offset is added anew for each scenario, on top of the running position: x
        // is 100 for scenario 0's first chunk and 200 for this one.
        Assert.Equal(end + Chunks.SCENARIO_START_OFFSET, m_manager.GetChunksForLevel(1)[0].Transform.Position);
    }

    [Fact]
    public void The_difficulty_table_draws_from_the_whole_list_without_in_between_chunks()
    {
        Lists(2);
        RegisterChunkScene("Gap");
        Chunks.InBetweenChunk = "Gap";
        // Only entry 3 is filled because only scenario 3 is generated; the entries before it stay
        // null.
        var table = new ScenarioDifficulty
        {
            Levels = new LevelDifficulty[4],
        };
        table.Levels[3] = new LevelDifficulty(new[] { ScenarioDifficulty.Difficulty.DIFFICULTY_HARD, ScenarioDifficulty.Difficulty.DIFFICULTY_EASY, ScenarioDifficulty.Difficulty.DIFFICULTY_MEDIUM });
        m_manager.Configure(ScenarioManager.Loader.OVERRIDE_DIFFICULTY, table, false);
        Assert.Same(table, m_manager.ScenarioDifficulty);

        GameRandom.InitState(1);
        m_manager.GenerateScenario(3, null, true);
        var first = m_manager.GetLoadedChunkNames(3).ToArray();
        Assert.Equal(3, first.Length);
        // The table's order is kept: hard, easy and medium draw from lists 4, 0 and 2. Only the
        // prefix is checked, since with a table the last name of a list may come up too.
        Assert.StartsWith("D4", first[0]);
        Assert.StartsWith("D0", first[1]);
        Assert.StartsWith("D2", first[2]);
        Assert.Equal(0, m_manager.GetScenarioSize(3));

        // Cleaning empties scenario 3's list of names, so the comparison below sees the second
        // composition alone.
        m_manager.CleanScenario(3, null);
        GameRandom.InitState(999); // the table reseeds: the generator's state before does not matter
        m_manager.GenerateScenario(3, null, true);
        Assert.Equal(first, m_manager.GetLoadedChunkNames(3));
    }

    [Fact]
    public void Cleaning_leaves_no_chunk_object_behind_and_calls_back_a_frame_later()
    {
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        int loaded = 0;
        m_manager.GenerateScenario(0, () => loaded++, true);
        m_manager.GenerateScenario(1, null, false);
        // The callback waits for the next frame, even though the chunks can already be read right
        // after the call.
        Assert.Equal(0, loaded);
        m_host.Step();
        Assert.Equal(1, loaded);
        // Five chunks of scenario 0 and one of scenario 1.
        Assert.Equal(6, CountChunks());
        int perChunk = 3; // root, block and prop

        int cleaned = 0;
        m_manager.CleanScenario(0, () => cleaned++);
        Assert.Equal(0, cleaned);
        m_host.Step();
        Assert.Equal(1, cleaned);
        Assert.Equal(1, CountChunks());
        // What remains is scenario 1's single chunk scene with its three objects, so scenario 0's
        // loose props went as well.
        Assert.Equal(m_baseline + perChunk, m_host.Engine.Scenes.CountObjects());
        Assert.Empty(m_manager.GetChunksForLevel(0));
        Assert.Empty(m_manager.GetLoadedChunkNames(0));

        // Scenario 1 loaded a scene of the same name; it is scenario 1's own that goes.
        m_manager.GenerateScenario(2, null, false);
        m_host.Step();
        int all = 0;
        m_manager.CleanAll(() => all++);
        m_host.Step();
        // Two scenarios were loaded, but the callback comes once for the whole cleanup, not once
        // per scenario.
        Assert.Equal(1, all);
        Assert.Equal(0, CountChunks());
        Assert.Equal(m_baseline, m_host.Engine.Scenes.CountObjects());
        // One scene stays loaded after the cleanup: the chunk scenes are gone, the host's own is
        // not.
        Assert.Equal(1, m_host.Engine.Scenes.LoadedCount);
    }

    [Fact]
    public void Cleaning_a_later_scenario_keeps_an_earlier_one_that_loaded_the_same_scenes()
    {
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(1, null, true);
        m_manager.GenerateScenario(7, null, false);
        // Both scenarios loaded scenes named "Template". Unloading by name could take scenario 1's
        // instead, so the manager has to unload the very instances that scenario 7 loaded.
        m_manager.CleanScenario(7, null);
        m_host.Step();
        Assert.Single(m_manager.GetChunksForLevel(1));
        Assert.True(m_manager.GetChunksForLevel(1)[0] != null);
        Assert.Equal(m_baseline + 3, m_host.Engine.Scenes.CountObjects());
    }

    [Fact]
    public void A_single_named_scene_can_take_the_place_of_the_last_scenario()
    {
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(1, null, true);
        m_manager.GenerateSceneByName(2, "Template", null, false, false);
        // Scenario 1 is one template starting at zero, so the next free position is a single chunk
        // length, (0, 1, 10).
        Assert.Equal(s_chunkLength, m_manager.GetChunksForLevel(2)[0].Transform.Position);

        // With keepSamePos the scene goes where scene 2 stood; otherwise it would follow at twice
        // the chunk length.
        m_manager.GenerateSceneByName(3, "Template", null, false, keepSamePos: true);
        Assert.Equal(s_chunkLength, m_manager.GetChunksForLevel(3)[0].Transform.Position);

        m_manager.GenerateSceneByName(4, "Template", null, resetPosition: true, keepSamePos: false);
        Assert.Equal(Vector3.Zero, m_manager.GetChunksForLevel(4)[0].Transform.Position);
    }

    [Fact]
    public void Progress_runs_up_the_vertical_axis_of_the_last_scenario()
    {
        Assert.Equal(0f, m_manager.CalculateProgress(3f)); // nothing composed: both ends 0
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(7, null, true); // 4 chunks rising 1 each
        Assert.Equal(0f, m_manager.CalculateProgress(0f));
        // The scenario runs from height 0 to 4, so a height of 2 is halfway.
        Assert.Equal(0.5f, m_manager.CalculateProgress(2f));
        Assert.Equal(1f, m_manager.CalculateProgress(4f));

        RegisterChunkScene("Flat", new Vector3(0, 0, 10));
        m_manager.GenerateSceneByName(8, "Flat", null, false, false); // starts and ends at height 4
        // Both ends lie at height 4, so there is no range to divide by; the result is 0 even for a
        // height above them.
        Assert.Equal(0f, m_manager.CalculateProgress(6f));
    }

    [Fact]
    public void Missing_scenes_and_empty_tables_log_a_line_each_and_load_what_they_can()
    {
        Chunks.FinalChunk = "NoSuchScene";
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(1, null, true);
        // The missing final chunk costs one log line and nothing more; the template before it
        // still loads.
        Assert.Single(m_manager.GetChunksForLevel(1));
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "'NoSuchScene' cannot be loaded"));

        m_manager.Configure(ScenarioManager.Loader.LOAD_SIMPLE, null, false);
        m_manager.GenerateScenario(5, null, true);
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "no simple levels"));

        // Scenario 25 draws difficulties 3 to 5, and 5 falls back to list 4. With these lists
        // empty, each of its four places finds no name and logs one line.
        Chunks.ChunksByDifficulty[1] = new List<string>();
        Chunks.ChunksByDifficulty[2] = new List<string>();
        Chunks.ChunksByDifficulty[3] = new List<string>();
        Chunks.ChunksByDifficulty[4] = new List<string>();
        Chunks.LevelOverride = Array.Empty<List<string>>();
        m_manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        m_manager.GenerateScenario(25, null, true);
        Assert.Equal(4, GameLog.Count(LogLevel.Error, "no chunk scenes of difficulty"));
        Assert.Equal(0, m_manager.GetScenarioSize(25));
    }

    [Fact]
    public void The_scene_helper_loads_and_unloads_by_name_and_says_when_it_cannot()
    {
        Assert.True(SceneHelper.IsSceneValid("Template"));
        Assert.False(SceneHelper.IsSceneValid("Nope"));
        Assert.False(SceneHelper.IsSceneValid(""));
        Assert.False(SceneHelper.LoadSceneByName("Nope", SceneLoadMode.Additive));
        Assert.False(SceneHelper.UnloadScene("Template"));
        Assert.True(SceneHelper.LoadSceneByName("Template", SceneLoadMode.Additive));
        Assert.True(SceneHelper.UnloadScene("Template"));
        // Failures so far were reported by return value only; the helper writes no error for an
        // unknown or unloaded scene.
        Assert.Equal(0, GameLog.Count(LogLevel.Error));

        m_host.Engine.Scenes.Register("Main", _ => new SceneObject("Ground"));
        m_host.Engine.Scenes.Load("Main");
        var ground = m_host.Engine.Scenes.ActiveScene.GetRoot(0);
        SceneHelper.ReloadScene();
        // The variable still holds its reference, so this is true only because the engine's
        // comparison treats a destroyed object as null.
        Assert.True(ground == null);
        Assert.Equal("Main", m_host.Engine.Scenes.ActiveScene.Name);
        // The reload built a new ground in place of the old one; two roots would mean the old
        // scene's content had stayed.
        Assert.Equal(1, m_host.Engine.Scenes.ActiveScene.RootCount);
        Assert.True(ScenarioManager.Instance != null); // the manager survives scene loads
        Assert.Same(m_manager, ScenarioManager.Instance);
    }

    [Fact]
    public void A_manager_cloned_from_a_template_reads_the_templates_difficulty_table()
    {
        var table = new ScenarioDifficulty { Levels = new[] { new LevelDifficulty(ScenarioDifficulty.Difficulty.DIFFICULTY_HARD) } };
        var template = SceneObject.CreateDetached("Scenarios");
        template.AddComponent<ScenarioManager>().m_difficultyOverride = table;
        var shelf = new SceneObject("Shelf");
        shelf.SetActive(false); // the clone stays asleep beside the running manager
        var clone = SceneObject.Instantiate(template, shelf.Transform);
        // The clone must point at the very same table, not at a copy of it.
        Assert.Same(table, clone.GetComponent<ScenarioManager>()!.m_difficultyOverride);
    }
}
