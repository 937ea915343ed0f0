namespace Platform;

/// <summary>
/// A list of callbacks a control runs (a button's click). Callbacks added in code belong to this
/// instance; clones of a template start with none, so templates wire controls with persistent calls
/// (a component and a method name), which cloning points at the clone's components.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> m_listeners = new();
    private Action[] m_snapshot = Array.Empty<Action>();
    private bool m_changed;

    public int Count => m_listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
        m_changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (m_listeners.Remove(listener)) m_changed = true;
    }

    public void RemoveAllListeners()
    {
        m_listeners.Clear();
        m_changed = true;
    }

    /// <summary>Runs every listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        // A listener may add or remove listeners; run the list as it was.
        if (m_changed)
        {
            m_snapshot = m_listeners.ToArray();
            m_changed = false;
        }
        var list = m_snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                GameLog.Exception("a UI callback", e);
            }
        }
    }
}

/// <summary>A list of callbacks that take one value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> m_listeners = new();
    private Action<T>[] m_snapshot = Array.Empty<Action<T>>();
    private bool m_changed;

    public int Count => m_listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
        m_changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (m_listeners.Remove(listener)) m_changed = true;
    }

    public void RemoveAllListeners()
    {
        m_listeners.Clear();
        m_changed = true;
    }

    public void Invoke(T value)
    {
        if (m_changed)
        {
            m_snapshot = m_listeners.ToArray();
            m_changed = false;
        }
        var list = m_snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i](value);
            }
            catch (Exception e)
            {
                GameLog.Exception("a UI callback", e);
            }
        }
    }
}
