/*
 * Connects PelmarAnalyticsService to the ad, game and user analytics services when the settings
 * enable it. Each override builds the adapters for one area around the same Service and registers
 * them, so their events all leave through that one back end.
 */
namespace VantorSDK.Module.Analytics;

public sealed class PelmarAnalyticsInstaller : AbstractAnalyticsInstaller<PelmarAnalyticsSettings, PelmarAnalyticsService>
{
    /// <summary>
    /// False when the settings are missing as well as when the flag is off.
    /// </summary>
    protected override bool IsEnabled => AnalyticsSettings is { IsPelmarAnalyticsEnabled: true };

    protected override void InstallAnalyticsAds(IAnalyticsAdsService analyticsAdsService)
    {
        // Null when there is no manager. The interstitial and rewarded adapters accept that, and
        // the counters base subscribes to level reports only when it gets a service.
        var game = AnalyticsManager?.AnalyticsGameService;
        analyticsAdsService.AddAnalyticsAdMediations(new PelmarAnalyticsAdMediations(Service!));
        InstallAnalyticsAds(new PelmarAnalyticsBannerAds(game, Service!), AdType.Banner);
        InstallAnalyticsAds(new PelmarAnalyticsInterAds(game, Service!), AdType.Interstitial);
        InstallAnalyticsAds(new PelmarAnalyticsRewardedAds(game, Service!), AdType.RewardedVideo);
    }

    protected override void InstallAnalyticsGame(IAnalyticsGameService analyticsGameService)
    {
        // The adapter gets the service it is registered with, as its base constructor needs both.
        analyticsGameService.AddAnalyticsGame(new PelmarAnalyticsGame(analyticsGameService, Service!));
        analyticsGameService.AddAnalyticsHeartbeat(new PelmarAnalyticsHeartbeats(Service!));
    }

    protected override void InstallAnalyticsUser(IAnalyticsUserService analyticsUserService)
    {
        analyticsUserService.AddAnalyticsUser(new PelmarAnalyticsUser(Service!));
        analyticsUserService.AddAnalyticsConversion(new PelmarAnalyticsConversion(Service!));
    }
}
