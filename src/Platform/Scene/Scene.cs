namespace Platform;

/// <summary>A named set of root objects, built by code and loaded or unloaded as a whole.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> m_roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => m_roots.Count;
    public SceneObject GetRoot(int index) => m_roots[index];

    /// <summary>Copies the root objects into a caller's list.</summary>
    public void GetRoots(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(m_roots);
    }

    public override string ToString() => Name;
}

public enum SceneLoadMode
{
    /// <summary>Unload every loaded scene (objects kept across loads stay), then load.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
