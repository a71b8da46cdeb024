using Fletchline.Platform.Ads;
using VantorSDK;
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
        var answers = new List<AdActionResultType>();
        VantorAdvertising.DisplayBanner("Bottom", answers.Add);
        Assert.False(Mediation.IsBannerVisible);
        game.Host.StepSeconds(MediationClient.LoadSeconds + 0.2f);
        Assert.True(Mediation.IsBannerVisible);
        Assert.Equal("Bottom", Mediation.BannerPlacement);
        Assert.Single(answers);

        Wrapper.ShowRewardedAd("Spawn Arrow");
        WaitForAd(game);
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

        VantorAdvertising.LockAd(AdType.Banner, "x");
        VantorAdvertising.LockAd(AdType.Banner, "x");
        VantorAdvertising.UnlockAd(AdType.Banner, "x");
        Assert.False(Mediation.IsBannerVisible);
        Assert.False(VantorAdvertising.IsAdAvailable(AdType.Banner, "Bottom"));
        VantorAdvertising.UnlockAd(AdType.Banner, "x");
        Assert.True(Mediation.IsBannerVisible);

        VantorAdvertising.HideBanner();
        Assert.False(Mediation.IsBannerVisible);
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
}
