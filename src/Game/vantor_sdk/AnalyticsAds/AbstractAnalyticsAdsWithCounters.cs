using Fletchline.Engine;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// Turns ad actions into named events with a load-cycle number (<see cref="Number"/>, from 1) and a retry
/// count; ad-needed events for one mediation and placement are sent at most once per
/// <see cref="AdNeededEventDelaySeconds"/> of real time while the ready state stays the same, and the
/// window opens again after every level report.
/// </summary>
public abstract class AbstractAnalyticsAdsWithCounters : IAnalyticsAds
{
    protected readonly Dictionary<(string Mediation, string Placement), AdNeededEventLog> lastAdNeededLogByMediation = new();
    protected readonly IAnalytics analytics;

    private Dictionary<string, object?>? _spareParameters;

    protected AbstractAnalyticsAdsWithCounters(IAnalyticsGameService? analyticsGameService, IAnalytics analytics)
    {
        this.analytics = analytics;
        if (analyticsGameService is not null)
        {
            analyticsGameService.OnAnyEventSent += ResetAdNeededLastEvents;
        }
    }

    public int Retry { get; protected set; }

    public int Number { get; protected set; } = 1;

    protected virtual string MediationParameter => "med";

    protected virtual string RetryParameter => "retry";

    protected virtual string NumberParameter => "num";

    protected virtual string ErrorCodeParameter => "errcode";

    protected virtual string ErrorMessageParameter => "errtext";

    protected virtual string IsAdCachedParameter => "ad_in_cache";

    protected virtual string PlacementParameter => "placement";

    protected virtual string AdNetworkParameter => "ad_network";

    protected abstract string LoadedEventName { get; }

    protected abstract string LoadFailedEventName { get; }

    protected abstract string ImpressionEventName { get; }

    protected abstract string ClickedEventName { get; }

    protected abstract string NeededEventName { get; }

    protected abstract string TryShowEventName { get; }

    protected virtual double AdNeededEventDelaySeconds => 60;

    public virtual void SendAdLoadFailed(IAdActionParams record)
    {
        var p = CreateParameters(record, false);
        p[NumberParameter] = BoxedInts.Of(Number);
        p[RetryParameter] = BoxedInts.Of(Retry);
        p[ErrorCodeParameter] = BoxedInts.Of(record.ErrorCode);
        p[ErrorMessageParameter] = record.ErrorMessage;
        Send(LoadFailedEventName, p);
        Retry++;
    }

    public virtual void SendAdImpressionReceived(IAdActionParams record)
    {
        var p = CreateParameters(record, true);
        p[NumberParameter] = BoxedInts.Of(Number);
        Send(ImpressionEventName, p);
    }

    public virtual void SendAdClicked(IAdActionParams record)
    {
        var p = CreateParameters(record, false);
        p[NumberParameter] = BoxedInts.Of(Number);
        p[PlacementParameter] = record.Placement;
        Send(ClickedEventName, p);
    }

    public virtual void SendAdNeeded(IAdActionParams record)
    {
        var log = new AdNeededEventLog(Now(), record.MediationName, record.Placement, record.ActionResultType != AdActionResultType.NotAvailable);
        var key = (log.Mediation ?? "", log.Placement ?? "");
        if (lastAdNeededLogByMediation.TryGetValue(key, out var last)
            && string.Equals(last.Mediation, log.Mediation, StringComparison.Ordinal)
            && string.Equals(last.Placement, log.Placement, StringComparison.Ordinal)
            && log.TimeStamp - last.TimeStamp <= AdNeededEventDelaySeconds + 1e-6
            && last.IsAdCached == log.IsAdCached)
        {
            return;
        }

        var p = CreateParameters(record, false);
        p[NumberParameter] = BoxedInts.Of(Number);
        p[IsAdCachedParameter] = BoxedInts.Of(log.IsAdCached ? 1 : 0);
        p[PlacementParameter] = record.Placement;
        Send(NeededEventName, p);
        lastAdNeededLogByMediation[key] = log;
    }

    public abstract void SendAdRequested(IAdActionParams record);

    public abstract void SendAdLoaded(IAdActionParams record);

    public abstract void SendAdTryShow(IAdActionParams record);

    public abstract void SendAdShow(IAdActionParams record);

    public abstract void SendAdShowFailed(IAdActionParams record);

    public abstract void SendAdFullyWatched(IAdActionParams record);

    public abstract void SendAdClosed(IAdActionParams record);

    public void ResetAdNeededLastEvents() => lastAdNeededLogByMediation.Clear();

    protected virtual Dictionary<string, object?> CreateParameters(IAdActionParams record, bool includeImpressionData)
    {
        // Every event of these ads builds its map here and hands it to one back end, which is done with
        // it when its send returns: the map is kept and cleared for the next (see Send).
        var p = Interlocked.Exchange(ref _spareParameters, null) ?? new Dictionary<string, object?>();
        p[MediationParameter] = record.MediationName;
        if (includeImpressionData)
        {
            var impression = record.GetImpressionParameters();
            if (impression is Dictionary<string, object?> map)
            {
                foreach (var (key, value) in map)
                {
                    p[key] = value;
                }
            }
            else if (impression.Count > 0)
            {
                foreach (var entry in impression)
                {
                    p[entry.Key] = entry.Value;
                }
            }
        }

        return p;
    }

    /// <summary>Sends an event whose map came from <see cref="CreateParameters"/>, and keeps the map for the next event.</summary>
    protected void Send(string eventName, Dictionary<string, object?> parameters)
    {
        try
        {
            analytics.SendEvent(eventName, parameters);
        }
        finally
        {
            parameters.Clear();
            _spareParameters = parameters;
        }
    }

    /// <summary>The fields of the cycle events of interstitials and rewarded videos: med, num, placement.</summary>
    protected Dictionary<string, object?> CycleParameters(IAdActionParams record)
    {
        var p = CreateParameters(record, false);
        p[NumberParameter] = BoxedInts.Of(Number);
        p[PlacementParameter] = record.Placement;
        return p;
    }

    /// <summary>A load request or response: med, num, retry (and the network for a response).</summary>
    protected Dictionary<string, object?> LoadParameters(IAdActionParams record, bool withNetwork)
    {
        var p = CreateParameters(record, false);
        p[NumberParameter] = BoxedInts.Of(Number);
        p[RetryParameter] = BoxedInts.Of(Retry);
        if (withNetwork)
        {
            p[AdNetworkParameter] = record.AdNetworkName;
        }

        return p;
    }

    /// <summary>The end of a load cycle.</summary>
    protected void NextCycle()
    {
        Retry = 0;
        Number++;
    }

    // The engine's unscaled clock: the wall clock can be set back or jump.
    private static double Now() => EngineRuntime.Current?.Clock.UnscaledTimeAsDouble ?? 0.0;
}
