using Platform;

/// <summary>
/// The world's content built in code: physics layers, the piece-group templates made from the voxel
/// models, the visual templates, and the scene's ground, hole, camera, light, sky and material list.
/// </summary>
public static class WorldContent
{
    public const string GOOD_PREFIX = "Prefabs/Groups/Good/";
    public const string BAD_PREFIX = "Prefabs/Groups/Bad/";
    public const string BONUS_PREFIX = "Prefabs/Groups/Bonus/";
    public const string BOMB_PATH = "Prefabs/Groups/Bomb";

    private static VoxelLibrary? s_library;
    private static CubeMaterials? s_materials;
    private static readonly List<string> s_good = new();
    private static readonly List<string> s_bad = new();
    private static readonly List<string> s_bonus = new();

    /// <summary>Template paths of the fruit and vegetable groups, in model-file order.</summary>
    public static IReadOnlyList<string> GoodGroupPaths => Ensure().good;

    /// <summary>Template paths of the bad groups.</summary>
    public static IReadOnlyList<string> BadGroupPaths => Ensure().bad;

    /// <summary>Template paths of the bonus groups (characters worth more than a cube).</summary>
    public static IReadOnlyList<string> BonusGroupPaths => Ensure().bonus;

    /// <summary>The shared cube materials, one per palette colour; the scene's material list holds the same objects.</summary>
    public static CubeMaterials Materials => Ensure().materials;

    /// <summary>Registers the group and visual templates made from the shipped voxel models.</summary>
    public static void RegisterTemplates(TemplateLibrary templates) => RegisterTemplates(templates, VoxelLibrary.Default);

    /// <summary>Registers the group and visual templates made from a library of voxel models.</summary>
    public static void RegisterTemplates(TemplateLibrary templates, VoxelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(library);
        WorldLayers.Define();
        Use(library);
        var materials = s_materials!;
        templates.RegisterLazy(VoxelPrefab.VISUAL_CUBE_PATH, GroupTemplates.VisualCube);
        VoxelModel? character = null;
        VoxelModel? bomb = null;
        foreach (var model in library.Models)
        {
            switch (model.Kind)
            {
                case VoxelKind.Good:
                    templates.RegisterLazy(GOOD_PREFIX + model.Name, () => GroupTemplates.CubeGroup(model, materials, bad: false));
                    break;
                case VoxelKind.Bad:
                    templates.RegisterLazy(BAD_PREFIX + model.Name, () => GroupTemplates.CubeGroup(model, materials, bad: true));
                    break;
                case VoxelKind.Bonus:
                    character ??= model;
                    templates.RegisterLazy(BONUS_PREFIX + model.Name, () => GroupTemplates.BonusGroup(model, materials));
                    break;
                case VoxelKind.Bomb:
                    bomb ??= model;
                    break;
            }
        }
        if (character != null) templates.RegisterLazy(VoxelPrefab.VISUAL_CHARACTER_PATH, () => GroupTemplates.VisualCharacter(character, materials));
        else GameLog.Error("world content: no bonus character model; bonus groups have no visuals");
        if (bomb != null) templates.RegisterLazy(BOMB_PATH, () => GroupTemplates.BombGroup(bomb, materials));
        else GameLog.Error("world content: no bomb model; there is no bomb group");
        MovingGroups.RegisterTemplates(templates, library, materials);
    }

    /// <summary>
    /// The group template paths <see cref="RegisterTemplates(TemplateLibrary, VoxelLibrary)"/> registers for a
    /// library's models, known without an engine: what the start-up check holds the piece sets to.
    /// </summary>
    public static HashSet<string> GroupPaths(VoxelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var paths = new HashSet<string>(StringComparer.Ordinal);
        bool bomb = false;
        foreach (var model in library.Models)
        {
            switch (model.Kind)
            {
                case VoxelKind.Good: paths.Add(GOOD_PREFIX + model.Name); break;
                case VoxelKind.Bonus: paths.Add(BONUS_PREFIX + model.Name); break;
                case VoxelKind.Bomb: bomb = true; break;
                case VoxelKind.Bad:
                    paths.Add(BAD_PREFIX + model.Name);
                    foreach (var motion in MovingGroups.All) paths.Add(MovingGroups.BadPath(model.Name, motion));
                    break;
            }
        }
        if (bomb)
        {
            paths.Add(BOMB_PATH);
            foreach (var motion in MovingGroups.All) paths.Add(MovingGroups.BombPath(motion));
        }
        return paths;
    }

    /// <summary>
    /// Builds the world into the scene being built (the active one): material list, camera with the shake,
    /// light and sky, the ground with the opening, and the hole at its start. Returns the hole.
    /// </summary>
    public static PlayerHole BuildWorld(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(scene, Engine.Current.Scenes.ActiveScene))
            throw new ArgumentException($"The world is built into the active scene, not '{scene.Name}'.", nameof(scene));
        WorldLayers.Define();
        HoleBuilder.MaterialList(Materials);
        HoleBuilder.CameraAndLight();
        var hole = HoleBuilder.Hole();
        HoleBuilder.Ground(hole.Transform);
        return hole;
    }

    private static void Use(VoxelLibrary library)
    {
        if (ReferenceEquals(s_library, library)) return;
        s_library = library;
        s_materials = new CubeMaterials(library);
        s_good.Clear();
        s_bad.Clear();
        s_bonus.Clear();
        foreach (var model in library.Models)
        {
            if (model.Kind == VoxelKind.Good) s_good.Add(GOOD_PREFIX + model.Name);
            else if (model.Kind == VoxelKind.Bad) s_bad.Add(BAD_PREFIX + model.Name);
            else if (model.Kind == VoxelKind.Bonus) s_bonus.Add(BONUS_PREFIX + model.Name);
        }
    }

    private static (List<string> good, List<string> bad, List<string> bonus, CubeMaterials materials) Ensure()
    {
        if (s_library == null) Use(VoxelLibrary.Default);
        return (s_good, s_bad, s_bonus, s_materials!);
    }
}
