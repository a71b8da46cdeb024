/*
 * Records what ad analytics sends, so that tests can check event names, order and properties. The
 * counter classes add nothing to their abstract bases and only make them constructible over a
 * chosen back end. Records.Of builds the action record passed to them, and LevelReports lets a
 * test raise the game service's event by hand.
 */
using VantorSDK;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.AppLovin;

namespace Fletchline.Game.Tests.Ads;

/// <summary>An analytics back end that writes down every event and its properties.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>
    /// Kept in sending order, repeats included, because tests pick events by index.
    /// </summary>
    public List<(string Name, IDictionary<string, object?> Properties)> Events { get; } = new();

    public string ServiceName => "Recording";

    // The map is the sender's again once the call returns: what was sent is copied.
    public void SendEvent(string name, IDictionary<string, object?> properties) => Events.Add((name, new Dictionary<string, object?>(properties)));

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// Takes the newest event of that name; throws when none was sent or when it lacks the
    /// property.
    /// </summary>
    public object? Last(string name, string property) => Events.Last(e => e.Name == name).Properties[property];
}

/// <summary>The game analytics service as far as ad analytics hears it: a level report.</summary>
internal sealed class LevelReports : IAnalyticsGameService
{
    public event Action? OnAnyEventSent;

    public bool IsLegacyEventSystemEnabled => false;

    public IHeartbeatService? HeartbeatService => null;

    /// <summary>
    /// Reads as 0 whatever was written.
    /// </summary>
    public int LastNotifiedLevelCompleteValue
    {
        get => 0;
        set { }
    }

    public void AddAnalyticsGame(IAnalyticsGame analyticsGame)
    {
    }

    public void AddAnalyticsHeartbeat(IAnalyticsHeartbeats analyticsHeartbeats)
    {
    }

    public void StartHeartbeatsCollecting()
    {
    }

    /// <summary>
    /// Subscribers run before this returns; without any it does nothing.
    /// </summary>
    public void Report() => OnAnyEventSent?.Invoke();
}

/// <summary>
/// Tests pass a null game service where no level report is needed.
/// </summary>
internal sealed class BannerCounter(IAnalyticsGameService? game, IAnalytics analytics) : AbstractAnalyticsBannerAdsWithCounters(game, analytics);

internal sealed class InterCounter(IAnalyticsGameService? game, IAnalytics analytics) : AbstractAnalyticsInterAdsWithCounters(game, analytics);

internal sealed class RewardedCounter(IAnalyticsGameService? game, IAnalytics analytics) : AbstractAnalyticsRewardedAdsWithCounters(game, analytics);

internal sealed class MediationEvents(IAnalytics analytics) : AbstractAnalyticsAdMediations(analytics);

internal static class Records
{
    /// <summary>
    /// An omitted result stays Unknown and an omitted placement null; the mediation name set here
    /// is what events carry as "med".
    /// </summary>
    public static AppLovinAdActionParams Of(AdType type, AdActionResultType result = AdActionResultType.Unknown, string? placement = null)
    {
        var record = new AppLovinAdActionParams();
        record.SetMediationName(AppLovinConstants.ServiceName);
        record.SetAdType(type);
        record.SetActionResultType(result);
        record.SetPlacement(placement);
        return record;
    }
}
