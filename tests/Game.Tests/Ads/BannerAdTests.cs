/*
 * Drives the banner through the SDK's static calls and the game's wrapper, and reads the result
 * from the desktop mediation. The tests start the game at level count 0, ask for a banner at
 * "Bottom" and step the host past the load time before they look at it. From there they part: a
 * full-screen ad, a lock taken twice, a hide, the no-ads switch, and the records that a refresh
 * hands to its receivers.
 */
using Fletchline.Platform.Ads;
using VantorSDK;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.AppLovin;
using static Fletchline.Game.Tests.Ads.AdGame;

namespace Fletchline.Game.Tests.Ads;

/// <summary>The banner is shown whenever it is wanted, loaded and not covered or locked.</summary>
public sealed class BannerAdTests
{
    [Fact]
    public void AskedBeforeItsLoadItShowsOnLoadGoesUnderAFullScreenAdAndComesBack()
    {
        // Level 1: the game itself asks for no banner yet.
        using var game = Start(levelCount: 0);
        Assert.False(Mediation.BannerRequested);
        Assert.True(VantorAdvertising.IsAdAvailable(AdType.Banner, "Bottom"), "a banner counts as available once the mediation has started");
        // The answers are collected and counted after the banner is up, so the test accepts the
        // one answer whether it comes at the request or at the load, but not at both.
        var answers = new List<AdActionResultType>();
        VantorAdvertising.DisplayBanner("Bottom", answers.Add);
        Assert.False(Mediation.IsBannerVisible);
        game.Host.StepSeconds(MediationClient.LoadSeconds + 0.2f);
        Assert.True(Mediation.IsBannerVisible);
        Assert.Equal("Bottom", Mediation.BannerPlacement);
        Assert.Single(answers);

        Wrapper.ShowRewardedAd("Spawn Arrow");
        WaitForAd(game);
        // This reads the request and not the visibility: under the full-screen ad the mediation is
        // no longer asked for a banner at all.
        Assert.False(Mediation.BannerRequested, "the banner is hidden under a full-screen ad");
        PressClose(game);

        // Closed before its reward: the close is held half a second for a late one.
        game.Host.StepSeconds(0.7f);
        Assert.True(Mediation.IsBannerVisible, "the banner came back after the close");
    }

    [Fact]
    public void LockedTwiceAndUnlockedOnceItStaysLockedAndAfterAHideRefreshesStayHidden()
    {
        using var game = Start(levelCount: 0);
        VantorAdvertising.DisplayBanner("Bottom");
        game.Host.StepSeconds(MediationClient.LoadSeconds + 0.2f);
        Assert.True(Mediation.IsBannerVisible);

        // Locks are counted: two locks and one unlock leave one, so the banner stays hidden and
        // unavailable. The second unlock brings it back without another DisplayBanner call.
        VantorAdvertising.LockAd(AdType.Banner, "x");
        VantorAdvertising.LockAd(AdType.Banner, "x");
        VantorAdvertising.UnlockAd(AdType.Banner, "x");
        Assert.False(Mediation.IsBannerVisible);
        Assert.False(VantorAdvertising.IsAdAvailable(AdType.Banner, "Bottom"));
        VantorAdvertising.UnlockAd(AdType.Banner, "x");
        Assert.True(Mediation.IsBannerVisible);

        VantorAdvertising.HideBanner();
        Assert.False(Mediation.IsBannerVisible);
        // A whole refresh period and a second more pass after the hide, so a refresh that is still
        // running has its chance to bring the banner back.
        game.Host.StepSeconds(MediationClient.BannerRefreshSeconds + 1f);
        Assert.False(Mediation.IsBannerVisible, "a refresh after the hide showed it");
    }

    [Fact]
    public void NoAdsHidesTheGamesBannerAndKeepsItFromComingBack()
    {
        using var game = Start(levelCount: 0);
        Wrapper.bannerActivated = false;
        Wrapper.DisplayBanner("Bottom");
        game.Host.StepSeconds(MediationClient.LoadSeconds + 0.2f);
        Assert.True(Mediation.IsBannerVisible);
        Wrapper.ToggleNoAds(true);
        Assert.False(Mediation.IsBannerVisible);
        Wrapper.DisplayBanner("Bottom");
        game.Host.Step(2);
        Assert.False(Mediation.IsBannerVisible);
    }

    // The refresh's records are lent for their delivery and used again: every receiver must still read
    // each refresh's own values while it is called, and a record handed in from outside is never taken.
    [Fact]
    public void EveryRefreshReachesItsReceiversWithItsOwnValuesAndAnOutsideRecordIsNeverUsedAgain()
    {
        using var game = Start(levelCount: 0);
        var banner = Vantor.ServiceLocator.Resolve<AppLovinBannerModuleImplementor>()!;
        var heard = new List<(string Call, IAdActionParams Record, AdActionResultType Result, string? Network, double Revenue, int Parameters)>();
        // The values are copied during the call because the record is used again for later
        // refreshes. The reference is kept only to tell which object was handed over; its fields
        // may have changed by the time of the asserts.
        void Hear(string call, IAdActionParams r) => heard.Add((call, r, r.ActionResultType, r.AdNetworkName, r.Revenue, r.GetImpressionParameters().Count));
        banner.OnAdRespond += r => Hear("respond", r);
        banner.OnImpressionDataReceive += r => Hear("paid", r);
        VantorAdvertising.DisplayBanner("Bottom");
        game.Host.StepSeconds(MediationClient.LoadSeconds + 0.2f);
        game.Host.StepSeconds(MediationClient.BannerRefreshSeconds);

        var outside = new AppLovinAdActionParams();
        outside.SetMediationName(AppLovinConstants.ServiceName);
        outside.SetAdType(AdType.Banner);
        outside.SetAdNetworkName("outside");
        outside.SetRevenue(0.5);
        // The outside record goes through the same event as the banner's own, between two
        // refreshes, so a pool that collected what it delivered would pick it up and overwrite it
        // at the next one.
        banner.Invoke_OnImpressionDataReceive(outside);
        game.Host.StepSeconds(1f);
        game.Host.StepSeconds(MediationClient.BannerRefreshSeconds * 2);

        // Four deliveries are expected: one at the load, one after the first refresh period and
        // two in the last double period. With a respond and a paid call for each, that makes eight
        // entries.
        var refreshes = heard.Where(h => !ReferenceEquals(h.Record, outside)).ToList();
        Assert.Equal(new[] { "respond", "paid", "respond", "paid", "respond", "paid", "respond", "paid" }, refreshes.Select(h => h.Call));
        Assert.All(refreshes, h => Assert.Equal(MediationClient.NetworkName, h.Network));
        // A reused record must not carry values over: a respond has no parameters left from a paid
        // call, and a paid call no longer reads Success from the respond before it.
        Assert.All(refreshes.Where(h => h.Call == "respond"), h => Assert.Equal((AdActionResultType.Success, 0), (h.Result, h.Parameters)));
        Assert.All(refreshes.Where(h => h.Call == "paid"), h => Assert.Equal((AdActionResultType.Unknown, 7), (h.Result, h.Parameters)));
        Assert.True(refreshes.Select(h => h.Record).Distinct().Count() <= 2, "the refreshes made records of their own");

        Assert.Equal(("paid", "outside", 0.5), heard.Where(h => ReferenceEquals(h.Record, outside)).Select(h => (h.Call, h.Network, h.Revenue)).Single());
        Assert.Equal(("outside", 0.5, AdActionResultType.Error), (outside.AdNetworkName, outside.Revenue, outside.ActionResultType));
    }
}
