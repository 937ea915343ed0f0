/*
 * Drives components through creation, enabling, disabling and destruction, and keeps the cached
 * active flag of objects in step with their parents and scene. Attach and RefreshActive turn
 * things on: creation runs once, on first activation, and enabling follows it. Destroy queues its
 * target with the engine, while DestroyImmediate works on the spot: disable hooks, then
 * destruction hooks, then unlinking and flagging. Hooks can change the hierarchy in the middle of
 * a walk, so walks go over a rented snapshot list and recheck state between steps.
 */
namespace Platform;

/// <summary>Activation, enabling and destruction of objects and components, with their hooks.</summary>
internal static class Lifecycle
{
    private static List<Component> RentScratch() => Engine.Current.LifecycleScratch.Rent();

    private static void ReturnScratch(List<Component> list) => Engine.Current.LifecycleScratch.Return(list);

    /// <summary>
    /// The owner and hook mask are set first, since Create and Enable read the mask. On an object
    /// that is not active in the hierarchy no hook runs here; m_created stays false and
    /// RefreshActive creates the component later.
    /// </summary>
    public static Component Attach(SceneObject obj, Component component)
    {
        if (obj.m_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{obj.Name}'.");
        component.m_sceneObject = obj;
        component.m_hooks = HookMask.For(component.GetType());
        obj.m_components.Add(component);
        if (obj.ActiveInHierarchy)
        {
            Create(component);
            // The creation hook may have disabled or destroyed the component or deactivated its
            // object, so all three are read again.
            if (component.Enabled && !component.m_destroyed && obj.ActiveInHierarchy) Enable(component);
        }
        return component;
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object and its subtree and runs the hooks.</summary>
    public static void RefreshActive(SceneObject obj)
    {
        bool nowActive = obj.ActiveSelf && !obj.m_destroyed && obj.ParentChainActive;
        // The cached flag is the previous state; when it already matches, no hook runs and the
        // subtree is not walked.
        if (nowActive == obj.m_activeInHierarchy) return;

        var list = RentScratch();
        try
        {
            if (nowActive)
            {
                // Flag the whole subtree first, then run the hooks, so a creation hook sees its siblings active.
                MarkActive(obj, list);
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    // An earlier hook in this loop can destroy or deactivate what still waits in
                    // the snapshot. Components a hook adds to an already flagged object are not in
                    // it; Attach runs their hooks itself.
                    if (c.m_destroyed || !c.m_sceneObject.ActiveInHierarchy) continue;
                    if (!c.m_created) Create(c);
                    if (c.Enabled && !c.m_destroyed && c.m_sceneObject.ActiveInHierarchy) Enable(c);
                }
            }
            else
            {
                MarkInactive(obj, list);
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    RoutineScheduler.StopAllOf(c);
                    Disable(c);
                }
            }
        }
        finally
        {
            ReturnScratch(list);
        }
    }

    /// <summary>
    /// Stops at a child that is itself switched off, leaving its whole branch inactive: with A on,
    /// B off under A and C on under B, only A is flagged and collected.
    /// </summary>
    private static void MarkActive(SceneObject obj, List<Component> collect)
    {
        if (!obj.ActiveSelf || obj.m_destroyed) return;
        obj.m_activeInHierarchy = true;
        collect.AddRange(obj.m_components);
        var children = obj.Transform.m_children;
        for (int i = 0; i < children.Count; i++) MarkActive(children[i].SceneObject, collect);
    }

    private static void MarkInactive(SceneObject obj, List<Component> collect)
    {
        if (!obj.m_activeInHierarchy) return;
        obj.m_activeInHierarchy = false;
        collect.AddRange(obj.m_components);
        var children = obj.Transform.m_children;
        for (int i = 0; i < children.Count; i++) MarkInactive(children[i].SceneObject, collect);
    }

    private static void Create(Component c)
    {
        // Set before the hook, so a hook that throws or causes a nested activation does not make
        // creation run twice.
        c.m_created = true;
        if (c.m_hooks.HasCreate) Safe.Call(c, static x => x.OnCreate(), "creation");
    }

    /// <summary>
    /// m_running makes a repeated call do nothing, and it is set before the hook so a nested call
    /// returns at once. Enabled is not checked here; Attach and RefreshActive test it first.
    /// </summary>
    public static void Enable(Component c)
    {
        if (c.m_running || c.m_destroyed) return;
        c.m_running = true;
        var engine = Engine.CurrentOrNull;
        engine?.Components.Register(c);
        if (c.m_hooks.HasEnable) Safe.Call(c, static x => x.OnEnable(), "enable");
    }

