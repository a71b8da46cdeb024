/*
 * Sends the advertising facade requests it must refuse and checks who hears about it. One list
 * gathers the answers of all the show requests and another the public ad events, so a refusal that
 * leaked into the events, or answered twice, would show. The game comes from AdGame.Start, with
 * the first ads already loaded.
 */
using Fletchline.Platform;
using VantorSDK;
using VantorSDK.Module.Advertising;
using static Fletchline.Game.Tests.Ads.AdGame;

namespace Fletchline.Game.Tests.Ads;

/// <summary>The manager's refusals: only the request's callback hears them, once, and nothing throws.</summary>
public sealed class AdvertisingManagerTests
{
    [Fact]
    public void RefusalsReachOnlyTheCallbackAndUnsupportedRequestsAreLoggedNotThrown()
    {
        using var game = Start();
        var events = new List<string>();
        VantorAdvertising.OnAdOpened += t => events.Add("opened " + t);
        VantorAdvertising.OnAdShowFailed += t => events.Add("failed " + t);
        var answers = new List<AdActionResultType>();

        Reachability.Current = NetworkReachability.NotReachable;
        VantorAdvertising.ShowRewardVideo("Spawn Arrow", answers.Add);
        Assert.Equal(new[] { AdActionResultType.NoInternet }, answers);
        // Brought back before the next request, which would otherwise be refused for the same
        // reason.
        Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;

        VantorAdvertising.ShowInterstitialVideo("通关", answers.Add);
        WaitForAd(game);
        // Refused at once because the interstitial is still up; that one answers only when it
        // closes, so its Success comes last in the list.
        VantorAdvertising.ShowRewardVideo("Spawn Arrow", answers.Add);
        Assert.Equal(AdActionResultType.NotAvailable, answers[^1]);
        Assert.True(VantorAdvertising.IsVideoAdsShowing);
        Assert.True(Wrapper.IsInterstitialShowing);
        Assert.Equal("通关", VantorAdvertising.InterstitialPlacement);
        // Neither refused request left its placement behind.
        Assert.Equal("Unknown", VantorAdvertising.RewardPlacement);
        PressClose(game);
        game.Host.Step(2);
        Assert.Equal(new[] { AdActionResultType.NoInternet, AdActionResultType.NotAvailable, AdActionResultType.Success }, answers);
        // The two rewarded refusals raised no failure event.
        Assert.Equal(new[] { "opened Interstitial" }, events);

        game.Logs.Expect("HideInterstitial method for IInterstitial not implemented");
        game.Logs.Expect("LockAd: None has no locks");
        var manager = Vantor.ServiceLocator.Resolve<IAdvertisingManager>()!;
        var hidden = new List<AdActionResultType>();
        // Hiding an interstitial is not supported: the callback hears Error and the log gets a
        // line.
        manager.TryHideAdByModule(AdType.Interstitial, hidden.Add);
        Assert.Equal(new[] { AdActionResultType.Error }, hidden);
        VantorAdvertising.LockAd(AdType.None, "x");
        Assert.False(VantorAdvertising.IsVideoAdsShowing);
    }
}
