namespace VantorSDK.Module.Analytics;

/// <summary>The one entry point of ad analytics: the back ends' adapters and the full-view counts.</summary>
public interface IAnalyticsAdsService : IAnalyticsAds, IAnalyticsAdMediations
{
    void AddAnalyticsAdMediations(IAnalyticsAdMediations adapter);

    void AddAnalyticsAds(IAnalyticsAds adapter, AdType adType);

    int GetFullViewsCount(AdType adType);
}
