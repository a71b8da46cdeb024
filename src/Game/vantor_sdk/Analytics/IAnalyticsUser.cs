/*
 * Hands a back end the device record, the app's background and foreground changes, and the SDK's
 * start.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>A back end's user adapter.</summary>
public interface IAnalyticsUser
{
    void SendUserInfo(IUserAnalyticsInfo userAnalyticsInfo, IDictionary<string, object?> properties);

    void SendAppBackground();

    void SendAppForeground();

    void SendVantorSdkInited(IVantorInitInfo initInfo);
}
