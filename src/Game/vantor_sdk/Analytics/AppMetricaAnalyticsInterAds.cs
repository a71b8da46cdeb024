/*
 * Binds the counting interstitial base class to one analytics back end, without overrides.
 */
namespace VantorSDK.Module.Analytics;

public sealed class AppMetricaAnalyticsInterAds : AbstractAnalyticsInterAdsWithCounters
{
    public AppMetricaAnalyticsInterAds(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }
}
