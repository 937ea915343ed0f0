namespace Platform;

/// <summary>An on/off control: a click flips it; its checkmark graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn = true;
    [NoClone] private readonly UiEvent<bool> m_onValueChanged = new();
    private readonly List<Component> m_callTargets = new();
    private readonly List<string> m_callMethods = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, true);
    }

    /// <summary>Callbacks added in code, told the new state (not carried to clones).</summary>
    public UiEvent<bool> OnValueChanged => m_onValueChanged;

    /// <summary>Calls a method of a component on each change, with the new state if it takes a bool; carried to clones.</summary>
    public void AddPersistentListener(Component target, string method) => PersistentCalls.Add(m_callTargets, m_callMethods, target, method, typeof(bool));

    /// <summary>Sets the state without running the callbacks.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !m_isOn;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        ShowCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value) return;
        m_isOn = value;
        ShowCheckmark();
        if (!notify) return;
        PersistentCalls.Invoke(m_callTargets, m_callMethods, value, typeof(bool));
        m_onValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { } c && !c.IsDestroyed) c.Enabled = m_isOn;
    }
}
