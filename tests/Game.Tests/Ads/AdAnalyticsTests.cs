/*
 * Drives the ad counters with hand-made action records and checks the events that reach a
 * recording back end. The early tests call a counter directly, so each event's cycle number, retry
 * count and keys follow from the order of the calls. The ad-needed tests also step the game's
 * clock, since those events are held back by time. The last two go through AnalyticsAdsService,
 * first alone for its stored counts, then bound into a running SDK so that real ad actions feed
 * the counters.
 */
using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Analytics;
using static Fletchline.Game.Tests.Ads.Records;

namespace Fletchline.Game.Tests.Ads;

/// <summary>Ad actions as analytics events: load cycles, retries, the ad-needed windows and the watched counts.</summary>
public sealed class AdAnalyticsTests
{
    [Fact]
    public void BannerLoadsFailFailSucceedCarryTheirRetriesAndTheCycleAdvancesAtTheLoad()
    {
        using var game = new GameFixture();
        var back = new RecordingAnalytics();
        var banner = new BannerCounter(null, back);
        banner.SendAdLoadFailed(Of(AdType.Banner, AdActionResultType.Error));
        banner.SendAdLoadFailed(Of(AdType.Banner, AdActionResultType.Error));
        banner.SendAdLoaded(Of(AdType.Banner, AdActionResultType.Success));
        // The impression still belongs to cycle 1; the load after it opens cycle 2 with its
        // retries back at 0.
        banner.SendAdImpressionReceived(Of(AdType.Banner));
        banner.SendAdLoaded(Of(AdType.Banner, AdActionResultType.Success));
        banner.SendAdShow(Of(AdType.Banner, AdActionResultType.Success, "Bottom"));
        banner.SendAdClosed(Of(AdType.Banner, AdActionResultType.Success, "Bottom"));

        var e = back.Events;
        Assert.Equal(new object?[] { 0, 1 }, e.Where(x => x.Name == "ad_banner_response_error").Select(x => x.Properties["retry"]));
        // The third event is the first successful load: two failures came before it, so its retry
        // is 2.
        Assert.Equal((1, 2), ((int)e[2].Properties["num"]!, (int)e[2].Properties["retry"]!));
        Assert.Equal(1, e[3].Properties["num"]);
        Assert.Equal((2, 0), ((int)e[4].Properties["num"]!, (int)e[4].Properties["retry"]!));
        // Show and close share one event name and differ only in the "visible" property.
        Assert.Equal(new[] { "on", "off" }, e.Where(x => x.Name == "ad_banner_visible").Select(x => (string)x.Properties["visible"]!));
        Assert.All(e.Where(x => x.Name == "ad_banner_visible"), x => Assert.False(x.Properties.ContainsKey("num")));
    }

    // The counters keep one map for their events: each event must still carry only its own keys.
    [Fact]
    public void EachEventCarriesOnlyItsOwnKeysAfterABackEndThrewAndWhenSentFromInsideAnother()
    {
        using var game = new GameFixture();
        var back = new NestingAnalytics();
        var banner = new BannerCounter(null, back);
        // The click is sent while the back end is still handling the load's event, so two events
        // are under way at once.
        back.Inside = () => banner.SendAdClicked(Of(AdType.Banner, AdActionResultType.Success, "Top"));

        // The back end's exception reaches the caller, and the failed event is not recorded, which
        // leaves three events from the four sends.
        Assert.Throws<InvalidOperationException>(() => banner.SendAdLoadFailed(Of(AdType.Banner, AdActionResultType.Error)));
        banner.SendAdLoaded(Of(AdType.Banner, AdActionResultType.Success));
        banner.SendAdShow(Of(AdType.Banner, AdActionResultType.Success, "Bottom"));

        // The click comes first because the outer load event is written down only when its own
        // call ends.
        Assert.Equal(new[] { "ad_banner_click", "ad_banner_response", "ad_banner_visible" }, back.Events.Select(e => e.Name));
        Assert.Equal(new[] { "med", "num", "placement" }, back.Events[0].Keys);
        Assert.Equal("Top", back.Events[0].Properties["placement"]);
        // A leftover "junk" from the throwing call, or a "placement" from the nested click, would
        // show up here if the map were shared carelessly.
        Assert.Equal(new[] { "med", "num", "retry", "ad_network" }, back.Events[1].Keys);
        Assert.Equal(new[] { "med", "visible", "placement" }, back.Events[2].Keys);
        Assert.Equal("Bottom", back.Events[2].Properties["placement"]);
    }

