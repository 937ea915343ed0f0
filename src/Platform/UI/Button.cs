namespace Platform;

/// <summary>A control that runs its click callbacks when pressed and released on it.</summary>
public sealed partial class Button : Selectable, IPointerClickHandler
{
    [NoClone] private readonly UiEvent m_onClick = new();
    private readonly List<Component> m_callTargets = new();
    private readonly List<string> m_callMethods = new();

    /// <summary>Callbacks added in code (not carried to clones).</summary>
    public UiEvent OnClick => m_onClick;

    /// <summary>Calls a method (no arguments) of a component on each click; carried to clones, pointing at the clone's component.</summary>
    public void AddPersistentListener(Component target, string method) => PersistentCalls.Add(m_callTargets, m_callMethods, target, method, null);

    public int PersistentListenerCount => m_callTargets.Count;

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the click callbacks as if clicked.</summary>
    public void Press()
    {
        PersistentCalls.Invoke(m_callTargets, m_callMethods, null, null);
        m_onClick.Invoke();
    }
}
