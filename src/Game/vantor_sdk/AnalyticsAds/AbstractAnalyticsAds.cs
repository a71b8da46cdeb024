/*
 * Gives ad adapters a base whose handlers all do nothing, so a subclass overrides just the reports
 * its back end wants. It stores the ads service and the back end for subclasses and uses neither
 * itself.
 */
using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.Analytics;

/// <summary>An ad-analytics adapter that ignores every report a subclass does not take.</summary>
public abstract class AbstractAnalyticsAds : IAnalyticsAds
{
    protected readonly IAnalyticsAdsService analyticsAdsService;
    protected readonly IAnalytics analytics;

    protected AbstractAnalyticsAds(IAnalyticsAdsService analyticsAdsService, IAnalytics analytics)
    {
        this.analyticsAdsService = analyticsAdsService;
        this.analytics = analytics;
    }

    /// <summary>
    /// This handler and those below are virtual with empty bodies, not abstract: a subclass
    /// compiles without them, and an override has no need to call the base. A report that is not
    /// overridden is dropped silently.
    /// </summary>
    public virtual void SendAdRequested(IAdActionParams record)
    {
    }

    public virtual void SendAdLoaded(IAdActionParams record)
    {
    }

    public virtual void SendAdLoadFailed(IAdActionParams record)
    {
    }

    public virtual void SendAdTryShow(IAdActionParams record)
    {
    }

    public virtual void SendAdShowFailed(IAdActionParams record)
    {
    }

    public virtual void SendAdNeeded(IAdActionParams record)
    {
    }

    public virtual void SendAdShow(IAdActionParams record)
    {
    }

    public virtual void SendAdFullyWatched(IAdActionParams record)
    {
    }

    public virtual void SendAdClosed(IAdActionParams record)
    {
    }

    public virtual void SendAdClicked(IAdActionParams record)
    {
    }

    public virtual void SendAdImpressionReceived(IAdActionParams record)
    {
    }
}
