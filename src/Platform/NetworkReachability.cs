namespace Fletchline.Platform;

/// <summary>How the device reaches the network (the numbers are the platform's).</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
