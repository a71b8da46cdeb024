using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// The events interstitials and rewarded videos share: one load cycle runs from the request to the close,
/// so the request, the response, the show attempt, the show and the close carry one number, and only
/// the close starts the next cycle. The two forms give the names.
/// </summary>
public abstract class AbstractAnalyticsFullscreenAdsWithCounters : AbstractAnalyticsAdsWithCounters
{
    protected AbstractAnalyticsFullscreenAdsWithCounters(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected abstract string RequestedEventName { get; }

    protected abstract string ShowRequestedEventName { get; }

    protected abstract string ShowFailedEventName { get; }

    protected abstract string ClosedEventName { get; }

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

    public override void SendAdClosed(IAdActionParams record)
    {
        analytics.SendEvent(ClosedEventName, CycleParameters(record));
        NextCycle();
    }
}
