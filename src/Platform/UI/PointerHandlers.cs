using System.Numerics;

namespace Platform;

/// <summary>What a pointer event carries. One instance per event system, reused: read it inside the call, do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer in window pixels (origin top left).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Pointer in the hit canvas's units (origin lower left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The canvas the pointer is over, or the one it was pressed on.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The graphic under the pointer, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PressObject { get; internal set; }
}

/// <summary>Told when the pointer goes down on this object's graphic or a child's (the nearest handler in the parents).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

/// <summary>Told when the pointer that went down on this object goes up, wherever it is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Told when the pointer goes down and up on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>Told every frame the pointer moves while held after pressing this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}
