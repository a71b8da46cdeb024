using System.Globalization;
using Fletchline.Platform.Analytics;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// AppsFlyer hears two things of the ads: milestones of fully watched videos over all runs (rewarded 5
/// and 10 as "af_ad_reward" and the count, interstitials 5, 10 and 15 as "af_ad_interstitial" and the
/// count), and every impression's revenue, which goes to its ad-revenue connector.
/// </summary>
public sealed class AppsFlyerAnalyticsAds : AbstractAnalyticsAds
{
    public const string RevenueServiceName = "AppsFlyer (Revenue SDK Connector)";
    public const string Currency = "USD";

    private const int MilestoneStep = 5;

    public AppsFlyerAnalyticsAds(IAnalyticsAdsService analyticsAdsService, IAnalytics analytics)
        : base(analyticsAdsService, analytics)
    {
    }

    /// <summary>The connector's kind for a mediation name; an unknown name is a custom mediation, with an error.</summary>
    public static AdRevenueMediationNetwork ToMediationNetwork(string? mediationName)
    {
        switch (mediationName)
        {
            case VantorConstants.IronSourceServiceName:
                return AdRevenueMediationNetwork.IronSource;
            case VantorConstants.AppLovinServiceName:
                return AdRevenueMediationNetwork.ApplovinMax;
            case VantorConstants.EditorServiceName:
                return AdRevenueMediationNetwork.CustomMediation;
            default:
                Vantor.Logger.LogError("Not supported mediation: " + mediationName + ".", null);
                return AdRevenueMediationNetwork.CustomMediation;
        }
    }

    public override void SendAdFullyWatched(IAdActionParams record)
    {
        switch (record.AdType)
        {
            case AdType.RewardedVideo:
                SendMilestone(AppsFlyerConstants.EventNames.RewardedWatched, analyticsAdsService.GetFullViewsCount(AdType.RewardedVideo), AppsFlyerConstants.MaxRewardedVideosCount);
                break;
            case AdType.Interstitial:
                SendMilestone(AppsFlyerConstants.EventNames.InterWatched, analyticsAdsService.GetFullViewsCount(AdType.Interstitial), AppsFlyerConstants.MaxInterstitialsCount);
                break;
            default:
                Vantor.Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0}: Not supported AdType ({1})", nameof(AppsFlyerAnalyticsAds), record.AdType), null);
                break;
        }
    }

    public override void SendAdImpressionReceived(IAdActionParams record)
    {
        AppsFlyerAdRevenueClient.LogAdRevenue(record.AdNetworkName, ToMediationNetwork(record.MediationName), record.Revenue, Currency, null);
        if (Vantor.Logger.LogLevel <= Logger.EventsLogLevel)
        {
            Vantor.Logger.LogEvent(
                RevenueServiceName,
                string.Format(CultureInfo.InvariantCulture, "Mediation: {0}, AdNetwork: {1}, Revenue: {2}", record.MediationName, record.AdNetworkName, record.Revenue),
                null);
        }
    }

    // The count already holds this view.
    private void SendMilestone(string eventName, int count, int max)
    {
        if (count <= max && count % MilestoneStep == 0)
        {
            analytics.SendEvent(eventName + count.ToString(CultureInfo.InvariantCulture), new Dictionary<string, object?>());
        }
    }
}
