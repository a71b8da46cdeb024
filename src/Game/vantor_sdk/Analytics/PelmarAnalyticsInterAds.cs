/*
 * Names the interstitial adapter for PelmarAnalytics; its events and counters are all inherited.
 */
namespace VantorSDK.Module.Analytics;

public sealed class PelmarAnalyticsInterAds : AbstractAnalyticsInterAdsWithCounters
{
    public PelmarAnalyticsInterAds(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }
}
