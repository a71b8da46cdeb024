/*
 * Adds one report to the inherited user analytics: the timings of the SDK's start-up. The total
 * times, the optional consent times and a nested map of time per service are gathered into one
 * event and sent through the back end.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>PelmarAnalytics' user adapter; it also reports the SDK's start-up timings as "vt_sdk_init".</summary>
public sealed class PelmarAnalyticsUser : AbstractUserAnalytics
{
    public PelmarAnalyticsUser(IAnalytics analytics)
        : base(analytics)
    {
    }

    public override void SendVantorSdkInited(IVantorInitInfo initInfo)
    {
        var properties = new Dictionary<string, object?>
        {
            [PelmarAnalyticsConstants.ParameterName.TimeSinceStartup] = initInfo.TimeSinceStartup,
            [PelmarAnalyticsConstants.ParameterName.SdkInitTime] = initInfo.InitTime,
        };
        // A null time leaves its key out, so a missing key means no time was given; any other
        // value, zero included, is sent.
        if (initInfo.AcceptGdprTime is { } gdpr)
        {
            properties[PelmarAnalyticsConstants.ParameterName.GdprTime] = gdpr;
        }

        if (initInfo.AcceptAttTime is { } att)
        {
            properties[PelmarAnalyticsConstants.ParameterName.AttTime] = att;
        }

        var modules = new Dictionary<string, object?>();
        foreach (var (name, time) in initInfo.ServicesInitTimes)
        {
            // The indexer overwrites, so a service name listed twice keeps its last time instead
            // of throwing.
            modules[name] = time;
        }

        // Added even when no service was listed; the value is then an empty map.
        properties[PelmarAnalyticsConstants.ParameterName.MudulesInfo] = modules;
        analytics.SendEvent(PelmarAnalyticsConstants.EventName.VtSdkInit, properties);
    }
}
