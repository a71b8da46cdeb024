/*
 * Connects the AppMetrica service to the ad and game services by adding one adapter for
 * mediations, one per ad type and one for levels.
 */
namespace VantorSDK.Module.Analytics;

public sealed class AppMetricaInstaller : AbstractAnalyticsInstaller<AppMetricaSettings, AppMetricaAnalyticsService>
{
    /// <summary>
    /// Null settings fail the pattern and count as disabled.
    /// </summary>
    protected override bool IsEnabled => AnalyticsSettings is { IsAppMetricaEnabled: true };

    protected override void InstallAnalyticsAds(IAnalyticsAdsService analyticsAdsService)
    {
        // May be null without a manager; the three ad adapters accept that.
        var game = AnalyticsManager?.AnalyticsGameService;
        analyticsAdsService.AddAnalyticsAdMediations(new AppMetricaAnalyticsAdMediations(Service!));
        InstallAnalyticsAds(new AppMetricaAnalyticsBannerAds(game, Service!), AdType.Banner);
        InstallAnalyticsAds(new AppMetricaAnalyticsInterAds(game, Service!), AdType.Interstitial);
        InstallAnalyticsAds(new AppMetricaAnalyticsRewardedAds(game, Service!), AdType.RewardedVideo);
    }

    protected override void InstallAnalyticsGame(IAnalyticsGameService analyticsGameService) =>
        analyticsGameService.AddAnalyticsGame(new AppMetricaAnalyticsGame(analyticsGameService, Service!));
}
