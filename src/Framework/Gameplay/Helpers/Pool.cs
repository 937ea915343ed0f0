using Platform;

namespace ZQGameplay;

/// <summary>
/// Reusable clones of a template component. Only idle elements are tracked: one handed out belongs to the
/// caller until it is returned. Returned elements come out again oldest first.
/// </summary>
public sealed class Pool
{
    private readonly Queue<Component> m_elements = new();
    // The same elements as the queue, to know one that is already back.
    private readonly HashSet<Component> m_idle = new(ReferenceEqualityComparer.Instance);
    private readonly Component m_prefab;
    private readonly bool m_dynamicSize;
    private readonly Transform? m_defaultParent;
    private int m_created;

    public Pool(bool dynamicSize, Component template, int initialSize, Transform? defaultParent)
    {
        ArgumentNullException.ThrowIfNull(template);
        m_dynamicSize = dynamicSize;
        m_prefab = template;
        m_defaultParent = defaultParent;
        for (int i = 0; i < initialSize; i++)
        {
            var element = Create();
            element.Transform.SetParent(m_defaultParent, false);
            element.SceneObject.SetActive(false);
            m_elements.Enqueue(element);
            m_idle.Add(element);
        }
    }

    /// <summary>Idle elements waiting in the queue.</summary>
    public int IdleCount => m_elements.Count;

    /// <summary>Clones made over the pool's life.</summary>
    public int CreatedCount => m_created;

    public T? GetElement<T>() where T : Component => GetElement<T>(m_defaultParent, true);

    /// <summary>The oldest idle element (a new clone when empty and dynamic; null when empty and fixed), placed and activated.</summary>
    public T? GetElement<T>(Transform? newParent, bool worldPositionStays) where T : Component
    {
        if (newParent == null) newParent = m_defaultParent;
        Component element;
        if (m_elements.Count > 0)
        {
            element = m_elements.Dequeue();
            m_idle.Remove(element);
        }
        else if (m_dynamicSize)
        {
            element = Create();
            element.Transform.SetParent(m_defaultParent, true);
        }
        else
        {
            return null;
        }
        element.Transform.SetParent(newParent, worldPositionStays);
        element.SceneObject.SetActive(true);
        return element as T;
    }

    public void ReturnElement(Component component)
    {
        if (component == null) return;
        // Queued twice, one element would be handed to two callers.
        if (!m_idle.Add(component))
        {
            GameLog.Error($"Pool of '{m_prefab.SceneObject.Name}': '{component.SceneObject.Name}' was returned while already back; the second return is refused");
            return;
        }
        component.Transform.SetParent(m_defaultParent, true);
        m_elements.Enqueue(component);
        component.SceneObject.SetActive(false);
    }

    /// <summary>Destroys every idle element's scene object (the component alone would leave empty objects behind).</summary>
    public void Clear()
    {
        while (m_elements.Count > 0)
        {
            var element = m_elements.Dequeue();
            m_idle.Remove(element);
            if (element != null) SceneObject.Destroy(element.SceneObject);
        }
    }

    private Component Create()
    {
        // A clone is as active as its template: an active template's clones run their creation hooks here,
        // before the constructor deactivates them; keep the template inactive to make them wait until handed out.
        var so = Component.Instantiate(m_prefab.SceneObject, m_defaultParent);
        so.Name = m_prefab.SceneObject.Name;
        m_created++;
        var type = m_prefab.GetType();
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.GetComponentAt(i);
            if (c.GetType() == type) return c;
        }
        throw new InvalidOperationException($"the clone of {m_prefab} has no {type.Name}");
    }
}
