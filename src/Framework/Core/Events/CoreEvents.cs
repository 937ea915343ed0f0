namespace ZQCore.Events;

/// <summary>Application lifecycle events of the core framework: the back button, pause and quit, each before and after the services.</summary>
public static class CoreEvents
{
    public delegate void BasicEvent();
    public delegate void BasicEvent1ArgBool(bool value);

    private static readonly CallbackList<BasicEvent> s_systemBackPressed = new();
    private static readonly CallbackList<BasicEvent1ArgBool> s_highPriorityAppPause = new();
    private static readonly CallbackList<BasicEvent1ArgBool> s_lowPriorityAppPause = new();
    private static readonly CallbackList<BasicEvent> s_highPriorityAppQuit = new();
    private static readonly CallbackList<BasicEvent> s_lowPriorityAppQuit = new();

    public static event BasicEvent SystemBackPressed { add => s_systemBackPressed.Add(value); remove => s_systemBackPressed.Remove(value); }
    public static event BasicEvent1ArgBool highPriorityAppPause { add => s_highPriorityAppPause.Add(value); remove => s_highPriorityAppPause.Remove(value); }
    public static event BasicEvent1ArgBool lowPriorityAppPause { add => s_lowPriorityAppPause.Add(value); remove => s_lowPriorityAppPause.Remove(value); }
    public static event BasicEvent highPriorityAppQuit { add => s_highPriorityAppQuit.Add(value); remove => s_highPriorityAppQuit.Remove(value); }
    public static event BasicEvent lowPriorityAppQuit { add => s_lowPriorityAppQuit.Add(value); remove => s_lowPriorityAppQuit.Remove(value); }

    public static int SystemBackPressedCount => s_systemBackPressed.Count;

    public static void SendSystemBackPressedEvent() => Raise(s_systemBackPressed);
    public static void SendHighPriorityAppPauseEvent(bool paused) => Raise(s_highPriorityAppPause, paused);
    public static void SendLowPriorityAppPauseEvent(bool paused) => Raise(s_lowPriorityAppPause, paused);
    public static void SendHighPriorityAppQuitEvent() => Raise(s_highPriorityAppQuit);
    public static void SendLowPriorityAppQuitEvent() => Raise(s_lowPriorityAppQuit);

    private static void Raise(CallbackList<BasicEvent> list)
    {
        var items = list.Snapshot;
        for (int i = 0; i < items.Length; i++) items[i]();
    }

    private static void Raise(CallbackList<BasicEvent1ArgBool> list, bool value)
    {
        var items = list.Snapshot;
        for (int i = 0; i < items.Length; i++) items[i](value);
    }
}
