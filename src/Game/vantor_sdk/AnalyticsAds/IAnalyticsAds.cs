/*
 * Defines one method per step of an ad's life, from needed and requested through shown to closed,
 * each taking the record that describes the action; AnalyticsAdsService both implements it and
 * calls it on its adapters.
 */
using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.Analytics;

/// <summary>Where the ad actions of one ad type are reported.</summary>
public interface IAnalyticsAds
{
    void SendAdRequested(IAdActionParams record);

    void SendAdLoaded(IAdActionParams record);

    void SendAdLoadFailed(IAdActionParams record);

    void SendAdTryShow(IAdActionParams record);

    void SendAdShow(IAdActionParams record);

    void SendAdShowFailed(IAdActionParams record);

    void SendAdNeeded(IAdActionParams record);

    void SendAdFullyWatched(IAdActionParams record);

    void SendAdClosed(IAdActionParams record);

    void SendAdClicked(IAdActionParams record);

    void SendAdImpressionReceived(IAdActionParams record);
}
