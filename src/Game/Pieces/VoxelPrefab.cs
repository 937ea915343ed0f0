using System.Numerics;
using Platform;

/// <summary>
/// One group of pieces on a track. Far away it is hidden; below z 130 light stand-ins without physics
/// (copies of the visual templates' meshes, drawn by the group's <see cref="MeshInstances"/>, no object each)
/// stand in for the pieces; below z 5 the real pieces take over; below z -25 the group is gone.
/// Groups holding a bomb show their real pieces at once. A group made of cubes alone is kept by the
/// <see cref="GroupPool"/> when it leaves and laid out again as a fresh clone of its template would stand.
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
    [NoClone] private MeshInstances? m_standIns;
    private static SceneObject? s_visualCubeModel;
    private static SceneObject? s_visualCharModel;
    [NoClone] private bool m_isBomb;
    [NoClone] private bool m_hasPhysics;

    // Kept for a group the pool lays out again: the track that owns it, and how its pieces stood when it was made.
    [NoClone] internal GroupPool? m_pool;
    [NoClone] internal SceneObject? m_template;
    [NoClone] internal VeggieSpawner? m_track;
    [NoClone] private PiecePose[] m_poses = Array.Empty<PiecePose>();
    [NoClone] private bool m_leaving;
    [NoClone] private int m_life;

    private readonly record struct PiecePose(Vector3 Position, Quaternion Rotation, int Layer);

    /// <summary>
    /// Shared by all groups to save a list per creation; it is emptied after each use so it holds
    /// no pieces of an earlier group.
    /// </summary>
    private static readonly List<WorldObject> s_scratch = new(128);

    public bool IsRendered => m_rendered;
    public bool HasPhysics => m_hasPhysics;
    public bool IsBomb => m_isBomb;
    public IReadOnlyList<WorldObject> Pieces => m_children;

    /// <summary>The pieces' light stand-ins, one per piece that has one, drawn while the group is shown and its pieces are off.</summary>
    public MeshInstances? StandIns => m_standIns;

    /// <summary>How many times the pool has laid this group out again; a reference kept from before names another group.</summary>
    public int Life => m_life;

    /// <summary>The group has left its track (destroyed, or back in the pool): what still holds it should let go.</summary>
    public bool HasLeft => m_leaving || !IsAlive(this);

    protected override void OnCreate()
    {
        // A template of an engine that has gone compares as destroyed; load it again then.
        if (s_visualCubeModel == null) s_visualCubeModel = Templates.Load(VISUAL_CUBE_PATH);
        if (s_visualCharModel == null) s_visualCharModel = Templates.Load(VISUAL_CHARACTER_PATH);
        GameplayEvents.AllCubesAteEvent += GameplayEvents_AllCubesAteEvent;

        SceneObject.GetComponentsInChildren(s_scratch);
        m_children = s_scratch.ToArray();
        s_scratch.Clear();
        m_poses = new PiecePose[m_children.Length];
        for (int i = 0; i < m_children.Length; i++)
        {
            var t = m_children[i].Transform;
            m_poses[i] = new PiecePose(t.LocalPosition, t.LocalRotation, m_children[i].SceneObject.Layer);
        }
        // The stand-ins are drawn by the group, not by an object and renderer each: a fresh group's largest cost.
        int standIns = 0;
        foreach (var piece in m_children)
            if (GetsVisual(piece)) standIns++;
        if (standIns > 0)
        {
            m_standIns = GetComponent<MeshInstances>().OrNull() ?? SceneObject.AddComponent<MeshInstances>();
            m_standIns.Reserve(standIns);
        }
        var materials = MaterialManager.Instance;
        foreach (var piece in m_children)
        {
            var pieceObject = piece.SceneObject;
            pieceObject.SetActive(false);
            if (m_isBonus)
            {
                if (s_visualCharModel != null) AddVisual(s_visualCharModel, piece, s_visualCharModel.GetComponent<MeshRenderer>().OrNull()?.SharedMaterial);
            }
            else if (piece.m_isBomb)
            {
                m_isBomb = true;
            }
            else if (s_visualCubeModel != null)
            {
                var source = pieceObject.GetComponent<MeshRenderer>();
                string name = source.OrNull()?.SharedMaterial?.Name.Replace(Material.INSTANCE_SUFFIX, "") ?? "";
                AddVisual(s_visualCubeModel, piece, materials.OrNull()?.GetClLoserMateiral(name));
            }
        }
    }

    private bool GetsVisual(WorldObject piece) =>
        m_isBonus ? s_visualCharModel != null : !piece.m_isBomb && s_visualCubeModel != null;

    // A stand-in stands where the piece does, beside it under the piece's parent, posed and sized as its model is.
    private void AddVisual(SceneObject model, WorldObject piece, Material? material)
    {
        var mesh = model.GetComponent<MeshRenderer>().OrNull()?.Mesh;
        var parent = piece.Transform.Parent;
        if (mesh == null || parent == null || m_standIns == null) return;
        var shape = model.Transform;
        m_standIns.Add(parent, mesh, material, parent.InverseTransformPoint(piece.Transform.Position), shape.LocalRotation, shape.LocalScale);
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
                        if (piece == null || piece.m_isBomb) continue;
                        piece.SceneObject.SetActive(true);
                        piece.TakeStartPosition();
                    }
                    SetVisualsActive(false);
                }
            }
            else if (z < REMOVE_Z)
            {
                PassBehind();
            }
        }
        else if (!m_rendered)
        {
            if (z < SHOW_Z && m_canRender)
            {
                m_rendered = true;
                for (int i = 0; i < m_children.Length; i++)
                {
                    if (m_children[i] == null) continue;
                    m_children[i].SceneObject.SetActive(true);
                    m_children[i].TakeStartPosition();
                }
            }
        }
        else if (z < REMOVE_Z)
        {
            PassBehind();
        }
    }

    // Behind the hole uneaten: a bomb that gets this far was dodged.
    private void PassBehind()
    {
        if (m_isBomb) BombPassed?.Invoke();
        Remove();
    }

    private void SetVisualsActive(bool active)
    {
        if (m_standIns != null) m_standIns.Visible = active;
    }

    public void GameplayEvents_AllCubesAteEvent() => m_canRender = false;

    /// <summary>
    /// Takes the group off its track as destroying it would (it goes at the end of the frame); the pool keeps
    /// a group it can lay out again.
    /// </summary>
    public void Remove()
    {
        if (m_leaving) return;
        if (m_pool != null && m_pool.Release(this))
        {
            m_leaving = true;
            return;
        }
        Destroy(SceneObject);
    }

    /// <summary>Back in the pool: it belongs to no track. It keeps listening for the target: rearming clears what that sets.</summary>
    internal void PutAway() => m_track = null;

    /// <summary>
    /// Puts the group back as a fresh clone of its template stands once made: hidden, its pieces riding where
    /// they were made, switched off and uncaught, its stand-ins off.
    /// Called while it waits inactive, before it is placed on a track.
    /// </summary>
    internal void Rearm()
    {
        m_leaving = false;
        m_rendered = false;
        m_canRender = true;
        m_hasPhysics = false;
        m_life++;
        for (int i = 0; i < m_children.Length; i++)
        {
            var piece = m_children[i];
            if (piece == null) continue;
            piece.SceneObject.SetActive(false);
            var pose = m_poses[i];
            piece.Rearm(pose.Position, pose.Rotation, pose.Layer);
        }
        SetVisualsActive(false);
    }

    /// <summary>
    /// The event is static and would otherwise keep a reference to the destroyed group.
    /// </summary>
    protected override void OnDestroy() => GameplayEvents.AllCubesAteEvent -= GameplayEvents_AllCubesAteEvent;
}
