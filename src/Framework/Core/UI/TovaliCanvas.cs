using System.Numerics;
using Platform;

namespace ZQCore.UI;

/// <summary>Fits a canvas rectangle to the safe area (on the desktop, the window's game view) and sets its background picture.</summary>
public sealed class TovaliCanvas : Component
{
    public Canvas? m_canvas;
    public Image? m_backgroundImage;
    public Sprite? m_bgSprite;
    public bool m_useTopSafeArea = true;
    public bool m_useBottomSafeArea = true;
    public RectTransform? rect;

    [NoClone] private int m_fittedVersion = -1;
    [NoClone] private PixelRect m_fittedArea;

    protected override void OnStart()
    {
        if (m_canvas != null) rect = m_canvas.RectTransform;
        if (m_backgroundImage != null)
        {
            if (m_bgSprite != null) m_backgroundImage.Sprite = m_bgSprite;
            else m_backgroundImage.SceneObject.SetActive(false);
        }
        Fit();
    }

    // Fitting again when the hierarchy or the window changes: cheap checks, no allocation.
    protected override void LateUpdate()
    {
        if (rect == null) return;
        var parent = rect.Transform.Parent.OrNull()?.SceneObject.GetComponent<RectTransform>();
        int version = parent.OrNull()?.LayoutVersion ?? 0;
        if (version != m_fittedVersion || Screen.SafeArea != m_fittedArea) Fit();
    }

    /// <summary>Stretches the rectangle over its parent and insets it by the safe area's edges.</summary>
    public void Fit()
    {
        if (rect == null) return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var safe = Screen.SafeArea;
        var view = Screen.View;
        m_fittedArea = safe;
        m_fittedVersion = rect.Transform.Parent.OrNull()?.SceneObject.GetComponent<RectTransform>().OrNull()?.LayoutVersion ?? 0;
        // The canvas covers the game view; safe-area edges count from the view's bottom, as the platforms report them.
        float screenHeight = view.Height;
        float y = view.Y + view.Height - (safe.Y + safe.Height);
        if (y <= 0f || screenHeight <= 0f) return;
        float height = rect.Rect.Height;
        float yMax = view.Y + view.Height - safe.Y;
        if (m_useBottomSafeArea) rect.OffsetMin = new Vector2(0f, y / screenHeight * height);
        if (m_useTopSafeArea) rect.OffsetMax = new Vector2(0f, yMax / screenHeight * height - height);
    }
}
