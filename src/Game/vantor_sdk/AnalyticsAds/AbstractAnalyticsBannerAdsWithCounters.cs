/*
 * Maps banner reports to events on top of the shared load counters. A failed load is handled by
 * the base and raises Retry, while a successful one sends its event and then starts the next
 * cycle. Showing and closing leave the counters alone, since a banner can appear and disappear
 * many times within a cycle. Maps come from CreateParameters and must go back through Send, which
 * clears them for reuse.
 */
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>The banner's events: a load cycle ends at each successful load; shown and hidden are one visibility event each.</summary>
public abstract class AbstractAnalyticsBannerAdsWithCounters : AbstractAnalyticsAdsWithCounters
{
    protected AbstractAnalyticsBannerAdsWithCounters(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected virtual string VisibilityParameter => "visible";

    protected virtual string RequestedEventName => "ad_banner_request";

    protected virtual string VisibilityEventName => "ad_banner_visible";

    protected override string LoadedEventName => "ad_banner_response";

    protected override string LoadFailedEventName => "ad_banner_response_error";

    protected override string ImpressionEventName => "ad_banner_ilrd";

    protected override string ClickedEventName => "ad_banner_click";

    /// <summary>
    /// Never sent, as SendAdNeeded is overridden to do nothing; the base still demands a name. The
    /// same holds for TryShowEventName.
    /// </summary>
    protected override string NeededEventName => "";

    protected override string TryShowEventName => "";

    /// <summary>
    /// Carries the mediation alone, without the cycle number or retry count.
    /// </summary>
    public override void SendAdRequested(IAdActionParams record) => Send(RequestedEventName, CreateParameters(record, false));

    public override void SendAdLoaded(IAdActionParams record)
    {
        // Must come before NextCycle, which changes both counters. After two failures in the first
        // cycle this sends num 1 and retry 2; then Number becomes 2 and Retry 0.
        Send(LoadedEventName, LoadParameters(record, true));
        NextCycle();
    }

    public override void SendAdImpressionReceived(IAdActionParams record)
    {
        // The number the latest load response carried: a load advances it after its event.
        var p = CreateParameters(record, true);
        // After the first load Number is already 2, so the impression reports 1; before any load
        // it would report 0.
        p[NumberParameter] = BoxedInts.Of(Number - 1);
        Send(ImpressionEventName, p);
    }

    public override void SendAdNeeded(IAdActionParams record)
    {
    }

    public override void SendAdTryShow(IAdActionParams record)
    {
    }

    public override void SendAdShow(IAdActionParams record) => Visibility(record, "on");

    public override void SendAdShowFailed(IAdActionParams record)
    {
    }

    public override void SendAdFullyWatched(IAdActionParams record)
    {
    }

    public override void SendAdClosed(IAdActionParams record) => Visibility(record, "off");

    /// <summary>
    /// Both states share one event name and differ only in the "on" or "off" value, so the
    /// placement is what pairs them.
    /// </summary>
    private void Visibility(IAdActionParams record, string state)
    {
        var p = CreateParameters(record, false);
        p[VisibilityParameter] = state;
        p[PlacementParameter] = record.Placement;
        // Send clears the map once the back end returns, so p must not be used after this.
        Send(VisibilityEventName, p);
    }
}
