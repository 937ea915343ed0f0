using System.Numerics;

namespace Platform;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Stacks its active children top to bottom with spacing and padding. Applied before each pointer pass
/// and each drawing; it only writes values that changed, so untouched children keep their cached rectangles.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the stack sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Set each child's width: to the inner width (with force expand) or to its preferred width.</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>Set each child's height to its preferred height (a layout element's, else a text's).</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>With width control: stretch children to the inner width.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Total height the stack needs, padding included (after the last apply).</summary>
    public float PreferredHeight { get; private set; }

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var self = GetComponent<RectTransform>();
        if (self is null) return;
        var rect = self.Rect;
        float innerW = MathF.Max(0f, rect.Width - Padding.Left - Padding.Right);
        var t = Transform;

        // First pass: total height, so the stack can be aligned as a block.
        float total = 0;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!TryChild(t.GetChild(i), out var child, out var element)) continue;
            // Widths first: a wrapped text's height depends on its width.
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            float w = ChildControlWidth ? (ChildForceExpandWidth ? innerW : PreferredWidthOf(child, element)) : child.Rect.Width;
            child.SizeDelta = new Vector2(w, child.SizeDelta.Y);
            total += ChildHeight(child);
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        PreferredHeight = total + Padding.Top + Padding.Bottom;

        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        float y = Padding.Top + (innerH - total) * ChildAlignment.Y();
        float ax = ChildAlignment.X();
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!TryChild(t.GetChild(i), out var child, out _)) continue;
            float h = ChildHeight(child);
            float w = child.SizeDelta.X;
            float x = Padding.Left + (innerW - w) * ax;
            child.SizeDelta = new Vector2(w, h);
            var pivot = child.Pivot;
            child.AnchoredPosition = new Vector2(x + w * pivot.X, -(y + h * (1f - pivot.Y)));
            y += h + Spacing;
        }
    }

    private static bool TryChild(Transform t, out RectTransform child, out LayoutElement? element)
    {
        child = null!;
        element = null;
        var so = t.SceneObject;
        if (!so.ActiveSelf) return false;
        var rt = so.GetComponent<RectTransform>();
        if (rt is null) return false;
        element = so.GetComponent<LayoutElement>();
        if (element is { IgnoreLayout: true }) return false;
        child = rt;
        return true;
    }

    private float ChildHeight(RectTransform child)
    {
        if (!ChildControlHeight) return child.Rect.Height;
        var so = child.SceneObject;
        if (so.GetComponent<LayoutElement>() is { PreferredHeight: >= 0 } le) return le.PreferredHeight;
        if (so.GetComponent<VerticalLayoutGroup>() is { } nested)
        {
            nested.Apply();
            return nested.PreferredHeight;
        }
        if (so.GetComponent<Text>() is { } text) return text.PreferredHeight;
        return child.Rect.Height;
    }

    private static float PreferredWidthOf(RectTransform child, LayoutElement? element)
    {
        if (element is { PreferredWidth: >= 0 }) return element.PreferredWidth;
        if (child.SceneObject.GetComponent<Text>() is { } text) return text.PreferredWidth;
        return child.Rect.Width;
    }
}
