namespace Platform;

/// <summary>Object hierarchies kept outside every scene under resource paths, cloned into scenes on demand.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, SceneObject> m_templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SceneObject>> m_factories = new(StringComparer.Ordinal);
    private readonly Queue<string> m_unbuilt = new(); // lazy paths in registration order, for BuildOnePending

    /// <summary>Registers a detached hierarchy as the template of a path (replacing any earlier one).</summary>
    public void Register(string path, SceneObject root)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(root);
        if (root.Scene is not null) throw new ArgumentException($"Template '{path}' must be built detached, outside every scene.", nameof(root));
        m_templates[path] = root;
        TypeCloner.Prepare(root);
    }

    /// <summary>Registers code that builds a template the first time its path is loaded.</summary>
    public void RegisterLazy(string path, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        m_factories[path] = build;
        m_templates.Remove(path);
        m_unbuilt.Enqueue(path);
    }

    /// <summary>
    /// Builds the next lazily registered template that nothing has loaded yet; false when none is left.
    /// Called once a frame while the game idles, so templates are ready before they are needed without
    /// standing in the way of the first frame.
    /// </summary>
    public bool BuildOnePending()
    {
        while (m_unbuilt.Count > 0)
        {
            string path = m_unbuilt.Dequeue();
            if (!m_factories.ContainsKey(path) || (m_templates.TryGetValue(path, out var t) && !t.IsDestroyed)) continue;
            Load(path);
            return true;
        }
        return false;
    }

    public bool Contains(string path) => m_templates.ContainsKey(path) || m_factories.ContainsKey(path);

    /// <summary>The template registered under a path, or null when there is none.</summary>
    public SceneObject? Load(string path)
    {
        if (path is null) return null;
        if (m_templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (m_factories.TryGetValue(path, out var build))
        {
            var built = build();
            Register(path, built);
            return built;
        }
        return null;
    }

    /// <summary>The component T on the root of a template, or null.</summary>
    public T? Load<T>(string path) where T : Component => Load(path)?.GetComponent<T>();

    public IEnumerable<string> Paths => m_templates.Keys.Concat(m_factories.Keys).Distinct();
}

/// <summary>Shortcuts to the running engine's template library.</summary>
public static class Templates
{
    public static SceneObject? Load(string path) => Engine.Current.Templates.Load(path);
    public static T? Load<T>(string path) where T : Component => Engine.Current.Templates.Load<T>(path);
    public static void Register(string path, SceneObject root) => Engine.Current.Templates.Register(path, root);
}
