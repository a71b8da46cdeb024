using Fletchline.Engine;

namespace Fletchline.Platform.Analytics;

/// <summary>AppsFlyer's ad-revenue connector: its start and every revenue it is given are recorded.</summary>
public static class AppsFlyerAdRevenueClient
{
    private static readonly RuntimeLocal<RevenueArguments> Arguments = new();

    public static void SetIsDebug(bool value) =>
        AnalyticsRecord.Write(AppsFlyerClient.ServiceName, "adRevenueSetIsDebug", arguments: new KeyValuePair<string, object?>[] { new("value", value) });

    public static void Start() => AnalyticsRecord.Write(AppsFlyerClient.ServiceName, "adRevenueStart");

    /// <summary>One impression's revenue: the network that filled it, the mediation it came through, the amount and its currency.</summary>
    public static void LogAdRevenue(string? monetizationNetwork, AdRevenueMediationNetwork mediationNetwork, double revenue, string currency, IDictionary<string, string>? additionalParameters)
    {
        // One argument list per runtime serves every impression: the record is done with it when its write returns.
        var kept = Arguments.GetOrCreate(EngineRuntime.Require(), static () => new RevenueArguments());
        lock (kept)
        {
            var arguments = kept.List;
            arguments[0] = new("monetizationNetwork", monetizationNetwork);
            arguments[1] = new("mediationNetwork", NetworkName(mediationNetwork));
            arguments[2] = new("revenue", KeptBox.Set(ref kept.Revenue, revenue));
            arguments[3] = new("currency", currency);
            AnalyticsRecord.Write(AppsFlyerClient.ServiceName, "adRevenueLog", properties: additionalParameters, arguments: arguments);
            Array.Clear(arguments);
        }
    }

    // The list and the revenue's box, both used again by every impression.
    private sealed class RevenueArguments
    {
        public readonly KeyValuePair<string, object?>[] List = new KeyValuePair<string, object?>[4];
        public object? Revenue;
    }

    // The enum's own name, without boxing the value to ask it.
    private static string NetworkName(AdRevenueMediationNetwork network) => network switch
    {
        AdRevenueMediationNetwork.CustomMediation => nameof(AdRevenueMediationNetwork.CustomMediation),
        AdRevenueMediationNetwork.IronSource => nameof(AdRevenueMediationNetwork.IronSource),
        AdRevenueMediationNetwork.ApplovinMax => nameof(AdRevenueMediationNetwork.ApplovinMax),
        _ => network.ToString(),
    };
}
