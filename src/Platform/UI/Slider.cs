/*
 * Turns a pointer position into a number and shows it by moving anchors. Presses and drags go
 * through FollowPointer to NormalizedValue and on to Set, where range changes and direct
 * assignments also end. Set limits the value, moves the fill and handle, and raises the event only
 * when the value changed and the caller asked for notification.
 */
using System.Numerics;

namespace Platform;

/// <summary>A control that picks a value in a range by pressing or dragging along it, left to right.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float m_min;
    private float m_max = 1f;
    private float m_value;
    [NoClone] private readonly UiEvent<float> m_onValueChanged = new();

    /// <summary>Stretched from the left edge to the value (anchor max x follows the value).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors' x follow the value).</summary>
    public RectTransform? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => m_min;
        // Re-limits the current value without raising the event: with a maximum of 10, a new
        // minimum of 3 turns 1 into 3.
        set { m_min = value; Set(m_value, false); }
    }

    public float MaxValue
    {
        get => m_max;
        set { m_max = value; Set(m_value, false); }
    }

    public float Value
    {
        get => m_value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => m_max == m_min ? 0f : (m_value - m_min) / (m_max - m_min);
        set => Value = m_min + (m_max - m_min) * Math.Clamp(value, 0f, 1f);
    }

    public UiEvent<float> OnValueChanged => m_onValueChanged;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) FollowPointer(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) FollowPointer(data.Position);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    private void FollowPointer(Vector2 canvasPoint)
    {
        var r = GetComponent<RectTransform>()?.CanvasRect;
        // With no positive width there is nothing to divide by, so the value stays as it was.
        if (r is not { Width: > 0 } rect) return;
        NormalizedValue = (canvasPoint.X - rect.X) / rect.Width;
    }

    private void Set(float value, bool notify)
    {
        // Ordering the bounds lets a range run backwards: from 10 to 0, a value of 2.5 sits at
        // 0.75.
        float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // An equal value still needs a redraw after a range change: 5 sits at 0.5 of 0..10 but at
        // 0.25 of 0..20.
        if (v == m_value) { UpdateVisuals(); return; }
        m_value = v;
        UpdateVisuals();
        // Runs last, so listeners already read the new value and anchors.
        if (notify) m_onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is { } fill && !fill.IsDestroyed)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(n, fill.AnchorMax.Y);
        }
        if (HandleRect is { } handle && !handle.IsDestroyed)
        {
            handle.AnchorMin = new Vector2(n, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(n, handle.AnchorMax.Y);
        }
    }
}
