using System.Collections;
using System.Numerics;

namespace Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time the object is active in the hierarchy (at once for a component added to an active object). Other objects of the same activation already exist and are active, but may not have been created yet.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object.</item>
/// <item><see cref="OnStart"/>: once, just before the component's first fixed or frame update.</item>
/// <item><see cref="FixedUpdate"/> (every 0.02 s step), <see cref="Update"/> and <see cref="LateUpdate"/> (every frame) while enabled.</item>
/// <item><see cref="OnDisable"/>: when the component or its object stops being active.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which the component or its object was destroyed, if it was ever created.</item>
/// </list>
/// Trigger, pause and quit notifications arrive on enabled components of active objects.
/// </summary>
public abstract class Component : EngineObject
{
    [NoClone] internal SceneObject m_sceneObject = null!;
    [NoClone] internal bool m_created;
    [NoClone] internal bool m_started;
    [NoClone] internal bool m_running; // OnEnable has run and OnDisable has not
    [NoClone] internal bool m_pendingStart;
    [NoClone] internal bool m_destroyQueued;
    [NoClone] internal int m_updateIndex = -1;
    [NoClone] internal int m_fixedIndex = -1;
    [NoClone] internal int m_lateIndex = -1;
    [NoClone] internal List<Routine>? m_routines;
    [NoClone] internal HookMask m_hooks; // set when the component is attached to an object
    private bool m_enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => m_sceneObject;
    /// <summary>The object's transform.</summary>
    public Transform Transform => m_sceneObject.Transform;
    public string Name => m_sceneObject.Name;

    /// <summary>Whether this component takes part; a disabled component gets no updates.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_destroyed || m_sceneObject is null || !m_created) return;
            if (value && m_sceneObject.ActiveInHierarchy) Lifecycle.Enable(this);
            else if (!value) Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_enabled && !m_destroyed && m_sceneObject is not null && m_sceneObject.ActiveInHierarchy;

    // ---- Lifecycle hooks -------------------------------------------------

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }

    /// <summary>
    /// Has <see cref="OnStart"/> run again the next time the component is enabled on an active object, as it runs
    /// for a fresh clone: for objects kept switched off and laid out again. Only while it is not running.
    /// </summary>
    public void StartAgainWhenEnabled()
    {
        if (m_running) throw new InvalidOperationException($"'{GetType().Name}' on '{m_sceneObject?.Name}' is running: it can start again only while switched off.");
        m_started = false;
    }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- Lookup ----------------------------------------------------------

    public T? GetComponent<T>() where T : class => m_sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => m_sceneObject.GetComponentInParent<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => m_sceneObject.GetComponentsInChildren(results, includeInactive);
    public bool CompareTag(string tag) => m_sceneObject.Tag == tag;

    // ---- Routines --------------------------------------------------------

    /// <summary>Starts a routine on this component; its first step runs before this call returns.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>Stops the routine of this handle if it still runs; a stale handle stops nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => Engine.Current.Routines.Stop(handle);

    public void StopAllRoutines() => RoutineScheduler.StopAllOf(this);

    // ---- Objects ---------------------------------------------------------

    /// <summary>Destroys an object or component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => Lifecycle.Destroy(obj);

    /// <summary>Destroys an object or component at once, running its hooks now.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Lifecycle.DestroyImmediate(obj);

    /// <summary>Clones an object or a template (see the cloning rules on <see cref="CloneRules"/>); the clone is created and enabled before this returns, and starts in the next pending-starts pass.</summary>
    public static SceneObject Instantiate(SceneObject original) => Engine.Current.Cloner.Instantiate(original, null, null, null, false);

    public static SceneObject Instantiate(SceneObject original, Transform? parent) => Engine.Current.Cloner.Instantiate(original, null, null, parent, false);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Cloner.Instantiate(original, position, rotation, parent, true);

    /// <summary>Clones the object a component sits on and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        return Engine.Current.Cloner.InstantiateComponent(original, parent);
    }

    public override string ToString() => m_sceneObject is null ? GetType().Name : $"{m_sceneObject.Name} ({GetType().Name})";
}
