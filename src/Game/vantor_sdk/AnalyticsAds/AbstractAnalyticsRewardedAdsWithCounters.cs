/*
 * Supplies the fullscreen-ads base with the rewarded video's fixed values, event names that share
 * the prefix "ad_reward_" and the needed event's delay, and adds a report for a video watched to
 * its end. It keeps no state; both services go straight to the base.
 */
using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.Analytics;

/// <summary>The rewarded video's events: one load cycle runs from its request to its close; a watched video is "ad_reward_full".</summary>
public abstract class AbstractAnalyticsRewardedAdsWithCounters : AbstractAnalyticsFullscreenAdsWithCounters
{
    protected AbstractAnalyticsRewardedAdsWithCounters(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected override string RequestedEventName => "ad_reward_request";

    protected override string ShowRequestedEventName => "ad_reward_show";

    protected override string ShowFailedEventName => "ad_reward_show_error";

    protected override string ClosedEventName => "ad_reward_close";

    /// <summary>
    /// Introduced here rather than overridden, since the interstitial sends no such event; a
    /// subclass may still rename it.
    /// </summary>
    protected virtual string FullyWatchedEventName => "ad_reward_full";

    protected override string LoadedEventName => "ad_reward_response";

    protected override string LoadFailedEventName => "ad_reward_response_error";

    protected override string ImpressionEventName => "ad_reward_ilrd";

    protected override string ClickedEventName => "ad_reward_click";

    protected override string NeededEventName => "ad_reward_needed";

    protected override string TryShowEventName => "ad_reward_try_show";

    protected override double AdNeededEventDelaySeconds => 60;

    /// <summary>
    /// The name is read at each call, so a subclass's override takes effect; the parameters come
    /// from the record's load cycle.
    /// </summary>
    public override void SendAdFullyWatched(IAdActionParams record) => Send(FullyWatchedEventName, CycleParameters(record));
}
