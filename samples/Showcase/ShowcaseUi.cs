/*
 * Gives the showcase scenes short helpers for captions, a lit camera and simple mesh objects. The
 * caption helpers forward to UiBuild, and the boxes and labels fix raycastTarget to false so that
 * callers can't forget it. MakeCamera and Block create scene objects directly, and MakeCamera also
 * writes a global render setting.
 */
using System.Numerics;
using Platform;
using UI;

namespace Showcase;

/// <summary>Canvas, boxes and labels for the showcase scenes' captions.</summary>
internal static class ShowcaseUi
{
    public static Canvas MakeCanvas() => UiBuild.MakeCanvas();

    /// <summary>
    /// A null pivot is handed on as it is, leaving the choice of default to UiBuild.
    /// </summary>
    public static RectTransform Place(SceneObject so, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        UiBuild.Place(so, anchor, pos, size, pivot);

    // The captions are decoration: pointer input passes through them.
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 0f) =>
        UiBuild.Box(parent, name, anchor, pos, size, color, radius, raycastTarget: false);

    public static Text Label(Transform parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null) =>
        UiBuild.Label(parent, name, value, size, anchor, pos, box, align, color, raycastTarget: false);

    /// <summary>A main camera with a sky gradient, a sun and ambient light.</summary>
    public static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        // The tag is what marks this object as the main camera.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_TAG };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        camera.Transform.Position = position;
        // The position must be set first, because the direction to the target is worked out from
        // where the camera stands.
        camera.Transform.LookAt(lookAt);
        var gradient = camera.AddComponent<BackgroundGradient>();
        gradient.Top = new Color(0.45f, 0.72f, 0.98f);
        gradient.Bottom = new Color(0.98f, 0.82f, 0.9f);

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;
        sun.Transform.Rotation = MathUtil.Euler(55f, 30f, 0f);
        // Ambient light is a static setting rather than part of the camera, so a later call or
        // scene that sets it replaces this value.
        RenderSettings.AmbientColor = new Color(0.5f, 0.5f, 0.58f);
        return cam;
    }

    /// <summary>
    /// Without a parent the block is a root object, so localPosition is then its world position.
    /// Without a mesh it is a cube. The material is assigned as shared: blocks given the same one
    /// change together when it is edited.
    /// </summary>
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
