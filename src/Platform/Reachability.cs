using System.Runtime.CompilerServices;
using Fletchline.Engine;

namespace Fletchline.Platform;

/// <summary>
/// The device's network reachability. On the desktop it is a setting rather than a probe of the
/// machine's network interfaces, so the game's offline paths (toasts, offline buttons) can be played
/// and tested on purpose. Each runtime starts reachable over the local network.
/// </summary>
public static class Reachability
{
    public const NetworkReachability Default = NetworkReachability.ReachableViaLocalAreaNetwork;

    private static readonly RuntimeLocal<StrongBox<NetworkReachability>> Setting = new();

    /// <summary>The current runtime's reachability; <see cref="Default"/> until set (and with no runtime running).</summary>
    public static NetworkReachability Current
    {
        get => Setting.Value?.Value ?? Default;
        set => Setting.GetOrCreate(EngineRuntime.Require(), static () => new StrongBox<NetworkReachability>()).Value = value;
    }

    /// <summary>True for any reachable kind.</summary>
    public static bool IsReachable => Current != NetworkReachability.NotReachable;
}
