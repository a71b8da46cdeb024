/*
 * Binds the counting banner base class to one analytics back end, overriding nothing itself.
 */
namespace VantorSDK.Module.Analytics;

public sealed class AppMetricaAnalyticsBannerAds : AbstractAnalyticsBannerAdsWithCounters
{
    public AppMetricaAnalyticsBannerAds(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }
}
