/*
 * Binds the counting rewarded-video base class to one analytics back end and overrides nothing.
 */
namespace VantorSDK.Module.Analytics;

public sealed class AppMetricaAnalyticsRewardedAds : AbstractAnalyticsRewardedAdsWithCounters
{
    public AppMetricaAnalyticsRewardedAds(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }
}
