/*
 * Names the rewarded-video adapter for PelmarAnalytics; its events and counters are all inherited.
 */
namespace VantorSDK.Module.Analytics;

public sealed class PelmarAnalyticsRewardedAds : AbstractAnalyticsRewardedAdsWithCounters
{
    public PelmarAnalyticsRewardedAds(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }
}
