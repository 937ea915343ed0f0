using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Numerics;

namespace Platform;

/// <summary>Application services: data folder, frame rate, reachability, asset unloading, screen size and safe area.</summary>
public static class Application
{
    private const double REACHABILITY_CACHE_SECONDS = 5.0;

    private static InternetReachability s_reachability;
    private static long s_reachabilityCheckedAt = long.MinValue;
    // Reachability is the machine's, so every engine in the process shares the cached answer.
    private static readonly object s_lock = new();

    /// <summary>The folder for files that outlive the process (settings, logs).</summary>
    public static string PersistentDataPath => Engine.Current.DataDir;

    /// <summary>True when no window is open (tests, simulations).</summary>
    public static bool IsHeadless => Engine.CurrentOrNull?.Backend.IsHeadless ?? true;

    /// <summary>Frames per second the window aims for; 0 or less for as fast as it can. Headless hosts only remember it.</summary>
    public static int TargetFrameRate
    {
        get
        {
            var e = Engine.CurrentOrNull;
            return Desktop(e) is { } d ? d.TargetFrameRate : e?.TargetFrameRate ?? 60;
        }
        set
        {
            var e = Engine.CurrentOrNull;
            if (e is null) return; // nothing runs that could aim for it
            e.TargetFrameRate = Math.Max(0, value);
            if (Desktop(e) is { } d) d.TargetFrameRate = e.TargetFrameRate;
        }
    }

    // A window still opening remembers the rate in the engine and takes it up when it opens.
    private static DesktopBackend? Desktop(Engine? e) => e?.Backend switch
    {
        DesktopBackend d => d,
        LateWindowBackend { Window: DesktopBackend d } => d,
        _ => null,
    };

    /// <summary>
    /// Reachable when a network interface other than loopback is up and has an address that is
    /// not link-local. Checked at most every few seconds.
    /// </summary>
    public static InternetReachability InternetReachability
    {
        get
        {
            lock (s_lock)
            {
#pragma warning disable RS0030 // how often the machine's network is asked, not game time
                long now = Environment.TickCount64;
#pragma warning restore RS0030
                if (now - s_reachabilityCheckedAt < REACHABILITY_CACHE_SECONDS * 1000) return s_reachability;
                s_reachability = CheckReachability();
                s_reachabilityCheckedAt = now;
                return s_reachability;
            }
        }
    }

    private static InternetReachability CheckReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (System.Net.IPAddress.IsLoopback(ip)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && (ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetwork && ip.GetAddressBytes() is [169, 254, ..]) continue;
                    return InternetReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException e)
        {
            GameLog.Warning($"Network interfaces cannot be read ({e.Message}); treating the network as unreachable.");
        }
        return InternetReachability.NotReachable;
    }

    /// <summary>
    /// Frees the GPU copies of meshes the last frame did not draw (they upload again when drawn);
    /// meshes and materials themselves are plain objects the garbage collector frees once unreferenced.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        int freed = Engine.CurrentOrNull?.GetModule<WorldRenderer>()?.UnloadUnusedMeshes() ?? 0;
        GameLog.Info($"Unloaded unused assets: {freed} mesh GPU copies freed.");
    }

    /// <summary>Window size in pixels.</summary>
    public static Vector2 ScreenSize => Screen.Size;

    /// <summary>The area free of notches and rounded corners (the whole game view on the desktop).</summary>
    public static PixelRect SafeArea => Screen.SafeArea;

    /// <summary>The part of the window the game draws in (<see cref="Screen.View"/>), for code that also imports the screen stack's <c>UI.Screen</c>.</summary>
    public static PixelRect View => Screen.View;

    /// <summary>The size the game's view is laid out for (<see cref="Screen.DesignSize"/>).</summary>
    public static Vector2 DesignSize => Screen.DesignSize;

    /// <summary>Asks the engine to quit after this frame.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}