    /// <summary>
    /// Throws on its first event, then runs Inside once in the middle of the first banner response,
    /// and records what the property map holds at the end of each later call.
    /// </summary>
    private sealed class NestingAnalytics : IAnalytics
    {
        private bool _thrown;
        /// <summary>
        /// Set before Inside runs, so a response sent from inside could not nest again.
        /// </summary>
        private bool _nested;

        public Action? Inside { get; set; }

        public List<(string Name, string[] Keys, Dictionary<string, object?> Properties)> Events { get; } = new();

        public string ServiceName => "Nesting";

        public void SendEvent(string name, IDictionary<string, object?> properties)
        {
            if (!_thrown)
            {
                _thrown = true;
                // Dirties the sender's own map just before throwing, so a sender that skips its
                // clean-up on an exception carries this key into its next event.
                properties["junk"] = 1;
                throw new InvalidOperationException("back end fault");
            }

            if (name == "ad_banner_response" && !_nested)
            {
                _nested = true;
                Inside?.Invoke();
            }

            // Read when the call ends, after any event sent from inside it.
            Events.Add((name, properties.Keys.ToArray(), new Dictionary<string, object?>(properties)));
        }
    }

    [Fact]
    public void AnInterstitialCycleCarriesNumberOneThroughItsCloseAndTheNextRequestTwo()
    {
        using var game = new GameFixture();
        var back = new RecordingAnalytics();
        var inter = new InterCounter(null, back);
        inter.SendAdRequested(Of(AdType.Interstitial));
        inter.SendAdLoadFailed(Of(AdType.Interstitial, AdActionResultType.Error));
        inter.SendAdRequested(Of(AdType.Interstitial));
        inter.SendAdLoaded(Of(AdType.Interstitial, AdActionResultType.Success));
        inter.SendAdTryShow(Of(AdType.Interstitial, placement: "通关"));
        inter.SendAdShow(Of(AdType.Interstitial, AdActionResultType.Success, "通关"));
        // Sends no event for an interstitial: the nine calls here give eight events.
        inter.SendAdFullyWatched(Of(AdType.Interstitial));
        inter.SendAdClosed(Of(AdType.Interstitial, AdActionResultType.Success, "通关"));
        inter.SendAdRequested(Of(AdType.Interstitial));

        Assert.Equal(
            new[] { "ad_inter_request", "ad_inter_response_error", "ad_inter_request", "ad_inter_response", "ad_inter_try_show", "ad_inter_show", "ad_inter_close", "ad_inter_request" },
            back.Names);
        // The failed request and its repeat stay in the same cycle, so everything up to and
        // including the close carries 1.
        Assert.All(back.Events.Take(7), x => Assert.Equal(1, x.Properties["num"]));
        // One failure came before this load. The request after the close starts again at retry 0
        // with number 2.
        Assert.Equal(1, back.Events[3].Properties["retry"]);
        Assert.Equal((2, 0), ((int)back.Events[7].Properties["num"]!, (int)back.Events[7].Properties["retry"]!));
        Assert.Equal("AppLovin", back.Events[0].Properties["med"]);
    }

