using Platform;

namespace ZQCore;

/// <summary>
/// Relays application messages from the operating system to the framework under one well-known
/// object name. On the desktop the messages come from the engine: a low-memory report is the only one.
/// </summary>
public sealed class AppDelegateLoudspeaker : Component
{
    public const string OBJECT_NAME = "AppDelegateLoudspeaker";

    public delegate void BasicEvent();
    public delegate void StringEvent(string message);

    public static event BasicEvent? ApplicationReadyToRecieveMessages;
    public static event BasicEvent? ReceivedMemoryWarning;
    public static event StringEvent? ReceivedRemoteNotification;
    public static event StringEvent? ReceivedLocalNotification;
    public static event StringEvent? OpenedFromLink;
    public static event BasicEvent? TimeChanged;

    [NoClone] private bool m_ready;

    public bool IsReadyForMessages => m_ready;

    public void SetReadyForMessages()
    {
        m_ready = true;
        ApplicationReadyToRecieveMessages?.Invoke();
    }

    /// <summary>The system is short of memory.</summary>
    public void MemoryWarning() => ReceivedMemoryWarning?.Invoke();

    public void RemoteNotification(string message) => ReceivedRemoteNotification?.Invoke(message);
    public void LocalNotification(string message) => ReceivedLocalNotification?.Invoke(message);
    public void OpenedLink(string url) => OpenedFromLink?.Invoke(url);
    public void SystemTimeChanged() => TimeChanged?.Invoke();

    internal static void ResetForTesting()
    {
        ApplicationReadyToRecieveMessages = null;
        ReceivedMemoryWarning = null;
        ReceivedRemoteNotification = null;
        ReceivedLocalNotification = null;
        OpenedFromLink = null;
        TimeChanged = null;
    }
}
