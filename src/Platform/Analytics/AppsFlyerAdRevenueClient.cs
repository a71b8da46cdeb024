namespace Fletchline.Platform.Analytics;

/// <summary>AppsFlyer's ad-revenue connector: its start and every revenue it is given are recorded.</summary>
public static class AppsFlyerAdRevenueClient
{
    public static void SetIsDebug(bool value) =>
        AnalyticsRecord.Write(AppsFlyerClient.ServiceName, "adRevenueSetIsDebug", arguments: new KeyValuePair<string, object?>[] { new("value", value) });

    public static void Start() => AnalyticsRecord.Write(AppsFlyerClient.ServiceName, "adRevenueStart");

    /// <summary>One impression's revenue: the network that filled it, the mediation it came through, the amount and its currency.</summary>
    public static void LogAdRevenue(string? monetizationNetwork, AdRevenueMediationNetwork mediationNetwork, double revenue, string currency, IDictionary<string, string>? additionalParameters) =>
        AnalyticsRecord.Write(
            AppsFlyerClient.ServiceName,
            "adRevenueLog",
            properties: additionalParameters,
            arguments: new KeyValuePair<string, object?>[]
            {
                new("monetizationNetwork", monetizationNetwork),
                new("mediationNetwork", mediationNetwork.ToString()),
                new("revenue", revenue),
                new("currency", currency),
            });
}
