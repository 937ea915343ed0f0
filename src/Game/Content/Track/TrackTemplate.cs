/*
 * Assembles one detached scene object that carries a spawner, an end marker and a lane, and fills
 * the spawner's per-level lists. Build turns the path and name tables of PieceSets and HazardSets
 * into loaded templates through Load, so the group templates have to be registered before it runs.
 * The level count comes from PieceSets.Good, and the hazard tables are matched to it by index.
 * HazardTemplates walks the same hazard paths without loading anything, so both methods must keep
 * to the same tables.
 */
using System.Numerics;
using Platform;

/// <summary>Builds the track template: the spawner with its piece sets, bad and bomb groups, end marker and lane.</summary>
internal static class TrackTemplate
{
    public static readonly Vector3 START_OFFSET = new(0f, 0f, 20f);
    public const float SPACE_BETWEEN = 3f;
    public const string BAD_MODEL = "spike_rock";
    private static readonly Color LANE_COLOUR = Color.FromBytes(0xFF, 0xD9, 0xB8);
    private static readonly Color LANE_SHADE = new(0.9f, 0.9f, 0.9f);

    public static SceneObject Build(TemplateLibrary templates)
    {
        var root = SceneObject.CreateDetached("VeggieTrack");
        var spawner = root.AddComponent<VeggieSpawner>();
        spawner.m_startOffset = START_OFFSET;
        spawner.m_spaceBetween = SPACE_BETWEEN;
        // Load may return null here, and the field then simply stays null after the logged error;
        // the per-level lists below drop missing groups instead.
        spawner.m_badPrefab = Load(templates, WorldContent.BAD_PREFIX + BAD_MODEL);
        spawner.m_bombPrefab = Load(templates, WorldContent.BOMB_PATH);

        var end = new SceneObject("EndAttach", root.Transform);
        spawner.m_endAttach = end;

        // Loaded once, then the same template objects are added to each bonus level's list.
        var bonus = new List<SceneObject>();
        foreach (var path in WorldContent.BonusGroupPaths)
            if (Load(templates, path).OrNull() is { } group) bonus.Add(group);

        var levels = new LevelData[PieceSets.Good.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var set = new LevelData();
            foreach (var name in PieceSets.Good[i])
                if (Load(templates, WorldContent.GOOD_PREFIX + name).OrNull() is { } group) set.m_chunkVegetables.Add(group);
            // The index is 0-based, so 4, 9 and 14 of the present 16 levels get the bonus groups
            // on top of their own.
            if (PieceSets.IsBonusLevel(i)) set.m_chunkVegetables.AddRange(bonus);
            AddAll(templates, set.BadGroups, HazardSets.Bad, i);
            AddAll(templates, set.BombGroups, HazardSets.Bombs, i);
            levels[i] = set;
        }
        spawner.Levels = levels;

        var lane = new SceneObject("Lane", root.Transform);
        lane.Layer = WorldLayers.GROUND;
        var renderer = lane.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane;
        renderer.SharedMaterial = new Material("TrackLane", LANE_COLOUR);
        // A little wider than the opening, so the hole's rim shows through the raised strip.
        lane.AddComponent<HoleGround>().Radius = 0.56f;
        spawner.Lane = lane.AddComponent<TrackLane>();
        // The bands are white and a shade darker; the level's palette gives them their colour.
        spawner.Lane.ColourA = Color.White;
        spawner.Lane.ColourB = LANE_SHADE;
        lane.AddComponent<Recolour>().m_recolourType = Recolour.Type.Lane;
        return root;
    }

    /// <summary>Every bad-group and bomb template the track loads, with what names it (for the start-up check).</summary>
    public static IEnumerable<(string Path, string NamedBy)> HazardTemplates()
    {
        // Paths repeat: a still spike rock in a level's set gives this same path again, under that
        // level's name.
        yield return (WorldContent.BAD_PREFIX + BAD_MODEL, "the track's own bad group");
        yield return (WorldContent.BOMB_PATH, "the track's own bomb");
        for (int i = 0; i < PieceSets.Good.Length; i++)
        {
            foreach (var sets in new[] { HazardSets.Bad, HazardSets.Bombs })
            {
                // A hazard table shorter than the piece table is allowed; AddAll has the matching
                // guard.
                if (i >= sets.Length) continue;
                foreach (var path in sets[i]) yield return (path, $"level {i + 1}'s hazard set");
            }
        }
    }

    /// <summary>
    /// Leaves the list empty when the level has no entry. A path listed twice is added twice, so
    /// repeats in a set survive into the level.
    /// </summary>
    private static void AddAll(TemplateLibrary templates, List<SceneObject> into, string[][] perLevel, int level)
    {
        if (level >= perLevel.Length) return;
        foreach (var path in perLevel[level])
            if (Load(templates, path).OrNull() is { } group) into.Add(group);
    }

    /// <summary>
    /// Logs a missing template and returns null rather than throwing, so one bad path doesn't stop
    /// the track from being built.
    /// </summary>
    private static SceneObject? Load(TemplateLibrary templates, string path)
    {
        var template = templates.Load(path);
        if (template == null) GameLog.Error($"track content: no template '{path}'");
        return template;
    }
}
