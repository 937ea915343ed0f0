namespace Platform;

/// <summary>
/// A "tap anywhere" control: it acts the moment it is pressed, not on release, so a press that goes on holding
/// is one touch with whatever the game does with a hold. The hold key (Space on the desktop) presses it too,
/// wherever the mouse rests, as long as nothing that takes the pointer covers it.
/// </summary>
public sealed partial class TapArea : Selectable
{
    [NoClone] private readonly UiEvent m_onPress = new();
    private readonly List<Component> m_callTargets = new();
    private readonly List<string> m_callMethods = new();

    /// <summary>
    /// A press held on after this area's press still holds for the game (<see cref="Input.Holding"/>): for a
    /// "tap to start" whose press is also the first hold. Otherwise the press is the area's alone.
    /// </summary>
    public bool LetsHoldThrough { get; set; }

    /// <summary>Callbacks added in code (not carried to clones).</summary>
    public UiEvent OnPress => m_onPress;

    /// <summary>Calls a method (no arguments) of a component on each press; carried to clones, pointing at the clone's component.</summary>
    public void AddPersistentListener(Component target, string method) => PersistentCalls.Add(m_callTargets, m_callMethods, target, method, null);

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the press callbacks as if pressed.</summary>
    public void Press()
    {
        PersistentCalls.Invoke(m_callTargets, m_callMethods, null, null);
        m_onPress.Invoke();
    }
}
