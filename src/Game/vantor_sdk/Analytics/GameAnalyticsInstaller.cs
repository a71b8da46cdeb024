/*
 * Pairs the GameAnalytics settings with their service; missing settings count as disabled.
 */
namespace VantorSDK.Module.Analytics;

public sealed class GameAnalyticsInstaller : AbstractAnalyticsInstaller<GameAnalyticsSettings, GameAnalyticsService>
{
    protected override bool IsEnabled => AnalyticsSettings is { IsGameAnalyticsEnabled: true };
}
