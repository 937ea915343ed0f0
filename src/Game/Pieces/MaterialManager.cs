using Platform;

/// <summary>The scene's list of shared materials; cube visuals take theirs from it by name.</summary>
public sealed class MaterialManager : Component
{
    public Material[] m_matewriaList = Array.Empty<Material>();

    /// <summary>The manager of the scene, set on its creation.</summary>
    public static MaterialManager? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The first material of the list with exactly this name, or null.</summary>
    public Material? GetClLoserMateiral(string name)
    {
        var list = m_matewriaList;
        for (int i = 0; i < list.Length; i++)
            if (list[i] is { } m && m.Name == name) return m;
        return null;
    }
}
