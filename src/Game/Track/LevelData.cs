using Platform;

/// <summary>One level's piece set: the good-group templates its GOOD runs draw from, and the bad groups and bombs its BAD and BOMB lines draw from.</summary>
[Serializable]
public sealed class LevelData
{
    public List<SceneObject> m_chunkVegetables = new();

    /// <summary>Empty: the track's own bad group.</summary>
    public List<SceneObject> BadGroups { get; set; } = new();

    /// <summary>Empty: the track's own bomb group.</summary>
    public List<SceneObject> BombGroups { get; set; } = new();

    public LevelData()
    {
    }

    public LevelData(IEnumerable<SceneObject> groups) => m_chunkVegetables.AddRange(groups);
}
