using System.Numerics;
using Platform;

/// <summary>Places one randomly chosen crowd at the finish when the level target is reached.</summary>
public sealed class EndSpawner : Component
{
    /// <summary>Alternative crowds.</summary>
    public SceneObject[] m_endPrefabs = Array.Empty<SceneObject>();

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

    public void GameplayEvents_RestartedGame()
    {
        if (m_people != null) Destroy(m_people);
        m_people = null;
    }
}
