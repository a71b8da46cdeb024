using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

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

    public override void SendAdRequested(IAdActionParams record) => Send(RequestedEventName, LoadParameters(record, false));

    public override void SendAdLoaded(IAdActionParams record) => Send(LoadedEventName, LoadParameters(record, true));

    public override void SendAdTryShow(IAdActionParams record) => Send(TryShowEventName, CycleParameters(record));

    public override void SendAdShow(IAdActionParams record) => Send(ShowRequestedEventName, CycleParameters(record));

    public override void SendAdShowFailed(IAdActionParams record)
    {
        var p = CycleParameters(record);
        p[ErrorCodeParameter] = BoxedInts.Of(record.ErrorCode);
        p[ErrorMessageParameter] = record.ErrorMessage;
        Send(ShowFailedEventName, p);
    }

    public override void SendAdClosed(IAdActionParams record)
    {
        Send(ClosedEventName, CycleParameters(record));
        NextCycle();
    }
}
