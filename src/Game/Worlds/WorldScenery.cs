using System.Numerics;
using Platform;

/// <summary>
/// The props beside the lane that give the current world its look: two rows each side, built from the world's
/// voxel models when the world changes (at a spawn), moving toward the hole with the tracks while a run is on and
/// wrapping round to the far end once they pass behind the camera. Placed by a fixed pattern, never by the shared
/// random generator, so seeded runs lay out the same tracks whatever the scenery.
/// </summary>
public sealed class WorldScenery : Component
{
    /// <summary>Side of one voxel of a prop, in world units.</summary>
    public const float CELL = 0.5f;
    /// <summary>Props stand from just behind the camera's sight to beyond the far end of what it shows.</summary>
    public const float NEAR_Z = -30f, FAR_Z = 230f;
    private const float INNER_SPACING = 13f, OUTER_SPACING = 17f;
    // Just outside the kerbs (the lane is 7 wide), and a second row further out.
    private const float INNER_X = 4.3f, OUTER_X = 8.5f;

    private static readonly Dictionary<VoxelModel, Mesh> s_meshes = new();

    [NoClone] private readonly List<Transform> m_props = new();
    [NoClone] private GameWorld? m_world;
    [NoClone] private bool m_running;

    /// <summary>The world whose props stand now (null before the first spawn, or without worlds).</summary>
    public GameWorld? World => m_world;

    /// <summary>The props standing now.</summary>
    public IReadOnlyList<Transform> Props => m_props;

    protected override void OnCreate()
    {
        GameplayEvents.RecolourEvent += GameplayEvents_RecolourEvent;
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.RecolourEvent -= GameplayEvents_RecolourEvent;
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
    }

    // The first spawn recolours before this object comes up.
    protected override void OnStart() => Refresh();

    private void GameplayEvents_RecolourEvent() => Refresh();

    private void GameplayEvents_GameStarted() => m_running = true;

    private void GameplayEvents_RestartedGame() => m_running = false;

    protected override void Update()
    {
        if (!m_running || m_props.Count == 0) return;
        float step = (GameManager.Instance.OrNull()?.CurrentMoveSpeed ?? 0f) * Time.DeltaTime;
        if (step == 0f) return;
        float span = FAR_Z - NEAR_Z;
        foreach (var prop in m_props)
        {
            var p = prop.Position;
            p.Z -= step;
            if (p.Z < NEAR_Z) p.Z += span;
            prop.Position = p;
        }
    }

    /// <summary>Puts up the current level's world, if it is not the one standing.</summary>
    public void Refresh()
    {
        var palettes = Engine.Current.Scenes.FindActiveComponent<ProjectPaletteManager>();
        var world = palettes == null ? null : palettes.GetWorld(Recolour.Level);
        if (ReferenceEquals(world, m_world)) return;
        m_world = world;
        foreach (var prop in m_props) Destroy(prop.SceneObject);
        m_props.Clear();
        if (world == null) return;
        var models = new List<VoxelModel>();
        foreach (var name in world.Props)
        {
            if (VoxelLibrary.Default.TryGet(name, out var model) && model.Kind == VoxelKind.Prop) models.Add(model);
            else GameLog.Error($"The world {world.Name} names the prop '{name}', which is no voxel model of kind prop.");
        }
        if (models.Count == 0) return;
        int n = 0;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            Row(models, side, INNER_X, 0.6f, INNER_SPACING, 0f, ref n);
            Row(models, side, OUTER_X, 3f, OUTER_SPACING, OUTER_SPACING / 2f, ref n);
        }
    }

    private void Row(List<VoxelModel> models, float side, float x, float wobble, float spacing, float offset, ref int n)
    {
        for (float z = NEAR_Z + offset; z < FAR_Z; z += spacing, n++)
        {
            uint h = Hash(n);
            var model = models[(int)(h % (uint)models.Count)];
            var obj = new SceneObject(model.Name, Transform);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshOf(model);
            renderer.SharedMaterial = WorldContent.Materials.VertexColoured;
            float along = ((h >> 8) & 0xFF) / 255f;
            float across = ((h >> 16) & 0xFF) / 255f;
            obj.Transform.Position = new Vector3(side * (x + across * wobble + model.Size.X * CELL / 2f), model.Size.Y * CELL / 2f, z + (along - 0.5f) * spacing * 0.4f);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((h >> 24) & 3) * MathF.PI / 2f);
            m_props.Add(obj.Transform);
        }
    }

    private static uint Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return h;
    }

    private static Mesh MeshOf(VoxelModel model)
    {
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue(model, out var mesh)) return mesh;
            var grid = new VoxelGrid(model.Size.X, model.Size.Y, model.Size.Z);
            foreach (var c in model.Cells) grid.Set(c.X, c.Y, c.Z, c.Color);
            mesh = VoxelMesh.Build(grid, CELL, "Prop_" + model.Name);
            s_meshes[model] = mesh;
            return mesh;
        }
    }
}
