/*
 * Shows rewarded videos and records which status the wrapper's listener hears. A test registers a
 * RecordingListener, asks for a video, steps the host through the countdown or closes early, and
 * then steps on so that the close can travel through the SDK. The tests also cover what hangs on
 * that result: the pause of the game's clock under an ad, the cooldown that blocks interstitials,
 * and the arrow paid out on the merge screen.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using Fletchline.Platform.Ads;
using VantorSDK;
using VantorSDK.Module.AppLovin;
using static Fletchline.Game.Tests.Ads.AdGame;

namespace Fletchline.Game.Tests.Ads;

/// <summary>A rewarded video through the wrapper, the SDK and the desktop mediation: what its one listener hears.</summary>
public sealed class RewardedAdTests
{
    /// <summary>
    /// Builds the reward by hand so that a test can deliver it to the rewarded module at a moment
    /// of its choosing, after the ad screen has already closed.
    /// </summary>
    private static AppLovinAdActionParams LateReward()
    {
        var record = new AppLovinAdActionParams();
        record.SetMediationName(AppLovinConstants.ServiceName);
        record.SetAdType(VantorSDK.AdType.RewardedVideo);
        return record;
    }

    [Fact]
    public void WatchedToItsEndThenClosedPaysOnceAndTheGameStoodStillUnderIt()
    {
        using var game = Start();
        var listener = new RecordingListener();
        var states = GameFixture.States;
        Wrapper.SetAdCompletedListener(listener);
        Wrapper.ShowRewardedAd("Spawn Arrow");
        var ad = WaitForAd(game);
        Assert.Equal("Spawn Arrow", ad.Placement);
        // The game's frame count and time are kept to show that neither moves while the host steps
        // through the ad's countdown.
        long frame = game.Host.Runtime.Clock.FrameCount;
        double time = game.Host.Runtime.Clock.UnscaledTimeAsDouble;

        game.Host.StepSeconds(AdScreen.CountdownSeconds + 0.1f);
        Assert.True(ad.Rewarded);
        Assert.Equal(frame, game.Host.Runtime.Clock.FrameCount);
        Assert.Equal(time, game.Host.Runtime.Clock.UnscaledTimeAsDouble);
        // The ad is already rewarded here, but the listener hears nothing until the close.
        Assert.Empty(listener.Heard);

        PressClose(game);
        Assert.Null(Mediation.Showing);
        game.Host.Step(2);
        Assert.Equal(new[] { AdCompleteStatus.SUCCESS }, listener.Heard);
        Assert.False(Wrapper.CanRequestInterstitial(), "a rewarded close starts the post-ad cooldown");
        Assert.False(states.IsDestroyed);
    }

    /// <summary>
    /// A close without a reward is held for half a second. At 0.3 s the reward is still in time and
    /// turns it into SUCCESS; at 0.7 s ESCAPE has been given and the reward is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.3f, AdCompleteStatus.SUCCESS)]
    [InlineData(0.7f, AdCompleteStatus.ESCAPE)]
    public void ARewardAfterTheCloseCountsOnlyWithinHalfASecond(float rewardAfter, AdCompleteStatus heard)
    {
        using var game = Start();
        var listener = new RecordingListener();
        Wrapper.SetAdCompletedListener(listener);
        Wrapper.ShowRewardedAd("Spawn Arrow");
        var ad = WaitForAd(game);
        game.Host.StepSeconds(1f);
        ad.Close();

        // The close reaches the SDK in the next game frame; the reward comes later from the network.
        game.Host.Step();
        game.Host.StepSeconds(rewardAfter);
        // Once ESCAPE is out, a second listener takes the place, as the caller of a next video
        // would. A late reward passed to whoever is registered would show up here.
        var next = new RecordingListener();
        if (heard == AdCompleteStatus.ESCAPE)
        {
            Assert.Equal(new[] { AdCompleteStatus.ESCAPE }, listener.Heard);
            Wrapper.SetAdCompletedListener(next);
        }

        Vantor.ServiceLocator.Resolve<AppLovinRewardedVideoModuleImplementor>()!.Invoke_OnAdFullyWatch(LateReward());
        game.Host.StepSeconds(1f);
        // The whole list is compared, so a second status after the first would fail too.
        Assert.Equal(new[] { heard }, listener.Heard);
        Assert.Empty(next.Heard);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("not loaded")]
    [InlineData("display fails")]
    public void AVideoThatCannotBeShownIsAFail(string why)
    {
        using var game = Start(setUp: f =>
        {
            f.LoadFails = why == "not loaded";
            f.DisplayFails = why == "display fails";
        });
        if (why == "offline")
        {
            // The network goes down after the start, so this row does not depend on a failed load.
            Reachability.Current = NetworkReachability.NotReachable;
        }

        var listener = new RecordingListener();
        Wrapper.SetAdCompletedListener(listener);
        Wrapper.ShowRewardedAd("Spawn Arrow");
        game.Host.Step(3);
        Assert.Null(Mediation.Showing);
        Assert.Equal(new[] { AdCompleteStatus.FAIL }, listener.Heard);
    }

    [Fact]
    public void NoInterstitialFor30SecondsOfGameTimeAfterAnyCloseAndASecondCloseRestartsIt()
    {
        using var game = Start();
        Wrapper.ShowRewardedAd("Spawn Arrow");
        WaitForAd(game);
        PressClose(game);
        game.Host.Step(2);
        game.Host.StepSeconds(10f);
        Assert.False(Wrapper.CanRequestInterstitial());

        Wrapper.ShowRewardedAd("Spawn Arrow");
        WaitForAd(game);
        PressClose(game);
        // Both videos are closed early, which starts the cooldown all the same. After the second
        // close 29 s pass and requests are still refused; at 31 s they are allowed. Counted from
        // the first close, with 10 s already gone, the 30 s would have been over well before that
        // check.
        game.Host.StepSeconds(1f);
        game.Host.StepSeconds(28f);
        Assert.False(Wrapper.CanRequestInterstitial(), "the second close restarted the 30 s");
        game.Host.StepSeconds(2f);
        Assert.True(Wrapper.CanRequestInterstitial());
    }

    [Fact]
    public void TheMergeScreensSpawnArrowPaysOnlyAfterItsCountdown()
    {
        using var game = Start();
        var grid = Singleton<GridMerge>.I!;
        // Counts the grid cells that hold an arrow, so one paid spawn raises it by one.
        int Arrows() => SceneObject.FindAllOfType<GridElement>().Count(c => c.currentBullet != null);
        int before = Arrows();

        grid.SpawnOneOrderedWithAd();
        var early = WaitForAd(game);
        Assert.Equal("Spawn Arrow", early.Placement);
        game.Host.StepSeconds(2f);
        PressClose(game);
        // These two seconds outlast the half-second hold on the close, so a spawn paid by mistake
        // would have happened by now.
        game.Host.StepSeconds(2f);
        Assert.Equal(before, Arrows());

        grid.SpawnOneOrderedWithAd();
        WaitForAd(game, 120);
        game.Host.StepSeconds(AdScreen.CountdownSeconds);
        PressClose(game);
        game.Host.StepSeconds(2f);
        Assert.Equal(before + 1, Arrows());
    }
}
