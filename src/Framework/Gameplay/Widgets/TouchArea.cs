using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>Turns presses and releases on its UI area (a raycast-target graphic on the object) into one static input event.</summary>
public sealed class TouchArea : BaseBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    private static readonly CallbackList<Action<PressType>> s_input = new("TouchArea.Input");

    /// <summary>A press or release on any touch area. Subscribing is lock-free and safe from any thread.</summary>
    public static event Action<PressType> Input { add => s_input.Add(value); remove => s_input.Remove(value); }

    public void OnPointerDown(PointerEventData data) => SendInputEvent(PressType.DOWN);

    public void OnPointerUp(PointerEventData data) => SendInputEvent(PressType.UP);

    public static void SendInputEvent(PressType press) => s_input.Raise(press, static (h, p) => h(p));
}
