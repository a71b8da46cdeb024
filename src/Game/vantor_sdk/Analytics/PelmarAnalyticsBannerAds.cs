/*
 * Binds the base class's banner reporting with counters to one back end; the game service may be
 * null.
 */
namespace VantorSDK.Module.Analytics;

public sealed class PelmarAnalyticsBannerAds : AbstractAnalyticsBannerAdsWithCounters
{
    public PelmarAnalyticsBannerAds(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }
}
