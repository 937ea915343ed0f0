using System.Numerics;
using Platform;

/// <summary>
/// The finish structure. Once the level target is reached it clears the groups standing inside it and
/// travels toward the hole; when its circle has come close it stops and the hole rolls into the circle.
/// </summary>
public sealed class EndGoal : Component
{
    public const float STOP_Z = 10f;

    /// <summary>The finish circle; its world z decides when the structure stops.</summary>
    public SceneObject? m_circle;

    [NoClone] private readonly List<VoxelPrefab> m_voxelPrefabs = new();
    [NoClone] private bool m_isRunning;

    public bool IsRunning => m_isRunning;

    /// <summary>Groups inside the structure's trigger volume right now.</summary>
    public IReadOnlyList<VoxelPrefab> GroupsInside => m_voxelPrefabs;

    protected override void OnCreate()
    {
        GameplayEvents.AllCubesAteEvent += GameplayEvents_AllCubesAteEvent;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
    }

    protected override void OnStart()
    {
        if (m_circle == null) GameLog.Error($"The finish structure '{Name}' has no circle; it stops by its own position.");
    }

    protected override void OnDestroy()
    {
        GameplayEvents.AllCubesAteEvent -= GameplayEvents_AllCubesAteEvent;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var group = other.GetComponent<VoxelPrefab>();
        if (group != null && !m_voxelPrefabs.Contains(group)) m_voxelPrefabs.Add(group);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null)
        {
            // A group destroyed while inside leaves with a collider that is gone: drop every such entry.
            for (int i = m_voxelPrefabs.Count - 1; i >= 0; i--)
                if (m_voxelPrefabs[i] == null) m_voxelPrefabs.RemoveAt(i);
            return;
        }
        var group = other.GetComponent<VoxelPrefab>();
        if (group != null) m_voxelPrefabs.Remove(group);
    }

    protected override void Update()
    {
        if (!m_isRunning) return;
        float speed = GameManager.Instance.OrNull()?.CurrentMoveSpeed ?? 0f;
        Transform.Position += new Vector3(0f, 0f, -speed * Time.DeltaTime);
        float circleZ = m_circle != null ? m_circle.Transform.Position.Z : Transform.Position.Z;
        if (circleZ <= STOP_Z)
        {
            m_isRunning = false;
            GameManager.Instance.OrNull()?.Player.OrNull()?.MoveToEnd();
        }
    }

    public void GameplayEvents_AllCubesAteEvent()
    {
        m_isRunning = true;
        for (int i = 0; i < m_voxelPrefabs.Count; i++)
        {
            // A group its track has already destroyed compares as null and is skipped.
            var group = m_voxelPrefabs[i];
            if (group != null) group.Remove();
        }
        // The destroyed groups' exits arrive with colliders that no longer say what they were.
        m_voxelPrefabs.Clear();
    }

    public void GameplayEvents_RestartedGame()
    {
        m_isRunning = false;
        Transform.Position = Vector3.Zero;
    }
}
