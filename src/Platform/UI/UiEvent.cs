namespace Platform;

/// <summary>
/// A list of callbacks a control runs (a button's click). Callbacks added in code belong to this
/// instance; clones of a template start with none (cloning warns once when a template holds some), so templates wire controls with persistent calls
/// (a component and a method name), which cloning points at the clone's components.
/// </summary>
public sealed class UiEvent : ICodeListeners
{
    private readonly CallbackList<Action> m_listeners = new("a UI event");

    public int Count => m_listeners.Count;

    /// <summary>The listeners as they are now, for tests and tools.</summary>
    public ReadOnlySpan<Action> Listeners => m_listeners.Snapshot;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    /// <summary>Runs the listeners as they were when it began, in order; one that throws is logged and the rest still run.</summary>
    public void Invoke() => m_listeners.Raise(static h => h());
}

/// <summary>Callbacks added in code, which a clone does not carry: the cloner warns when a template holds some.</summary>
internal interface ICodeListeners
{
    int Count { get; }
}

/// <summary>A list of callbacks that take one value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T> : ICodeListeners
{
    private readonly CallbackList<Action<T>> m_listeners = new("a UI event");

    public int Count => m_listeners.Count;

    /// <summary>The listeners as they are now, for tests and tools.</summary>
    public ReadOnlySpan<Action<T>> Listeners => m_listeners.Snapshot;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke(T value) => m_listeners.Raise(value, static (h, v) => h(v));
}
