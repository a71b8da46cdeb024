namespace VantorSDK.Module.Analytics;

/// <summary>
/// The game analytics service, as ad analytics sees it: it is told after every level start, continue or
/// completion report (<see cref="OnAnyEventSent"/>).
/// </summary>
public interface IAnalyticsGameService
{
    event Action? OnAnyEventSent;

    bool IsLegacyEventSystemEnabled { get; }

    int LastNotifiedLevelCompleteValue { get; }

    void StartHeartbeatsCollecting();
}
