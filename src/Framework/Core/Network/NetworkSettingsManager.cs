using Platform;
using ZQCore.UI;

namespace ZQCore.Network;

/// <summary>Whether the internet can be reached, as the platform reports it.</summary>
public sealed class NetworkSettings
{
    public bool IsInternetReachable() => Application.InternetReachability != InternetReachability.NotReachable;
}

/// <summary>The network checks of the facade. The game never blocks play on a connection.</summary>
public sealed class NetworkSettingsManager
{
    private CoreUI.IDelegate? m_popUpProvider;
    private NetworkSettings? m_networkSettings;

    /// <summary>Tests replace the reachability answer; null asks the platform.</summary>
    public Func<bool>? ReachableOverride { get; set; }

    public void Initialise(CoreUI.IDelegate? popUpProvider)
    {
        m_popUpProvider = popUpProvider;
        m_networkSettings = new NetworkSettings();
    }

    public CoreUI.IDelegate? PopUpProvider => m_popUpProvider;

    /// <summary>True exactly when the internet is not reachable.</summary>
    public bool IsAirplaneMode() => !(ReachableOverride?.Invoke() ?? m_networkSettings?.IsInternetReachable() ?? false);

    /// <summary>Play never waits for a connection: shows nothing and says yes.</summary>
    public bool CheckForConnectionToPlay(Action? closedCallback) => true;
}
