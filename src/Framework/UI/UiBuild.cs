using System.Numerics;
using Platform;

namespace UI;

/// <summary>Builders for UI made in code: a portrait canvas, placed rectangles, boxes and labels.</summary>
public static class UiBuild
{
    /// <summary>A canvas scaled from a 540 x 960 reference, matching width and height equally.</summary>
    public static Canvas MakeCanvas()
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>Gives an object a rectangle: anchored at a point of its parent (0..1 each way), offset by pos, of a size, pivoted at its centre unless told.</summary>
    public static RectTransform Place(SceneObject so, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = so.GetComponent<RectTransform>().OrNull() ?? so.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A coloured rectangle, optionally rounded; it takes pointer input unless raycastTarget is false.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 0f,
        bool raycastTarget = true)
    {
        var so = new SceneObject(name, parent);
        Place(so, anchor, pos, size);
        var img = so.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycastTarget;
        return img;
    }

    /// <summary>A text label in a box; a typeface of Auto takes the display face from size 60.</summary>
    public static Text Label(Transform parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, Typeface face = Typeface.Auto, bool raycastTarget = true)
    {
        var so = new SceneObject(name, parent);
        Place(so, anchor, pos, box);
        var t = so.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        // Null stands for white because a default parameter value must be a compile-time constant,
        // which Color.White is not.
        t.Color = color ?? Color.White;
        t.Typeface = face;
        t.RaycastTarget = raycastTarget;
        return t;
    }
}
