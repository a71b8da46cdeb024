/*
 * Holds the names and milestone limits the AppsFlyer adapters use.
 */
namespace VantorSDK.Module.Analytics;

public static class AppsFlyerConstants
{
    public const string ServiceName = "AppsFlyer";
    /// <summary>
    /// Also sizes AppsFlyerAnalyticsGame's name table: 20 / 5 + 1 = 5 entries.
    /// </summary>
    public const int MaxNotifyLevel = 20;
    public const int MaxInterstitialsCount = 15;
    public const int MaxRewardedVideosCount = 10;

    public static class EventNames
    {
        public const string RewardedWatched = "af_ad_reward";
        public const string InterWatched = "af_ad_interstitial";
    }
}
