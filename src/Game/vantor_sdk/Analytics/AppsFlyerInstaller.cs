namespace VantorSDK.Module.Analytics;

public sealed class AppsFlyerInstaller : AbstractAnalyticsInstaller<AppsFlyerSettings, AppsFlyerAnalyticsService>
{
    protected override bool IsEnabled => AnalyticsSettings is { IsAppsFlyerEnabled: true };

    protected override void InstallAnalyticsGame(IAnalyticsGameService analyticsGameService) =>
        analyticsGameService.AddAnalyticsGame(new AppsFlyerAnalyticsGame(analyticsGameService, Service!));

    protected override void InstallAnalyticsUser(IAnalyticsUserService analyticsUserService)
    {
        if (ServiceLocator?.Resolve<AppsFlyerListener>() is { } listener)
        {
            analyticsUserService.RegisterConversionSource(listener);
        }
    }
}
