using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.Analytics;

/// <summary>The interstitial's events: one load cycle runs from its request to its close.</summary>
public abstract class AbstractAnalyticsInterAdsWithCounters : AbstractAnalyticsAdsWithCounters
{
    protected AbstractAnalyticsInterAdsWithCounters(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected virtual string RequestedEventName => "ad_inter_request";

    protected virtual string ShowRequestedEventName => "ad_inter_show";

    protected virtual string ShowFailedEventName => "ad_inter_show_error";

    protected virtual string ClosedEventName => "ad_inter_close";

    protected override string LoadedEventName => "ad_inter_response";

    protected override string LoadFailedEventName => "ad_inter_response_error";

    protected override string ImpressionEventName => "ad_inter_ilrd";

    protected override string ClickedEventName => "ad_inter_click";

    protected override string NeededEventName => "ad_inter_needed";

    protected override string TryShowEventName => "ad_inter_try_show";

    protected override double AdNeededEventDelaySeconds => 15;

    public override void SendAdRequested(IAdActionParams record) => analytics.SendEvent(RequestedEventName, LoadParameters(record, false));

    public override void SendAdLoaded(IAdActionParams record) => analytics.SendEvent(LoadedEventName, LoadParameters(record, true));

    public override void SendAdTryShow(IAdActionParams record) => analytics.SendEvent(TryShowEventName, CycleParameters(record));

    public override void SendAdShow(IAdActionParams record) => analytics.SendEvent(ShowRequestedEventName, CycleParameters(record));

    public override void SendAdShowFailed(IAdActionParams record)
    {
        var p = CycleParameters(record);
        p[ErrorCodeParameter] = record.ErrorCode;
        p[ErrorMessageParameter] = record.ErrorMessage;
        analytics.SendEvent(ShowFailedEventName, p);
    }

    public override void SendAdFullyWatched(IAdActionParams record)
    {
    }

    public override void SendAdClosed(IAdActionParams record)
    {
        analytics.SendEvent(ClosedEventName, CycleParameters(record));
        NextCycle();
    }
}