    [Theory]
    [InlineData(AdType.Interstitial, "ad_inter_show_error", "ad_inter_close")]
    [InlineData(AdType.RewardedVideo, "ad_reward_show_error", "ad_reward_close")]
    public void AFailedShowCarriesItsErrorInTheCycleAndOnlyTheCloseEndsTheCycle(AdType type, string failed, string closed)
    {
        using var game = new GameFixture();
        var back = new RecordingAnalytics();
        AbstractAnalyticsAdsWithCounters counter = type == AdType.Interstitial ? new InterCounter(null, back) : new RewardedCounter(null, back);
        var refusal = Of(type, AdActionResultType.Error, "通关");
        refusal.SetError(-23, "Display failed");

        // The same refusal is sent before and after the close: the first carries number 1 and the
        // second number 2, so the failed show did not move the cycle on.
        counter.SendAdShowFailed(refusal);
        counter.SendAdClosed(Of(type, AdActionResultType.Success, "通关"));
        counter.SendAdShowFailed(refusal);

        Assert.Equal(new[] { failed, closed, failed }, back.Names);
        Assert.Equal(
            new Dictionary<string, object?> { ["med"] = "AppLovin", ["num"] = 1, ["placement"] = "通关", ["errcode"] = -23, ["errtext"] = "Display failed" },
            back.Events[0].Properties);
        // Comparing dictionaries ignores order, so the order of the keys is checked separately.
        Assert.Equal(new[] { "med", "num", "placement", "errcode", "errtext" }, back.Events[0].Properties.Keys);
        Assert.Equal(2, back.Events[2].Properties["num"]);
    }

    // second report after (s), its ready state changed, a level report between -> events sent
    [Theory]
    [InlineData(10, false, false, 1)]
    [InlineData(16, false, false, 2)]
    [InlineData(5, true, false, 2)]
    [InlineData(10, false, true, 2)]
    public void InterstitialAdNeededEventsKeepAFifteenSecondWindow(int after, bool stateChanged, bool levelReport, int sent)
    {
        using var game = new GameFixture();
        // One step is one second, so the step counts below read as seconds.
        game.Host.FixedDelta = 1f;
        var back = new RecordingAnalytics();
        var reports = new LevelReports();
        var inter = new InterCounter(reports, back);
        inter.SendAdNeeded(Of(AdType.Interstitial, AdActionResultType.Unknown, "通关"));
        game.Host.Step(after);
        if (levelReport)
        {
            // A level report ends the window early: the same request 10 seconds later is then sent
            // again, where without the report it is held back.
            reports.Report();
        }

        // Unknown stands for a ready ad and NotAvailable for a missing one; a change between them
        // is sent at once, as in the 5 second case.
        inter.SendAdNeeded(Of(AdType.Interstitial, stateChanged ? AdActionResultType.NotAvailable : AdActionResultType.Unknown, "通关"));
        Assert.Equal(sent, back.Events.Count(e => e.Name == "ad_inter_needed"));
        // The first report had the result Unknown, which is written as an ad in cache.
        Assert.Equal(1, back.Events[0].Properties["ad_in_cache"]);
    }

    /// <summary>
    /// Reports at 10 to 60 seconds are held back and the one at 70 is sent. The window therefore
    /// still holds at exactly 60 seconds, and it runs from the last event sent: if held-back
    /// reports restarted it, nothing would follow the first.
    /// </summary>
    [Fact]
    public void RewardedAdNeededEveryTenSecondsSendsAt0And70And140()
    {
        using var game = new GameFixture();
        game.Host.FixedDelta = 1f;
        var back = new RecordingAnalytics();
        var rewarded = new RewardedCounter(null, back);
        var sentAt = new List<int>();
        for (int t = 0; t <= 140; t += 10)
        {
            // The counter gives no answer, so a grown event list is the sign that this report went
            // out.
            int before = back.Events.Count;
            rewarded.SendAdNeeded(Of(AdType.RewardedVideo, AdActionResultType.Unknown, "Spawn Arrow"));
            if (back.Events.Count > before)
            {
                sentAt.Add(t);
            }

            // Stepping comes after the report, so t is the time at which the report was made.
            game.Host.Step(10);
        }

        Assert.Equal(new[] { 0, 70, 140 }, sentAt);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(-3, 0)]
    [InlineData(4, 4)]
    public void TheWatchedCountsRiseBeforeAnyAdapterAndABadStoredCountReadsAsNothing(int? stored, int reads)
    {
        using var game = new GameFixture();
        // A null case stores nothing, which tests a player without the key.
        if (stored is { } n)
        {
            Prefs.SetInt(AnalyticsAdsService.RewardedVideoCountKey, n);
            // Only a negative stored count is reported in the log, under the name of its key.
            if (n < 0)
            {
                game.Logs.Expect("Vantor.RewardedVideoCount");
            }
        }

        var service = new AnalyticsAdsService();
        Assert.Equal(reads, service.GetFullViewsCount(AdType.RewardedVideo));
        // No adapter is added to the service, so the count has to be kept by the service itself.
        // From -3 it goes to 0 and then 1, from 4 to 5.
        service.SendAdFullyWatched(Of(AdType.RewardedVideo));
        Assert.Equal(reads + 1, service.GetFullViewsCount(AdType.RewardedVideo));
        Assert.Equal(0, service.GetFullViewsCount(AdType.Interstitial));

        // Text under a key that should hold a number reads as 0 and is logged, like a negative
        // count.
        Prefs.SetString(AnalyticsAdsService.InterstitialVideoCountKey, "many");
        Assert.Equal(0, AnalyticsAdsService.InterstitialWatchedCount);
        game.Logs.Expect("Vantor.InterstitialVideoCount");
        game.Logs.Expect("Counting full AdType(Banner) views not implemented");
        // Only the two video types have a count; asking for banners logs the line above and
        // throws.
        Assert.Throws<NotImplementedException>(() => service.GetFullViewsCount(AdType.Banner));
    }

