namespace Platform;

/// <summary>
/// Base of the controls a press selects (button, toggle, slider). Tints its target graphic while pressed
/// or not interactable; a control is interactable when it and every canvas group above it are.
/// </summary>
public abstract partial class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [NoClone] private bool m_pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state (usually its background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer now.</summary>
    public bool IsPressed => m_pressed;

    /// <summary>Interactable, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        m_pressed = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    public virtual void OnPointerDown(PointerEventData data)
    {
        m_pressed = IsInteractable();
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        m_pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        TargetGraphic ??= GetComponent<Graphic>(); // the graphic may have been added after the control
        if (TargetGraphic is not { } g || g.IsDestroyed) return;
        g.m_tint = !IsInteractable() ? DisabledColor : m_pressed ? PressedColor : NormalColor;
    }
}
