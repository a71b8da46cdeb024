using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// A back end's user adapter: "application_start" with the device map, and "app_fg" with the seconds
/// spent in the background. The background time is measured on the engine's real-time clock.
/// </summary>
public abstract class AbstractUserAnalytics : IAnalyticsUser
{
    public const string UserInfoEventName = UserAnalyticsEventConstants.ApplicationStartEventName;

    protected readonly IAnalytics analytics;

    private double? _backgroundTimestamp;

    protected AbstractUserAnalytics(IAnalytics analytics)
    {
        this.analytics = analytics;
    }

    public virtual void SendUserInfo(IUserAnalyticsInfo userAnalyticsInfo, IDictionary<string, object?> properties) =>
        analytics.SendEvent(UserInfoEventName, properties);

    public virtual void SendAppBackground() => _backgroundTimestamp = GameTime.UnscaledTime;

    // A return with no background seen before would report the time since the year 1: it is not sent.
    public virtual void SendAppForeground()
    {
        if (_backgroundTimestamp is not { } since)
        {
            return;
        }

        float seconds = CSharpUtility.RoundToDecimal(GameTime.UnscaledTime - since, 2);
        analytics.SendEvent(UserAnalyticsEventConstants.AppForeground, new Dictionary<string, object?> { [UserAnalyticsEventConstants.TimeInBackground] = seconds });
    }

    public virtual void SendVantorSdkInited(IVantorInitInfo initInfo)
    {
    }
}
