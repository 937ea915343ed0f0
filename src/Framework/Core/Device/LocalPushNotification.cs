namespace ZQCore;

/// <summary>Local notifications: the desktop has none, so every call does nothing.</summary>
public sealed class LocalPushNotification
{
    public void Initialise()
    {
    }

    public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey)
    {
    }

    public void DoOnAppPause(bool paused)
    {
    }
}
