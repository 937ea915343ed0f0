/*
 * Holds an object's identity, components and place in the scene tree, and answers component
 * lookups by walking its own list, its children or its parents. The tree links live in Transform,
 * which calls BeforeReparent and AfterReparent around a parent change so that root lists and
 * active state follow. m_activeSelf is the object's own switch, while m_activeInHierarchy caches
 * the result for the whole chain above it. Lifecycle.RefreshActive brings that cache up to date,
 * so it has to run after the switch, the parent or the scene changes. Lifecycle also attaches and
 * destroys components and runs their hooks.
 */
using System.Numerics;

namespace Platform;

/// <summary>An object in a scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private string m_name;
    internal readonly List<Component> m_components;
    private readonly Transform m_transform;
    private bool m_activeSelf = true;
    internal bool m_activeInHierarchy;
    internal Scene? m_scene; // set on roots only; children belong to their root's scene
    internal bool m_destroyQueued;
    private int m_layer;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "Object")
        : this(name, Engine.Current.Scenes.ActiveScene)
    {
    }

    /// <summary>Creates an object under a parent (keeping a local pose of identity).</summary>
    public SceneObject(string name, Transform parent)
        : this(name, (Scene?)null)
    {
        // The object starts without a scene, and AfterReparent, called from SetParent, activates
        // it if the parent is active. With a null parent SetParent returns at once and the object
        // stays detached.
        m_transform.SetParent(parent, false);
    }

    private SceneObject(string name, Scene? scene, int componentCapacity = 4)
    {
        m_name = name ?? string.Empty;
        m_components = new List<Component>(componentCapacity);
        m_transform = new Transform(this);
        if (scene is not null)
        {
            m_scene = scene;
            scene.m_roots.Add(this);
            // While SceneManager.Load is still building a scene IsLoaded is false, so new roots
            // start inactive and their hooks wait until the finished scene is activated.
            m_activeInHierarchy = scene.IsLoaded;
        }
    }

    /// <summary>Creates an object outside every scene: never active in the hierarchy until placed in one. Templates are built from these.</summary>
    public static SceneObject CreateDetached(string name) => new(name, (Scene?)null);

    internal static SceneObject CreateDetached(string name, int componentCapacity) => new(name, null, componentCapacity);

    public string Name
    {
        get => m_name;
        set => m_name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => m_layer;
        set
        {
            // The cast folds both bounds into one comparison: -1 becomes 4294967295 and fails the
            // same test as a value that is too large.
            if ((uint)value >= Layers.COUNT) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (m_layer == value) return;
            m_layer = value;
            Engine.CurrentOrNull?.OnLayerChanged(this);
        }
    }


    public Transform Transform => m_transform;
    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeInHierarchy && !m_destroyed;

    /// <summary>The scene this object's root lives in, or null for detached objects and templates.</summary>
    public Scene? Scene => m_transform.Root.SceneObject.m_scene;

    public bool CompareTag(string tag) => Tag == tag;

    public int ComponentCount => m_components.Count;
    public Component GetComponentAt(int index) => m_components[index];

    public void SetActive(bool value)
    {
        if (m_activeSelf == value || m_destroyed) return;
        // Stored before the refresh, which reads it. Under an inactive parent only this switch
        // changes and no hook runs; it takes effect when the parent becomes active.
        m_activeSelf = value;
        Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// One step up is enough, because the parent's cached flag already covers its own ancestors;
    /// parents must therefore be flagged before their children are asked. A root depends on its
    /// scene being loaded, and a detached object gets false.
    /// </summary>
    internal bool ParentChainActive =>
        m_transform.Parent is { } p ? p.SceneObject.m_activeInHierarchy : m_scene is not null && m_scene.IsLoaded;

    // ---- Components ------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)Lifecycle.Attach(this, new T());

    public Component AddComponent(Type type)
    {
        // Checked before creation so a wrong type fails with a clear message. The type also needs
        // a public parameterless constructor, or Activator throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return Lifecycle.Attach(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Returns the first match in list order, so T may be a base class or an interface. Destroyed
    /// components are skipped because destroying a whole object flags them but leaves them in the
    /// list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = m_components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it (depth first), active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole branch, since nothing below it can be active
        // either.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = m_transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Kept apart from the public method, which clears the list: recursing through that one would
    /// wipe the matches already gathered from parents and siblings.
    /// </summary>
    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) results.Add(t);
        var children = m_transform.m_children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object, not at its parent, and ignores the active state; the nearest match
    /// wins.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = m_transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- Hierarchy bookkeeping ------------------------------------------

    internal int RootSiblingIndex => m_scene is null ? 0 : m_scene.m_roots.IndexOf(this);

    internal void SetRootSiblingIndex(int index)
    {
        if (m_scene is null) return;
        var roots = m_scene.m_roots;
        roots.Remove(this);
        // The index is clamped against the list without this object: with four roots, int.MaxValue
        // becomes 3 and puts it last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), this);
    }

    /// <summary>
    /// Runs while the old parent is still linked, so a null parent here means the object is a root.
    /// Giving up the root entry keeps m_scene set on roots only.
    /// </summary>
    internal void BeforeReparent()
    {
        if (m_transform.Parent is null && m_scene is not null)
        {
            m_scene.m_roots.Remove(this);
            m_scene = null;
        }
    }

    /// <summary>
    /// Runs once the new parent is linked, so the refresh sees the new chain: moving from an active
    /// to an inactive parent disables the subtree, and a move that leaves the state unchanged runs
    /// no hook.
    /// </summary>
    internal void AfterReparent()
    {
        if (m_transform.Parent is null && m_scene is null && !m_destroyed && Engine.CurrentOrNull is { } engine)
        {
            // An object taken out from under a parent lands at the root of the active scene.
            m_scene = engine.Scenes.ActiveScene;
            m_scene.m_roots.Add(this);
        }
        Lifecycle.RefreshActive(this);
    }

    /// <summary>Moves a root object into a scene (detached objects become part of it).</summary>
    internal void PlaceInScene(Scene scene)
    {
        // Unparenting passes through AfterReparent, which may have put the object among the active
        // scene's roots; the removal below takes that entry out again, so it is never listed in
        // two scenes.
        if (m_transform.Parent is not null) m_transform.SetParent(null, true);
        m_scene?.m_roots.Remove(this);
        m_scene = scene;
        scene.m_roots.Add(this);
        Lifecycle.RefreshActive(this);
    }

    public override string ToString() => m_name;

    // ---- Static helpers --------------------------------------------------

    public static void Destroy(EngineObject? obj) => Lifecycle.Destroy(obj);

    /// <summary>
    /// Runs the hooks and unlinks the target before returning, whereas Destroy leaves that to the
    /// engine's queue while an engine is running.
    /// </summary>
    public static void DestroyImmediate(EngineObject? obj) => Lifecycle.DestroyImmediate(obj);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Cloner.Instantiate(original, position, rotation, parent, true);

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Engine.Current.Cloner.Instantiate(original, null, null, parent, false);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => Engine.Current.Scenes.KeepAcrossLoads(obj);
}
