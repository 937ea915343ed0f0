using System.Numerics;

namespace Platform;

/// <summary>
/// A screen-space canvas: the root of a UI tree, covering the game view (<see cref="Screen.View"/>).
/// Canvas units have their origin at the view's lower-left corner with y up; a
/// <see cref="CanvasScaler"/> on the same object decides how many pixels a unit is.
/// </summary>
public sealed class Canvas : Component
{
    [NoClone] private RectTransform? m_rect;
    [NoClone] private float m_scale = 1f;
    [NoClone] private PixelRect m_view;
    [NoClone] private bool m_registered;
    [NoClone] private int m_textFloor;

    /// <summary>Canvases with a higher order draw over, and take pointer input before, lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit now.</summary>
    public float ScaleFactor
    {
        get { Refresh(); return m_scale; }
    }

    /// <summary>The smallest font size, in canvas units, that texts on this canvas are laid out at now (0: none).</summary>
    public int MinTextSize
    {
        get { Refresh(); return m_textFloor; }
    }

    /// <summary>Width and height of the canvas in canvas units.</summary>
    public Vector2 Size
    {
        get { Refresh(); return new Vector2(m_view.Width, m_view.Height) / m_scale; }
    }

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => m_rect ??= EnsureRect();

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The safe area in canvas units.</summary>
    public UiRect SafeArea
    {
        get
        {
            var s = Screen.SafeArea;
            var a = ScreenToCanvas(new Vector2(s.X, s.Y + s.Height));
            var b = ScreenToCanvas(new Vector2(s.X + s.Width, s.Y));
            return UiRect.FromMinMax(a, b);
        }
    }

    /// <summary>Window pixels (origin top left) to canvas units (origin lower left of the view, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels)
    {
        Refresh();
        return new Vector2((pixels.X - m_view.X) / m_scale, (m_view.Y + m_view.Height - pixels.Y) / m_scale);
    }

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        Refresh();
        return new Vector2(m_view.X + canvas.X * m_scale, m_view.Y + m_view.Height - canvas.Y * m_scale);
    }

    protected internal override void OnCreate()
    {
        EnsureRect();
    }

    protected internal override void OnEnable()
    {
        if (!IsRootCanvas) return;
        EventSystem.Of(Engine.Current).RegisterCanvas(this);
        m_registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!m_registered) return;
        m_registered = false;
        Engine.CurrentOrNull?.GetModule<EventSystem>()?.UnregisterCanvas(this);
    }

    /// <summary>Picks up a change of window size or scaler settings; cheap when nothing changed.</summary>
    internal void Refresh()
    {
        var rect = m_rect ??= EnsureRect();
        var view = Screen.View;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is not null ? scaler.ComputeScale(new Vector2(view.Width, view.Height)) : 1f;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1f;
        float floor = scaler?.MinTextPixels ?? 0f;
        // Rounded up, less a hair, so a floor met exactly stays where it is.
        m_textFloor = floor > 0f ? (int)Math.Min(1000f, MathF.Ceiling(floor / scale - 1e-3f)) : 0;
        m_view = view;
        m_scale = scale;
        var size = new Vector2(view.Width, view.Height) / scale;
        rect.SetComputed(size * rect.Pivot, Vector2.One, size);
    }

    private RectTransform EnsureRect()
    {
        var rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rect.m_drivingCanvas = this;
        return rect;
    }
}
