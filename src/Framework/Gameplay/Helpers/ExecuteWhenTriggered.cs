using Platform;

namespace ZQGameplay;

/// <summary>Runs its wired calls whenever any collider enters its trigger.</summary>
public sealed class ExecuteWhenTriggered : Component
{
    // The scene-bound callbacks: method m_eventMethods[i] on m_eventTargets[i].
    public List<Component> m_eventTargets = new();
    public List<string> m_eventMethods = new();

    [NoClone] private readonly UiEvent m_events = new();

    /// <summary>Callbacks added in code.</summary>
    public UiEvent Events => m_events;

    public void AddPersistentListener(Component target, string method) => SceneCallbacks.Add(m_eventTargets, m_eventMethods, target, method);

    protected override void OnTriggerEnter(Collider other)
    {
        SceneCallbacks.Invoke(m_eventTargets, m_eventMethods);
        m_events.Invoke();
    }
}
