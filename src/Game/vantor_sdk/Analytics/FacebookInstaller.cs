/*
 * Pairs the Facebook settings with their service; missing settings count as disabled.
 */
namespace VantorSDK.Module.Analytics;

public sealed class FacebookInstaller : AbstractAnalyticsInstaller<FacebookSDKSettings, FacebookAnalyticsService>
{
    protected override bool IsEnabled => AnalyticsSettings is { IsFacebookEnabled: true };
}
