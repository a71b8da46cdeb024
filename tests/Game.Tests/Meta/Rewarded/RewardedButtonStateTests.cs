/*
 * Checks the display that shows a rewarded button as offline, loading or ready, and the bump that
 * plays when it is ready. Display builds one with its three state objects, and RewardedRig
 * supplies the timer and the scripted wrapper, so the rig must be created first. The tests change
 * what the wrapper or the network says, let time pass, and read which object is active and whether
 * the scale has moved.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>The readiness display beside a rewarded button: offline, loading, ready, and its bump.</summary>
public sealed class RewardedButtonStateTests
{
    private static (RewardedButtonStateBehaviour State, SceneObject Ready, SceneObject Loading, SceneObject Offline) Display(bool bump)
    {
        var root = new SceneObject("Display");
        // Inactive until all fields are set, so that the behaviour is first enabled with its
        // objects, placement and bump in place.
        root.SetActive(false);
        SceneObject Child(string name)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(root.Transform, false);
            return c;
        }

        var state = root.AddComponent<RewardedButtonStateBehaviour>();
        var ready = Child("Ready");
        var loading = Child("Loading");
        var offline = Child("Offline");
        state.adReadyObject = ready;
        state.adLoadingObject = loading;
        state.offlineObject = offline;
        state.placementName = "Offer";
        state.bumpOnAdReady = bump;
        state.bumpObject = bump ? root.Transform : null;
        root.SetActive(true);
        return (state, ready, loading, offline);
    }

    [Fact]
    public void LoadingUntilTheVideoIsLoadedThenReadyAndBumpingAndGoingOfflineStopsTheBump()
    {
        using var rig = new RewardedRig();
        rig.Ads!.Loaded = false;
        var d = Display(bump: true);
        rig.Frames(2);
        Assert.True(d.Loading.ActiveSelf);
        Assert.False(d.Ready.ActiveSelf);

        rig.Ads.Loaded = true;
        // The display learns of a loaded video by polling, so the change shows only after some
        // time.
        rig.Seconds(2.1f);
        Assert.True(d.Ready.ActiveSelf);
        Assert.False(d.Loading.ActiveSelf);
        Assert.True(d.State.isBumping);
        rig.Seconds(0.3f);
        Assert.NotEqual(Vector3.One, d.State.Transform.LocalScale);

        d.State.NetworkStateUpdate(false);
        Assert.False(d.State.isBumping);
        // The bump is stopped part way through, so the scale must be put back, or the button would
        // stay at whatever size it had.
        Assert.Equal(Vector3.One, d.State.Transform.LocalScale);
        Assert.True(d.Offline.ActiveSelf);
        Assert.False(d.Ready.ActiveSelf);
        Assert.False(d.Loading.ActiveSelf);
    }

    // Every network state the game hears starts the polling and the bump again, in the button's own
    // routine and punches: once warm, a state heard and a poll make nothing.
    [Fact]
    public void EachNetworkStateStartsThePollingAndTheBumpAgainAndOnceWarmMakesNothing()
    {
        using var rig = new RewardedRig();
        var d = Display(bump: true);
        // Starts at -1 so that the final check can pass only on a real measurement.
        long bytes = -1;
        // Only the last round's bytes count. The earlier rounds may allocate while routines and
        // punches are made for the first time.
        for (int round = 0; round < 4; round++)
        {
            // The stand-in lists every check: emptied, its list grows no more.
            rig.Ads!.Checks.Clear();
            bytes = Allocations.During(() =>
            {
                d.State.NetworkStateUpdate(true);
                rig.Frames(1);
            });
            Assert.True(d.Ready.ActiveSelf);
            Assert.True(d.State.isBumping);
            // Outside the measured part: it only lets the restarted bump move the scale far enough
            // to be seen.
            rig.Seconds(0.3f);
            Assert.NotEqual(Vector3.One, d.State.Transform.LocalScale);
        }

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void WithoutBumpOnAdReadyTheReadyButtonNeverBumps()
    {
        using var rig = new RewardedRig();
        var d = Display(bump: false);
        rig.Seconds(1f);
        Assert.True(d.Ready.ActiveSelf);
        Assert.False(d.State.isBumping);
    }

    [Fact]
    public void AButtonWithAPlacementGivesItToItsDisplayAndOneWithoutTakesTheDisplays()
    {
        using var rig = new RewardedRig();
        var d = Display(bump: false);
        // The display starts out with "Offer" as its placement, so finding "Luck Button" there
        // later proves that the button wrote it.
        var named = rig.Button(new List<string>(), placement: "Luck Button");
        named.stateBehaviour = d.State;
        var other = Display(bump: false);
        other.State.placementName = "From Display";
        // A null placement is what makes the button take the display's name; an empty one is a
        // name of its own.
        var unnamed = rig.Button(new List<string>(), placement: null);
        unnamed.stateBehaviour = other.State;
        rig.Frames(1);
        Assert.Equal("Luck Button", d.State.placementName);
        Assert.Equal("From Display", unnamed.placementName);
    }
}
