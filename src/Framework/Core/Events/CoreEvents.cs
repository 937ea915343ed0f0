/*
 * Holds the static subscriber lists behind the back, pause and quit events. Each event's accessors
 * pass the handler to its own list, and the matching Send method raises that list. High and low
 * priority are separate lists that nothing here links, so the order between them is the order in
 * which the caller sends them. Being static, the lists keep a handler, and the object it belongs
 * to, until it is removed.
 */
using Platform;

namespace ZQCore.Events;

/// <summary>Application lifecycle events of the core framework: the back button, pause and quit, each before and after the services.</summary>
public static class CoreEvents
{
    public delegate void BasicEvent();
    public delegate void BasicEvent1ArgBool(bool value);

    private static readonly CallbackList<BasicEvent> s_systemBackPressed = new("SystemBackPressed");
    private static readonly CallbackList<BasicEvent1ArgBool> s_highPriorityAppPause = new("highPriorityAppPause");
    private static readonly CallbackList<BasicEvent1ArgBool> s_lowPriorityAppPause = new("lowPriorityAppPause");
    private static readonly CallbackList<BasicEvent> s_highPriorityAppQuit = new("highPriorityAppQuit");
    private static readonly CallbackList<BasicEvent> s_lowPriorityAppQuit = new("lowPriorityAppQuit");

    /// <summary>
    /// Explicit accessors leave the event without a delegate field to invoke, so it is raised
    /// through its Send method.
    /// </summary>
    public static event BasicEvent SystemBackPressed { add => s_systemBackPressed.Add(value); remove => s_systemBackPressed.Remove(value); }
    public static event BasicEvent1ArgBool highPriorityAppPause { add => s_highPriorityAppPause.Add(value); remove => s_highPriorityAppPause.Remove(value); }
    public static event BasicEvent1ArgBool lowPriorityAppPause { add => s_lowPriorityAppPause.Add(value); remove => s_lowPriorityAppPause.Remove(value); }
    public static event BasicEvent highPriorityAppQuit { add => s_highPriorityAppQuit.Add(value); remove => s_highPriorityAppQuit.Remove(value); }
    public static event BasicEvent lowPriorityAppQuit { add => s_lowPriorityAppQuit.Add(value); remove => s_lowPriorityAppQuit.Remove(value); }

    /// <summary>
    /// Counts subscriptions, not presses: one handler added twice counts as 2.
    /// </summary>
    public static int SystemBackPressedCount => s_systemBackPressed.Count;

    public static void SendSystemBackPressedEvent() => s_systemBackPressed.Raise(static h => h());
    /// <summary>
    /// The flag travels as an argument, so the static lambda captures nothing.
    /// </summary>
    public static void SendHighPriorityAppPauseEvent(bool paused) => s_highPriorityAppPause.Raise(paused, static (h, p) => h(p));
    public static void SendLowPriorityAppPauseEvent(bool paused) => s_lowPriorityAppPause.Raise(paused, static (h, p) => h(p));
    public static void SendHighPriorityAppQuitEvent() => s_highPriorityAppQuit.Raise(static h => h());
    public static void SendLowPriorityAppQuitEvent() => s_lowPriorityAppQuit.Raise(static h => h());
}
