using Platform;

/// <summary>
/// One group of pieces on a track. Far away it is hidden; below z 130 light visual clones without physics
/// stand in for the pieces; below z 5 the real pieces take over; below z -25 the group is gone.
/// Groups holding a bomb show their real pieces at once.
/// </summary>
public sealed class VoxelPrefab : Component
{
    public const string VISUAL_CUBE_PATH = "Prefabs/Moveables/VisualCube";
    public const string VISUAL_CHARACTER_PATH = "Prefabs/Moveables/VisualCharacter";
    public const float SHOW_Z = 130f;
    public const float PHYSICS_Z = 5f;
    public const float REMOVE_Z = -25f;

    /// <summary>A bomb group passed behind the hole uneaten (the statistics count it).</summary>
    public static event BasicDelegate? BombPassed;

    public bool m_isBonus;
    [NoClone] private bool m_rendered;
    [NoClone] private bool m_canRender = true;
    [NoClone] private WorldObject[] m_children = Array.Empty<WorldObject>();
    [NoClone] private List<SceneObject> m_visuals = new();
    private static SceneObject? s_visualCubeModel;
    private static SceneObject? s_visualCharModel;
    [NoClone] private bool m_isBomb;
    [NoClone] private bool m_hasPhysics;

    private static readonly List<WorldObject> s_scratch = new(128);

    public bool IsRendered => m_rendered;
    public bool HasPhysics => m_hasPhysics;
    public bool IsBomb => m_isBomb;
    public IReadOnlyList<WorldObject> Pieces => m_children;
    public IReadOnlyList<SceneObject> Visuals => m_visuals;

    protected override void OnCreate()
    {
        // A template of an engine that has gone compares as destroyed; load it again then.
        if (s_visualCubeModel == null) s_visualCubeModel = Templates.Load(VISUAL_CUBE_PATH);
        if (s_visualCharModel == null) s_visualCharModel = Templates.Load(VISUAL_CHARACTER_PATH);
        GameplayEvents.AllCubesAteEvent += GameplayEvents_AllCubesAteEvent;

        SceneObject.GetComponentsInChildren(s_scratch);
        m_children = s_scratch.ToArray();
        s_scratch.Clear();
        m_visuals = new List<SceneObject>(m_children.Length);
        var materials = MaterialManager.Instance;
        foreach (var piece in m_children)
        {
            var pieceObject = piece.SceneObject;
            pieceObject.SetActive(false);
            if (m_isBonus)
            {
                if (s_visualCharModel != null) AddVisual(s_visualCharModel, piece);
            }
            else if (piece.m_isBomb)
            {
                m_isBomb = true;
            }
            else if (s_visualCubeModel != null)
            {
                var visual = AddVisual(s_visualCubeModel, piece);
                var source = pieceObject.GetComponent<MeshRenderer>();
                var target = visual.GetComponent<MeshRenderer>();
                if (target != null)
                {
                    string name = source.OrNull()?.SharedMaterial?.Name.Replace(Material.INSTANCE_SUFFIX, "") ?? "";
                    target.SharedMaterial = materials.OrNull()?.GetClLoserMateiral(name);
                }
            }
        }
    }

    private SceneObject AddVisual(SceneObject model, WorldObject piece)
    {
        var visual = Instantiate(model, piece.Transform.Parent);
        visual.Transform.Position = piece.Transform.Position;
        visual.SetActive(false);
        m_visuals.Add(visual);
        return visual;
    }

    protected override void Update() => CheckDistance();

    public void CheckDistance()
    {
        float z = Transform.Position.Z;
        if (!m_isBomb)
        {
            if (!m_rendered && m_canRender)
            {
                if (z < SHOW_Z)
                {
                    m_rendered = true;
                    SetVisualsActive(true);
                }
            }
            else if (!m_hasPhysics)
            {
                if (z < PHYSICS_Z)
                {
                    m_hasPhysics = true;
                    for (int i = 0; i < m_children.Length; i++)
                    {
                        var piece = m_children[i];
                        if (piece != null && !piece.m_isBomb) piece.SceneObject.SetActive(true);
                    }
                    SetVisualsActive(false);
                }
            }
            else if (z < REMOVE_Z)
            {
                Remove();
            }
        }
        else if (!m_rendered)
        {
            if (z < SHOW_Z && m_canRender)
            {
                m_rendered = true;
                for (int i = 0; i < m_children.Length; i++)
                    if (m_children[i] != null) m_children[i].SceneObject.SetActive(true);
            }
        }
        else if (z < REMOVE_Z)
        {
            Remove();
        }
    }

    private void Remove()
    {
        if (m_isBomb) BombPassed?.Invoke();
        Destroy(SceneObject);
    }

    private void SetVisualsActive(bool active)
    {
        for (int i = 0; i < m_visuals.Count; i++)
            if (m_visuals[i] != null) m_visuals[i].SetActive(active);
    }

    public void GameplayEvents_AllCubesAteEvent() => m_canRender = false;

    protected override void OnDestroy() => GameplayEvents.AllCubesAteEvent -= GameplayEvents_AllCubesAteEvent;
}
