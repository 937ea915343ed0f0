using System.Numerics;

namespace Platform;

/// <summary>
/// The 2D layout of a UI object inside its parent's rectangle: anchors, pivot, anchored position and
/// size delta. The anchored position lives in the object's Transform.LocalPosition (x, y), so moving the
/// transform moves the rectangle; LocalScale scales it about its pivot. Rectangles are computed lazily
/// and cached until this object, its transform or a parent rectangle changes.
/// </summary>
public sealed partial class RectTransform : Component
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_sizeDelta = new(100f, 100f);

    // Cache: valid while none of the inputs changed since it was computed.
    [NoClone] private bool m_dirty = true;
    [NoClone] private uint m_seenTransformVersion;
    [NoClone] private int m_seenParentVersion = -1;
    [NoClone] private RectTransform? m_seenParent;
    [NoClone] private int m_version;
    [NoClone] private Vector2 m_origin;   // canvas position of the pivot
    [NoClone] private Vector2 m_scale = Vector2.One; // canvas units per local unit
    [NoClone] private Vector2 m_size;
    [NoClone] internal Canvas? m_drivingCanvas; // set on a root canvas's own rectangle

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set { if (m_anchorMin != value) { m_anchorMin = value; m_dirty = true; } }
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set { if (m_anchorMax != value) { m_anchorMax = value; m_dirty = true; } }
    }

    /// <summary>The point the rectangle is positioned and scaled about, in 0..1 of its own size.</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set { if (m_pivot != value) { m_pivot = value; m_dirty = true; } }
    }

    /// <summary>How much bigger the rectangle is than the span between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set { if (m_sizeDelta != value) { m_sizeDelta = value; m_dirty = true; } }
    }

    /// <summary>The pivot's offset from the anchors' reference point (held in the transform's local position).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set
        {
            var p = Transform.LocalPosition;
            if (p.X != value.X || p.Y != value.Y) Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = m_sizeDelta - delta;
            AnchoredPosition += delta * (Vector2.One - m_pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = m_sizeDelta + delta;
            AnchoredPosition += delta * m_pivot;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (as a parent's children see it).</summary>
    public UiRect Rect
    {
        get
        {
            Ensure();
            return new UiRect(-m_pivot.X * m_size.X, -m_pivot.Y * m_size.Y, m_size.X, m_size.Y);
        }
    }

    /// <summary>The rectangle in canvas units, after every scale above and including this object.</summary>
    public UiRect CanvasRect
    {
        get
        {
            Ensure();
            var min = m_origin - m_pivot * m_size * m_scale;
            return new UiRect(min.X, min.Y, m_size.X * m_scale.X, m_size.Y * m_scale.Y);
        }
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 CanvasPivotPosition
    {
        get { Ensure(); return m_origin; }
    }

    /// <summary>Canvas units per local unit (the product of the scales from the canvas down).</summary>
    public Vector2 CanvasScale
    {
        get { Ensure(); return m_scale; }
    }

    /// <summary>Grows each time the computed rectangle changes; children compare it to know when to recompute.</summary>
    public int LayoutVersion
    {
        get { Ensure(); return m_version; }
    }

    /// <summary>Corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = CanvasRect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    /// <summary>Corners in window pixels (origin top left): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        GetCanvasCorners(corners);
        var canvas = FindCanvas();
        if (canvas is null) return;
        for (int i = 0; i < 4; i++) corners[i] = canvas.CanvasToScreen(corners[i]);
    }

    /// <summary>The root canvas this rectangle is drawn on, or null.</summary>
    public Canvas? FindCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>Stretches the rectangle over its parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along the anchors; with equal anchors this is the plain size.</summary>
    public void SetSize(Vector2 size)
    {
        Ensure();
        var parent = ParentRectSize();
        SizeDelta = size - (m_anchorMax - m_anchorMin) * parent;
    }

    private Vector2 ParentRectSize()
    {
        var parent = ParentRect();
        return parent is null ? Vector2.Zero : parent.m_size;
    }

    internal void MarkDirty() => m_dirty = true;

    private RectTransform? ParentRect() => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    private void Ensure()
    {
        if (m_drivingCanvas is { } canvas && canvas.IsRootCanvas)
        {
            canvas.Refresh();
            return;
        }
        var parent = ParentRect();
        int parentVersion = parent?.LayoutVersion ?? 0;
        uint tv = Transform.Version;
        _ = Transform.Position; // leave the pose clean so the next change bumps its version
        if (!m_dirty && ReferenceEquals(parent, m_seenParent) && parentVersion == m_seenParentVersion && tv == m_seenTransformVersion) return;

        Vector2 pOrigin = Vector2.Zero, pScale = Vector2.One, pMin = Vector2.Zero, pSize = Vector2.Zero;
        if (parent is not null)
        {
            pOrigin = parent.m_origin;
            pScale = parent.m_scale;
            pSize = parent.m_size;
            pMin = -parent.m_pivot * pSize;
        }
        var aMin = pMin + m_anchorMin * pSize;
        var aMax = pMin + m_anchorMax * pSize;
        var size = aMax - aMin + m_sizeDelta;
        var pivotLocal = aMin + (aMax - aMin) * m_pivot + AnchoredPosition;
        var ls = Transform.LocalScale;
        SetComputed(pOrigin + pScale * pivotLocal, pScale * new Vector2(ls.X, ls.Y), size);

        m_dirty = false;
        m_seenParent = parent;
        m_seenParentVersion = parentVersion;
        m_seenTransformVersion = tv;
    }

    /// <summary>Used by a root canvas to place its own rectangle.</summary>
    internal void SetComputed(Vector2 origin, Vector2 scale, Vector2 size)
    {
        if (origin == m_origin && scale == m_scale && size == m_size && m_version != 0) return;
        m_origin = origin;
        m_scale = scale;
        m_size = size;
        m_version++;
    }
}
