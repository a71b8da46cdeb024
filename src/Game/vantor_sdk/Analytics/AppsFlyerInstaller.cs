/*
 * Connects the AppsFlyer service to the ad, game and user services when its settings enable it.
 */
namespace VantorSDK.Module.Analytics;

public sealed class AppsFlyerInstaller : AbstractAnalyticsInstaller<AppsFlyerSettings, AppsFlyerAnalyticsService>
{
    /// <summary>
    /// Null settings count as disabled.
    /// </summary>
    protected override bool IsEnabled => AnalyticsSettings is { IsAppsFlyerEnabled: true };

    // One adapter hears all three ad types.
    protected override void InstallAnalyticsAds(IAnalyticsAdsService analyticsAdsService)
    {
        var ads = new AppsFlyerAnalyticsAds(analyticsAdsService, Service!);
        InstallAnalyticsAds(ads, AdType.Banner);
        InstallAnalyticsAds(ads, AdType.Interstitial);
        InstallAnalyticsAds(ads, AdType.RewardedVideo);
    }

    protected override void InstallAnalyticsGame(IAnalyticsGameService analyticsGameService) =>
        analyticsGameService.AddAnalyticsGame(new AppsFlyerAnalyticsGame(analyticsGameService, Service!));

    protected override void InstallAnalyticsUser(IAnalyticsUserService analyticsUserService)
    {
        // The listener comes from the binding made in AppsFlyerAnalyticsService.Initialize. When
        // none resolves, no source is registered and conversion data does not reach the user
        // service.
        if (ServiceLocator?.Resolve<AppsFlyerListener>() is { } listener)
        {
            analyticsUserService.RegisterConversionSource(listener);
        }
    }
}
