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

    private static Action<PressType>? s_input;

    /// <summary>A press or release on any touch area. Subscribing is lock-free and safe from any thread.</summary>
    public static event Action<PressType>? Input
    {
        add
        {
            while (true)
            {
                var old = Volatile.Read(ref s_input);
                var next = (Action<PressType>?)Delegate.Combine(old, value);
                if (ReferenceEquals(Interlocked.CompareExchange(ref s_input, next, old), old)) return;
            }
        }
        remove
        {
            while (true)
            {
                var old = Volatile.Read(ref s_input);
                var next = (Action<PressType>?)Delegate.Remove(old, value);
                if (ReferenceEquals(Interlocked.CompareExchange(ref s_input, next, old), old)) return;
            }
        }
    }

    public void OnPointerDown(PointerEventData data) => SendInputEvent(PressType.DOWN);

    public void OnPointerUp(PointerEventData data) => SendInputEvent(PressType.UP);

    public static void SendInputEvent(PressType press) => Volatile.Read(ref s_input)?.Invoke(press);
}
