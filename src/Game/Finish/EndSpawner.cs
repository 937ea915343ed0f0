using System.Numerics;
using Platform;

/// <summary>Places one randomly chosen crowd at the finish when the level target is reached.</summary>
public sealed class EndSpawner : Component
{
    /// <summary>Alternative crowds.</summary>
    public SceneObject[] m_endPrefabs = Array.Empty<SceneObject>();

    /// <summary>
    /// Template paths of the crowds, loaded into <see cref="m_endPrefabs"/> the first time a crowd is needed (when
    /// that is empty): a crowd is only seen at the finish, so building it need not hold up the first frame.
    /// </summary>
    public string[] m_endPrefabPaths = Array.Empty<string>();

    [NoClone] private SceneObject? m_people;

    /// <summary>The crowd of the current finish, or null.</summary>
    public SceneObject? People => m_people;

    protected override void OnCreate()
    {
        GameplayEvents.AllCubesAteEvent += GameplayEvents_AllCubesAteEvent;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.AllCubesAteEvent -= GameplayEvents_AllCubesAteEvent;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
    }

    public void GameplayEvents_AllCubesAteEvent()
    {
        if (m_endPrefabs.Length == 0 && m_endPrefabPaths.Length > 0) m_endPrefabs = LoadCrowds();
        if (m_endPrefabs.Length == 0)
        {
            GameLog.Error($"The crowd spawner '{Name}' has no crowds.");
            return;
        }
        var crowd = m_endPrefabs[GameRandom.Range(0, m_endPrefabs.Length)];
        if (crowd == null)
        {
            GameLog.Error($"The crowd spawner '{Name}' has an empty crowd slot.");
            return;
        }
        m_people = Instantiate(crowd, Transform);
        m_people.Transform.LocalPosition = Vector3.Zero;
    }

    private SceneObject[] LoadCrowds()
    {
        var crowds = new List<SceneObject>(m_endPrefabPaths.Length);
        foreach (var path in m_endPrefabPaths)
        {
            var crowd = Templates.Load(path);
            if (crowd != null) crowds.Add(crowd);
            else GameLog.Error($"The crowd spawner '{Name}' finds no crowd template '{path}'.");
        }
        return crowds.ToArray();
    }

    public void GameplayEvents_RestartedGame()
    {
        if (m_people != null) Destroy(m_people);
        m_people = null;
    }
}
