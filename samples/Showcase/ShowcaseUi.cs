using System.Numerics;
using Platform;

namespace Showcase;

/// <summary>Canvas, boxes and labels for the showcase scenes' captions.</summary>
internal static class ShowcaseUi
{
    public static Canvas MakeCanvas()
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    public static RectTransform Place(SceneObject so, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = so.GetComponent<RectTransform>() ?? so.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 0f)
    {
        var so = new SceneObject(name, parent);
        Place(so, anchor, pos, size);
        var img = so.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var so = new SceneObject(name, parent);
        Place(so, anchor, pos, box);
        var t = so.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? Color.White;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A main camera with a sky gradient, a sun and ambient light.</summary>
    public static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_TAG };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        var gradient = camera.AddComponent<BackgroundGradient>();
        gradient.Top = new Color(0.45f, 0.72f, 0.98f);
        gradient.Bottom = new Color(0.98f, 0.82f, 0.9f);

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;
        sun.Transform.Rotation = MathUtil.Euler(55f, 30f, 0f);
        RenderSettings.AmbientColor = new Color(0.5f, 0.5f, 0.58f);
        return cam;
    }

    public static SceneObject Block(string name, Transform? parent, Vector3 localPosition, Vector3 scale, Material material, Mesh? mesh = null)
    {
        var so = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        so.Transform.LocalPosition = localPosition;
        so.Transform.LocalScale = scale;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Cube;
        r.SharedMaterial = material;
        return so;
    }
}
