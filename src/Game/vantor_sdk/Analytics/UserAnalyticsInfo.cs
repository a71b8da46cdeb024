using Fletchline.Engine;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// The device record, read anew on every access. The desktop reports no battery (−1, Unknown); the
/// orientation follows the window's shape.
/// </summary>
public sealed class UserAnalyticsInfo : IUserAnalyticsInfo
{
    public float BatteryLevel => -1f;

    public BatteryStatus BatteryStatus => BatteryStatus.Unknown;

    public ScreenOrientation ScreenOrientation => Screen.Orientation;
}
