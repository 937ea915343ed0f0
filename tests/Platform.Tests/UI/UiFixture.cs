using System.Numerics;

namespace Platform.Tests.UI;

/// <summary>A headless engine with one root canvas at 540 x 960 canvas units (one unit per pixel).</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(Vector2? reference = null, float match = 0.5f)
    {
        Host = new TestHost();
        Root = new SceneObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Scaler = Root.AddComponent<CanvasScaler>();
        Scaler.ReferenceResolution = reference ?? new Vector2(540, 960);
        Scaler.MatchWidthOrHeight = match;
    }

    public TestHost Host { get; }
    public SceneObject Root { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }

    /// <summary>An object with a rect placed by its lower-left corner (canvas units, y up) and size, anchored at the lower left.</summary>
    public static T Add<T>(Transform parent, string name, float x, float y, float w, float h) where T : Component, new()
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return so.AddComponent<T>();
    }

    public T Add<T>(string name, float x, float y, float w, float h) where T : Component, new() => Add<T>(Root.Transform, name, x, y, w, h);

    /// <summary>Window pixel of a canvas point (y up) at one unit per pixel.</summary>
    public static Vector2 Pixel(float x, float y) => new(x, 960 - y);

    /// <summary>Presses and releases at a window pixel, a frame each.</summary>
    public void Tap(Vector2 pixel)
    {
        Host.Backend.Press(pixel);
        Host.Step();
        Host.Backend.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes the pointer events it gets into a journal.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string>? Journal;

    public void OnPointerDown(PointerEventData data) => Journal?.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData data) => Journal?.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData data) => Journal?.Add($"{Name}:click");
}

/// <summary>A graphic that draws nothing, only takes pointer input.</summary>
public sealed class InvisibleArea : Graphic
{
}
