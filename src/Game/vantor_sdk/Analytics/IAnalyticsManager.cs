namespace VantorSDK.Module.Analytics;

/// <summary>Starts the analytics back ends and holds the shared services their adapters attach to.</summary>
public interface IAnalyticsManager
{
    bool IsInitialized { get; }

    IAnalyticsAdsService? AnalyticsAdsService { get; }

    IAnalyticsGameService? AnalyticsGameService { get; }

    IAnalyticsUserService? AnalyticsUserService { get; }

    void Initialize();
}