    [Fact]
    public void TheSdksOwnAdActionsReachTheBackEndWithTheMediationsStart()
    {
        using var game = new GameFixture();
        Prefs.SetInt("LevelCount", 2);
        var back = new RecordingAnalytics();
        var service = new AnalyticsAdsService();
        service.AddAnalyticsAdMediations(new MediationEvents(back));
        var rewarded = new RewardedCounter(null, back);
        service.AddAnalyticsAds(rewarded, AdType.RewardedVideo);
        // Added twice on purpose: the single "ad_reward_full" checked below shows that a repeated
        // counter does not double its events.
        service.AddAnalyticsAds(rewarded, AdType.RewardedVideo);
        service.AddAnalyticsAds(new InterCounter(null, back), AdType.Interstitial);
        service.AddAnalyticsAds(new BannerCounter(null, back), AdType.Banner);
        Assert.True(game.Host.Start());
        // Bound after the host has started but before the SDK is initialised, so that the
        // mediation's very first event already reaches this service.
        Vantor.ServiceLocator.Bind<IAnalyticsAdsService>().FromInstance(service);
        game.Until("the SDK started", () => Vantor.IsInitialized, 600);
        game.Until("the game's merge screen", () => GameFixture.MergeScreenShown, 1200);
        VantorAdvertising.DisplayBanner("Bottom");
        game.Host.StepSeconds(1.5f);

        Assert.Equal("med_sdk_init", back.Events[0].Name);
        Assert.Equal(new Dictionary<string, object?> { ["med"] = "AppLovin", ["ver"] = Fletchline.Platform.Ads.MediationClient.SdkVersion }, back.Events[0].Properties);
        Assert.Contains("med_sdk_init_success", back.Names);
        Assert.Contains("ad_reward_response", back.Names);
        Assert.Contains("ad_banner_visible", back.Names);

        AdGame.Wrapper.ShowRewardedAd("Spawn Arrow");
        AdGame.WaitForAd(game);
        // The countdown runs out before the close is pressed, so the view counts as fully watched.
        game.Host.StepSeconds(Fletchline.Platform.Ads.AdScreen.CountdownSeconds);
        AdGame.PressClose(game);
        game.Host.Step(3);
        Assert.Equal(1, service.GetFullViewsCount(AdType.RewardedVideo));
        Assert.Single(back.Events, e => e.Name == "ad_reward_full");
        // Taken from the whole run: one full view gives exactly one event of each of these four,
        // all with the placement of the request.
        var cycle = back.Events.Where(e => e.Name is "ad_reward_try_show" or "ad_reward_show" or "ad_reward_full" or "ad_reward_close").ToList();
        Assert.Equal(4, cycle.Count);
        Assert.All(cycle, e => Assert.Equal("Spawn Arrow", e.Properties["placement"]));
    }
}
