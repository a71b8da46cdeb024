/*
 * Supplies the fullscreen-ads base with the interstitial's fixed values: event names that share
 * the prefix "ad_inter_" and the delay for the needed event. It keeps no state; the constructor
 * hands both services straight to the base, and reports arrive through a concrete subclass.
 */
using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.Analytics;

/// <summary>The interstitial's events: one load cycle runs from its request to its close; a watched interstitial sends nothing.</summary>
public abstract class AbstractAnalyticsInterAdsWithCounters : AbstractAnalyticsFullscreenAdsWithCounters
{
    protected AbstractAnalyticsInterAdsWithCounters(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected override string RequestedEventName => "ad_inter_request";

    protected override string ShowRequestedEventName => "ad_inter_show";

    protected override string ShowFailedEventName => "ad_inter_show_error";

    protected override string ClosedEventName => "ad_inter_close";

    protected override string LoadedEventName => "ad_inter_response";

    protected override string LoadFailedEventName => "ad_inter_response_error";

    protected override string ImpressionEventName => "ad_inter_ilrd";

    protected override string ClickedEventName => "ad_inter_click";

    protected override string NeededEventName => "ad_inter_needed";

    protected override string TryShowEventName => "ad_inter_try_show";

    /// <summary>
    /// In seconds; the rewarded video waits 60.
    /// </summary>
    protected override double AdNeededEventDelaySeconds => 15;

    /// <summary>
    /// The view still counts: AnalyticsAdsService raises the stored interstitial count before it
    /// calls this.
    /// </summary>
    public override void SendAdFullyWatched(IAdActionParams record)
    {
    }
}
