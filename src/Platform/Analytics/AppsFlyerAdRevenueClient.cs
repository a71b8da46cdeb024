namespace Fletchline.Platform.Analytics;

/// <summary>AppsFlyer's ad-revenue connector: only its start is recorded here.</summary>
public static class AppsFlyerAdRevenueClient
{
    public static void SetIsDebug(bool value) =>
        AnalyticsRecord.Write(AppsFlyerClient.ServiceName, "adRevenueSetIsDebug", arguments: new KeyValuePair<string, object?>[] { new("value", value) });

    public static void Start() => AnalyticsRecord.Write(AppsFlyerClient.ServiceName, "adRevenueStart");
}
