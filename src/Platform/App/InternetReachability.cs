namespace Platform;

/// <summary>Whether the network can be reached, as far as the machine can tell.</summary>
public enum InternetReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}
