/*
 * Checks the SDK's helpers one by one, mostly by calling them directly and comparing the result.
 * The focus and routine tests also need the running engine that the base class supplies: they
 * change the focus or step frames, then look at what the callbacks recorded. Exact frame counts
 * and object identity matter here, since several helpers promise to reuse an object or to act on a
 * particular frame.
 */
using System.Collections;
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>The SDK's small helpers: numbers as text, dictionaries, orientations, the application state and real-time routines.</summary>
public sealed class UtilityTests : SdkTest
{
    /// <summary>
    /// 2.125 and 2.375 are exact in binary, so they are true halves at two decimals and go to the
    /// even digits 2.12 and 2.38. A negative count of decimals acts as zero, and without rounding
    /// the text still has its fixed number of places.
    /// </summary>
    [Theory]
    [InlineData(2.125f, 2, true, "2.12")]
    [InlineData(2.375f, 2, true, "2.38")]
    [InlineData(2.5f, 0, true, "2")]
    [InlineData(3.5f, 0, true, "4")]
    [InlineData(1.25f, -1, true, "1")]
    [InlineData(7f, 3, false, "7.000")]
    public void NumbersBecomeInvariantTextWithHalvesToTheEvenNeighbour(float value, int decimals, bool round, string text) =>
        Assert.Equal(text, CSharpUtility.ToStringInvariant(value, decimals, round));

    [Fact]
    public void AddKeepsTheDestinationsValueUnlessToldToOverwriteAndLaterDuplicatesWin()
    {
        var destination = new Dictionary<string, int> { ["a"] = 1 };
        CSharpUtility.Add(destination, new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 }, overwrite: false);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 3 }, destination);
        CSharpUtility.Add(destination, new Dictionary<string, int> { ["a"] = 2 }, overwrite: true);
        Assert.Equal(2, destination["a"]);
        // A null source adds nothing and still hands back the destination, so calls can be
        // chained.
        Assert.Same(destination, CSharpUtility.Add(destination, null, true));

        var pairs = new[] { KeyValuePair.Create("_service", 1), KeyValuePair.Create("_service", 2) };
        // LINQ's own ToDictionary would throw on the repeated key; this one keeps the last value.
        Assert.Equal(2, CSharpUtility.ToDictionary(pairs)["_service"]);
        Assert.Equal(2.12f, CSharpUtility.RoundToDecimal(2.125, 2));
    }

    [Fact]
    public void TheLandscapeLeftOrientationIsNamedSoNotByItsOtherName()
    {
        Assert.Equal("LandscapeLeft", EnumerationsUtility.GetName(ScreenOrientation.Landscape));
        Assert.Equal("Portrait", EnumerationsUtility.GetName(ScreenOrientation.Portrait));
        // A value with no name comes out as its number instead of failing.
        Assert.Equal("42", EnumerationsUtility.GetName((ScreenOrientation)42));
    }

    [Fact]
    public void TheApplicationStateFollowsTheWindowsFocusThroughThePlatformPluginOnce()
    {
        VantorSDK.Settings.Use(new VantorSDK.Settings());
        var root = new SceneObject("root");
        AppState.Initialize(root);
        var listener = AppState.Listener;
        // A second call must keep the first listener; if it added another, each focus change would
        // be heard twice below.
        AppState.Initialize(root);
        Assert.Same(listener, AppState.Listener);

        var heard = new List<string>();
        AppState.OnForeground += () => heard.Add("foreground");
        AppState.OnBackground += () => heard.Add("background");
        Rt.SetFocus(false);
        Rt.SetFocus(true);

        Assert.Equal(new[] { "background", "foreground" }, heard);
        Assert.Contains("Vantor:I: AppStateListenerAndroid: App state: Background", SdkLines);
        Assert.Contains("Vantor:I: AppStateListenerAndroid: App state: Foreground", SdkLines);
    }

    [Fact]
    public void ARealTimeDelayRunsAtTimeScaleZeroAndASkippedWaitEndsOnTheNextFrame()
    {
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        GameTime.TimeScale = 0f;
        bool delayed = false;
        runner.Run(0.5f, () => delayed = true);
        // The wait is far longer than the frames stepped here, so only Skip can end it.
        var wait = new RealtimeWait(100f);
        bool skipped = false;
        runner.Run(WaitFor(wait, () => skipped = true));

        // The delay of 0.5 s runs out between frames 29 and 31, although scaled time stands still
        // throughout.
        Frames(29);
        Assert.False(delayed);
        Frames(2);
        Assert.True(delayed);

        // Skip only marks the wait as over; the routine goes on when the runner next advances it,
        // so the flag is still false right after the call.
        RoutinesUtility.Skip(wait);
        Assert.False(skipped);
        Frames(1);
        Assert.True(skipped);
    }

    private static IEnumerator WaitFor(RealtimeWait wait, Action then)
    {
        yield return wait;
        then();
    }

    // A box of its own type is written in place; one of another type must be replaced, never written through.
    [Fact]
    public void AKeptBoxIsSetInPlaceForItsOwnTypeAndReplacedForAnother()
    {
        object? box = null;
        object first = KeptBox.Set(ref box, 1.5f);
        object again = KeptBox.Set(ref box, 2.5f);
        // Both names refer to one box, so the value seen through the first changes as well: a
        // caller must not keep the box as a snapshot.
        Assert.Same(first, again);
        Assert.Equal(2.5f, again);

        object? other = 7;
        object replaced = KeptBox.Set(ref other, 0.25f);
        // The variable passed by reference must point to the new box, or the next call would meet
        // the old int again.
        Assert.Same(replaced, other);
        Assert.Equal(0.25f, Assert.IsType<float>(replaced));
    }
}
