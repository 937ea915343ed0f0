namespace Platform;

/// <summary>Scenes built by code: registration by name, single and additive loads, unloads, and the objects kept across loads.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> m_builders = new(StringComparer.Ordinal);
    private readonly List<Scene> m_loaded = new();
    private readonly Scene m_keep = new("KeptAcrossLoads") { IsLoaded = true };
    private Scene m_active;

    internal SceneManager()
    {
        // Code that creates objects before any scene is loaded puts them here.
        m_active = new Scene("Untitled") { IsLoaded = true };
        m_loaded.Add(m_active);
    }

    /// <summary>The scene new root objects go into.</summary>
    public Scene ActiveScene => m_active;

    public int LoadedCount => m_loaded.Count;
    public Scene GetLoaded(int index) => m_loaded[index];

    /// <summary>Registers a scene's build code under a name; registering a name again replaces it.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        m_builders[name] = build;
    }

    public bool IsRegistered(string name) => m_builders.ContainsKey(name);

    public Scene? GetLoadedScene(string name)
    {
        foreach (var s in m_loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Loads a registered scene; returns null (and logs) when no scene has that name.</summary>
    public Scene? Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!m_builders.TryGetValue(name, out var build))
        {
            GameLog.Error($"Scene '{name}' is not registered.");
            return null;
        }
        if (mode == SceneLoadMode.Single)
        {
            for (int i = m_loaded.Count - 1; i >= 0; i--) UnloadScene(m_loaded[i], replaceActive: false);
        }
        var scene = new Scene(name);
        m_loaded.Add(scene);
        var previous = m_active;
        m_active = scene;
        // Build while the scene is not yet loaded, so every object activates together once it is.
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            GameLog.Exception($"building scene '{name}'", e);
        }
        scene.IsLoaded = true;
        ActivateRoots(scene);
        if (mode == SceneLoadMode.Additive && previous.IsLoaded) m_active = previous;
        return scene;
    }

    /// <summary>Unloads a loaded scene by name, destroying its objects; false when it is not loaded.</summary>
    public bool Unload(string name)
    {
        var scene = GetLoadedScene(name);
        if (scene is null) return false;
        UnloadScene(scene);
        return true;
    }

    /// <summary>Unloads this very scene (several of one name may be loaded); false when it is not loaded.</summary>
    public bool Unload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !m_loaded.Contains(scene)) return false;
        UnloadScene(scene);
        return true;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !m_loaded.Contains(scene)) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        m_active = scene;
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.m_destroyed) return;
        if (obj.Transform.Parent is not null)
        {
            GameLog.Warning($"'{obj.Name}' is kept across loads only as a root object; it stays under its parent.");
            return;
        }
        if (ReferenceEquals(obj.m_scene, m_keep)) return;
        obj.m_scene?.m_roots.Remove(obj);
        obj.m_scene = m_keep;
        m_keep.m_roots.Add(obj);
    }

    internal bool IsKeptAcrossLoads(SceneObject obj) => ReferenceEquals(obj.Transform.Root.SceneObject.m_scene, m_keep);

    private void UnloadScene(Scene scene, bool replaceActive = true)
    {
        var roots = scene.m_roots.ToArray();
        foreach (var r in roots) Lifecycle.DestroyImmediate(r);
        scene.m_roots.Clear();
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        if (ReferenceEquals(m_active, scene) && replaceActive)
        {
            m_active = m_loaded.Count > 0 ? m_loaded[^1] : NewEmptyActive();
        }
    }

    private Scene NewEmptyActive()
    {
        var s = new Scene("Untitled") { IsLoaded = true };
        m_loaded.Add(s);
        return s;
    }

    private static void ActivateRoots(Scene scene)
    {
        var roots = scene.m_roots.ToArray();
        foreach (var r in roots) Lifecycle.RefreshActive(r);
    }

    /// <summary>First enabled component whose type is exactly T on an active object of any loaded scene.</summary>
    public T? FindActiveComponent<T>() where T : Component => (T?)FindActiveComponent(typeof(T));

    public Component? FindActiveComponent(Type exactType)
    {
        // Indexed, not through AllScenes: singletons and tools call this often, and an iterator allocates.
        for (int s = 0; s <= m_loaded.Count; s++)
        {
            var scene = SceneAt(s);
            var roots = scene.m_roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindIn(roots[i], exactType);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Every enabled component assignable to T on active objects of the loaded scenes.</summary>
    public void FindActiveComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        // Indexed, with a scratch list kept per type: the hints and the built-in player call this every few frames,
        // and a fresh list grown to the hundred groups on the tracks was most of what steady play allocated.
        var scratch = Scratch<T>.List ??= new List<T>();
        for (int s = 0; s <= m_loaded.Count; s++)
        {
            var roots = SceneAt(s).m_roots;
            for (int i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(scratch);
                for (int k = 0; k < scratch.Count; k++)
                    if (scratch[k] is Component { Enabled: true }) results.Add(scratch[k]);
            }
        }
        scratch.Clear();
    }

    private static class Scratch<T>
    {
        [ThreadStatic] public static List<T>? List;
    }

    /// <summary>Number of live objects in the loaded scenes (and those kept across loads).</summary>
    public int CountObjects()
    {
        int n = 0;
        for (int s = 0; s <= m_loaded.Count; s++)
        {
            var roots = SceneAt(s).m_roots;
            for (int i = 0; i < roots.Count; i++) n += Count(roots[i]);
        }
        return n;
    }

    // The loaded scenes, then the scene of objects kept across loads.
    private Scene SceneAt(int index) => index < m_loaded.Count ? m_loaded[index] : m_keep;

    private static int Count(SceneObject o)
    {
        int n = 1;
        var children = o.Transform.m_children;
        for (int i = 0; i < children.Count; i++) n += Count(children[i].SceneObject);
        return n;
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in m_loaded) yield return s;
        yield return m_keep;
    }

    private static Component? FindIn(SceneObject obj, Type exactType)
    {
        if (!obj.ActiveInHierarchy) return null;
        foreach (var c in obj.m_components)
            if (c.GetType() == exactType && c.Enabled && !c.m_destroyed) return c;
        var children = obj.Transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].SceneObject, exactType);
            if (found is not null) return found;
        }
        return null;
    }

    internal void DestroyEverything()
    {
        foreach (var s in AllScenes().ToArray())
        {
            foreach (var r in s.m_roots.ToArray()) Lifecycle.DestroyImmediate(r);
            s.m_roots.Clear();
        }
    }
}
