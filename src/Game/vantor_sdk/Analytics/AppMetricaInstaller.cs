namespace VantorSDK.Module.Analytics;

public sealed class AppMetricaInstaller : AbstractAnalyticsInstaller<AppMetricaSettings, AppMetricaAnalyticsService>
{
    protected override bool IsEnabled => AnalyticsSettings is { IsAppMetricaEnabled: true };

    protected override void InstallAnalyticsGame(IAnalyticsGameService analyticsGameService) =>
        analyticsGameService.AddAnalyticsGame(new AppMetricaAnalyticsGame(analyticsGameService, Service!));
}
