using Platform;

/// <summary>Fires its wired calls when an animation event or a control calls <see cref="PropagateEvent"/>.</summary>
public sealed class EventPropagator : Component
{
    public List<Component> m_eventTargets = new();
    public List<string> m_eventMethods = new();

    [NoClone] private readonly UiEvent m_event = new();

    /// <summary>Callbacks added in code.</summary>
    public UiEvent Event => m_event;

    public void AddPersistentListener(Component target, string method) => SceneCallbacks.Add(m_eventTargets, m_eventMethods, target, method);

    public void PropagateEvent()
    {
        SceneCallbacks.Invoke(m_eventTargets, m_eventMethods);
        m_event.Invoke();
    }
}