    public static void Disable(Component c)
    {
        if (!c.m_running) return;
        c.m_running = false;
        Engine.CurrentOrNull?.Components.Unregister(c);
        if (c.m_hooks.HasDisable) Safe.Call(c, static x => x.OnDisable(), "disable");
    }

    public static void Destroy(EngineObject? target)
    {
        if (!EngineObject.IsAlive(target)) return;
        var engine = Engine.CurrentOrNull;
        if (engine is null)
        {
            DestroyImmediate(target);
            return;
        }
        switch (target)
        {
            // The guard lets a target into the queue once; a second request matches no case and
            // does nothing.
            case SceneObject o when !o.m_destroyQueued:
                o.m_destroyQueued = true;
                engine.QueueDestroy(o);
                break;
            case Component c when !c.m_destroyQueued:
                c.m_destroyQueued = true;
                engine.QueueDestroy(c);
                break;
            case Transform t:
                Destroy(t.SceneObject);
                break;
        }
    }

    public static void DestroyImmediate(EngineObject? target)
    {
        if (!EngineObject.IsAlive(target)) return;
        switch (target)
        {
            case SceneObject o: DestroyObject(o); break;
            case Component c: DestroyComponent(c); break;
            case Transform t: DestroyObject(t.SceneObject); break;
        }
    }

    /// <summary>
    /// Hooks run while the component is still in its object's list and not yet flagged destroyed,
    /// so they can still reach its neighbours. A component that was never created gets no
    /// destruction hook.
    /// </summary>
    private static void DestroyComponent(Component c)
    {
        RoutineScheduler.StopAllOf(c);
        Disable(c);
        if (c.m_created && c.m_hooks.HasDestroy) Safe.Call(c, static x => x.OnDestroy(), "destruction");
        c.m_sceneObject.m_components.Remove(c);
        c.m_destroyed = true;
    }

    private static void DestroyObject(SceneObject obj)
    {
        // Leave the hierarchy's active state first so every running component sees its disable hook.
        var list = RentScratch();
        try
        {
            if (obj.m_activeInHierarchy)
            {
                MarkInactive(obj, list);
                for (int i = 0; i < list.Count; i++)
                {
                    RoutineScheduler.StopAllOf(list[i]);
                    Disable(list[i]);
                }
                list.Clear();
            }
            // Collected afresh, because the first pass left out inactive branches and its disable
            // hooks may have added components.
            CollectAll(obj, list);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                RoutineScheduler.StopAllOf(c);
                if (c.m_created && !c.m_destroyed && c.m_hooks.HasDestroy) Safe.Call(c, static x => x.OnDestroy(), "destruction");
                // Flagged right after its own hook, so a later component's hook no longer finds
                // this one through GetComponent but still finds those yet to come.
                c.m_destroyed = true;
            }
        }
        finally
        {
            ReturnScratch(list);
        }

        var parent = obj.Transform.Parent;
        if (parent is not null) parent.m_children.Remove(obj.Transform);
        else obj.m_scene?.m_roots.Remove(obj);
        obj.m_scene = null;
        // Objects are flagged only after the hooks have run, and the child links inside the
        // subtree are kept, which this walk needs.
        MarkDestroyed(obj);
    }

    private static void CollectAll(SceneObject obj, List<Component> collect)
    {
        collect.AddRange(obj.m_components);
        var children = obj.Transform.m_children;
        for (int i = 0; i < children.Count; i++) CollectAll(children[i].SceneObject, collect);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.m_destroyed = true;
        obj.m_activeInHierarchy = false;
        obj.Transform.m_destroyed = true;
        var children = obj.Transform.m_children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }
}

/// <summary>The lists activation and destruction walk with, one stack per engine: activation can nest (a hook activates another object).</summary>
internal sealed class LifecycleScratch
{
    private readonly Stack<List<Component>> m_free = new();

    /// <summary>
    /// A nested walk finds the outer walk's list gone from the stack and gets another, so nesting
    /// two deep uses two lists, both reused afterwards.
    /// </summary>
    public List<Component> Rent() => m_free.Count > 0 ? m_free.Pop() : new List<Component>(32);

    public void Return(List<Component> list)
    {
        // Emptied before pooling: renters rely on an empty list, and old entries would keep
        // destroyed components reachable.
        list.Clear();
        m_free.Push(list);
    }
}
