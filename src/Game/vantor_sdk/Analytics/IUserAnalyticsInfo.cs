using Fletchline.Engine;

namespace VantorSDK.Module.Analytics;

/// <summary>The device and user record: what "application_start" and the heartbeats carry of the device.</summary>
public interface IUserAnalyticsInfo
{
    /// <summary>0 .. 1, or −1 when the device does not say.</summary>
    float BatteryLevel { get; }

    BatteryStatus BatteryStatus { get; }

    ScreenOrientation ScreenOrientation { get; }
}
