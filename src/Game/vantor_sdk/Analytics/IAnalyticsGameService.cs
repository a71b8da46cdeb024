namespace VantorSDK.Module.Analytics;

/// <summary>The shared game-analytics service: the back ends' game adapters, the last completed level and the heartbeats' start.</summary>
public interface IAnalyticsGameService
{
    /// <summary>Raised after every level report, once all adapters had it; never for screens.</summary>
    event Action? OnAnyEventSent;

    IHeartbeatService? HeartbeatService { get; }

    bool IsLegacyEventSystemEnabled { get; }

    /// <summary>The number of the last level reported as completed, kept across launches (0 when none).</summary>
    int LastNotifiedLevelCompleteValue { get; set; }

    void AddAnalyticsGame(IAnalyticsGame analyticsGame);

    void AddAnalyticsHeartbeat(IAnalyticsHeartbeats analyticsHeartbeats);

    void StartHeartbeatsCollecting();
}
