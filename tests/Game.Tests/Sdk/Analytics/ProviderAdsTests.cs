/*
 * Feeds ad records to the AppsFlyer ads adapter and looks at its two separate outputs. Fully
 * watched ads go through AnalyticsAdsService, which keeps a running count in Prefs, and reach the
 * back end as milestone events. Impression revenue bypasses that back end and is written to
 * AnalyticsRecord as a revenue line.
 */
using System.Globalization;
using System.Text.Json;
using Fletchline.Engine;
using Fletchline.Game.Tests.Ads;
using Fletchline.Platform.Ads;
using Fletchline.Platform.Analytics;
using VantorSDK;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.AppLovin;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>What AppsFlyer hears of the ads (watched milestones, each impression's revenue) and what GameAnalytics forwards.</summary>
public sealed class ProviderAdsTests : SdkTest
{
    public ProviderAdsTests()
    {
        Settings.Use(new Settings());
    }

    // Views already counted over earlier runs, then this many fully watched in a row -> AppsFlyer's events.
    [Theory]
    [InlineData(AdType.Interstitial, 0, 4, "-")]
    [InlineData(AdType.Interstitial, 0, 6, "af_ad_interstitial5")]
    [InlineData(AdType.Interstitial, 0, 20, "af_ad_interstitial5 af_ad_interstitial10 af_ad_interstitial15")]
    [InlineData(AdType.RewardedVideo, 0, 20, "af_ad_reward5 af_ad_reward10")]
    [InlineData(AdType.RewardedVideo, 9, 1, "af_ad_reward10")]
    [InlineData(AdType.RewardedVideo, 10, 10, "-")]
    public void FullyWatchedVideosReachAppsFlyerAtEveryFifthViewUpToItsLimit(AdType type, int earlier, int views, string expected)
    {
        // The earlier count is stored before the service exists, as if left by a previous run.
        // With 9 rewarded views stored, one more makes 10 and sends "af_ad_reward10".
        Prefs.SetInt(type == AdType.Interstitial ? AnalyticsAdsService.InterstitialVideoCountKey : AnalyticsAdsService.RewardedVideoCountKey, earlier);
        var back = new RecordingAnalytics();
        var service = new AnalyticsAdsService();
        service.AddAnalyticsAds(new AppsFlyerAnalyticsAds(service, back), type);

        for (int i = 0; i < views; i++)
        {
            // Interstitial milestones stop at 15 and rewarded ones at 10. Starting from 10
            // rewarded views, ten more pass 15 and 20 and still send nothing.
            service.SendAdFullyWatched(Records.Of(type));
        }

        Assert.Equal(expected, back.Events.Count == 0 ? "-" : string.Join(' ', back.Names));
        // The milestone is only in the event's name; the properties stay empty.
        Assert.All(back.Events, e => Assert.Empty(e.Properties));
    }

    [Fact]
    public void AFullyWatchedBannerIsWarnedAndSendsNothing()
    {
        var back = new RecordingAnalytics();
        var service = new AnalyticsAdsService();
        // The adapter is registered for banners on purpose, so the call does reach it and the
        // refusal comes from the adapter itself.
        service.AddAnalyticsAds(new AppsFlyerAnalyticsAds(service, back), AdType.Banner);

        service.SendAdFullyWatched(Records.Of(AdType.Banner));

        Assert.Empty(back.Events);
        Assert.Equal(new[] { "Vantor:W: AppsFlyerAnalyticsAds: Not supported AdType (Banner)" }, Warnings);
    }

    // mediation name -> the connector's kind; an unknown name is a custom mediation and an error
    [Theory]
    [InlineData("AppLovin", "ApplovinMax", false)]
    [InlineData("IronSource", "IronSource", false)]
    [InlineData("Editor", "CustomMediation", false)]
    [InlineData("Other", "CustomMediation", true)]
    public void AnImpressionsRevenueGoesToTheConnectorInDollarsWithItsMediationKind(string mediation, string kind, bool unknown)
    {
        // "Editor" and "Other" both end up as "CustomMediation", but only the unknown name is
        // logged as an error, so only that case announces one.
        if (unknown)
        {
            Logs.Expect("Not supported mediation: Other.");
        }

        var back = new RecordingAnalytics();
        // The adapter is called directly here and is not added to the service, since counting
        // views plays no part in revenue.
        var ads = new AppsFlyerAnalyticsAds(new AnalyticsAdsService(), back);
        var record = Records.Of(AdType.Interstitial);
        record.SetMediationName(mediation);
        // Of these values, the line must carry the network name and the revenue. 0.125 is an exact
        // binary fraction, so it can be compared without a tolerance.
        record.SetBaseParameters(new MediationAdInfo("unit", "INTER", "Network A", "np", "通关", 0.125), "ZZ");

        ads.SendAdImpressionReceived(record);

        var line = JsonDocument.Parse(Assert.Single(AnalyticsRecord.Lines)).RootElement;
        Assert.Equal(
            ("AppsFlyer", "adRevenueLog", "Network A", kind, 0.125, "USD"),
            (line.GetProperty("service").GetString(), line.GetProperty("call").GetString(), line.GetProperty("monetizationNetwork").GetString(),
                line.GetProperty("mediationNetwork").GetString(), line.GetProperty("revenue").GetDouble(), line.GetProperty("currency").GetString()));
        Assert.False(line.TryGetProperty("properties", out _));
        Assert.Contains($"Vantor:I: AppsFlyer (Revenue SDK Connector): Mediation: {mediation}, AdNetwork: Network A, Revenue: 0.125", SdkLines);
        Assert.Equal(unknown ? new[] { "Vantor:E: Not supported mediation: Other." } : Array.Empty<string>(), Errors);
        // Even with an unknown mediation the revenue line is written, and the ordinary event path
        // stays empty, so one impression isn't reported twice.
        Assert.Empty(back.Events);
    }
}
