namespace Platform;

/// <summary>
/// Something a canvas draws in its rectangle (an image, a text). Graphics draw in hierarchy order:
/// parents before children, siblings in order, so later ones cover earlier ones. A graphic that is a
/// raycast target takes pointer input even when it draws nothing (alpha 0, or a graphic with no drawing).
/// </summary>
public abstract partial class Graphic : Component
{
    private Color m_color = Color.White;
    [NoClone] private RectTransform? m_rect;
    [NoClone] internal Color m_tint = Color.White; // set by a selectable's colour transition

    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>Whether pointer input can land on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (m_rect is null || m_rect.IsDestroyed) m_rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return m_rect;
        }
    }

    /// <summary>The colour drawn, before the canvas groups' alpha: the colour times a selectable's tint.</summary>
    public Color DrawColor => new(m_color.R * m_tint.R, m_color.G * m_tint.G, m_color.B * m_tint.B, m_color.A * m_tint.A);

    protected internal override void OnCreate()
    {
        _ = RectTransform;
    }

    /// <summary>Whether a point in canvas units is on this graphic for pointer input.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 canvasPoint) => RectTransform.CanvasRect.Contains(canvasPoint);

    internal virtual void Draw(UiRenderer renderer, float alpha)
    {
    }
}
