using Platform;

/// <summary>One level's piece set: the good-group templates its GOOD runs draw from.</summary>
[Serializable]
public sealed class LevelData
{
    public List<SceneObject> m_chunkVegetables = new();

    public LevelData()
    {
    }

    public LevelData(IEnumerable<SceneObject> groups) => m_chunkVegetables.AddRange(groups);
}
