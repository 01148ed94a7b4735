namespace Engine.App;

/// <summary>How the device can reach the network. The names are logged and sent as they stand.</summary>
public enum NetworkReachability
{
    /// <summary>No network: web requests to http and https addresses fail at once.</summary>
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
