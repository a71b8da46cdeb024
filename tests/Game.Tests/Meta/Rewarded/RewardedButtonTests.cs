/*
 * Follows a rewarded button from its click to the callback it ends in. RewardedRig builds the
 * button with callbacks that add their names to a list, so the list shows which ran, how often and
 * in what order. The scripted wrapper decides whether a video is loaded and how it ends; with
 * Outcome null it stays open until the test calls Report. A frame is stepped before each first
 * click, so the button has started.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>The rewarded button's click sequence: exactly one outcome per click, told through the wrapper.</summary>
public sealed class RewardedButtonTests
{
    /// <summary>
    /// The last three situations are spelled like AdCompleteStatus members, because the test parses
    /// them to get the outcome.
    /// </summary>
    [Theory]
    [InlineData("no wrapper", "success", "")]
    [InlineData("offline", "showFail", "Network Not Found!")]
    [InlineData("not loaded", "showFail", "Ad not loaded!")]
    [InlineData("SUCCESS", "success", "")]
    [InlineData("FAIL", "watchFail", "")]
    [InlineData("ESCAPE", "watchFail", "")]
    public void EachClickEndsInExactlyOneOutcome(string situation, string outcome, string toast)
    {
        using var rig = new RewardedRig(wrapper: situation != "no wrapper");
        if (rig.Ads != null)
        {
            rig.Ads.Loaded = situation != "not loaded";
            // The descriptive situations do not parse and fall back to SUCCESS. A video shown by
            // mistake would then add "success" to the list and fail the test.
            rig.Ads.Outcome = Enum.TryParse<AdCompleteStatus>(situation, out var s) ? s : AdCompleteStatus.SUCCESS;
        }

        rig.Offline = situation == "offline";
        var heard = new List<string>();
        var button = rig.Button(heard);
        rig.Frames(1);

        button.button!.Click();
        rig.Seconds(0.5f);
        // The whole list is compared, so a second outcome, a missing one or a wrong order fails.
        Assert.Equal(new[] { "pre", outcome }, heard);
        Assert.Equal(toast.Length == 0 ? Array.Empty<string>() : new[] { toast }, rig.ToastTexts());
        bool asked = situation is "SUCCESS" or "FAIL" or "ESCAPE";
        Assert.Equal(asked ? new[] { "Offer" } : Array.Empty<string>(), rig.Ads?.Shows.ToArray() ?? Array.Empty<string>());
        Assert.False(button.IsRunning, "the next click is accepted");
    }

    [Fact]
    public void ADoubleTapPlaysOneVideoAndTheButtonTakesClicksAgainOnceItEnded()
    {
        using var rig = new RewardedRig();
        rig.Ads!.Outcome = null;
        var heard = new List<string>();
        var button = rig.Button(heard);
        rig.Frames(1);

        button.button!.Click();
        rig.Frames(3);
        // Comes while the first click's sequence is still running and must leave no trace: no
        // second show and no second "pre".
        button.button.Click();
        rig.Seconds(0.5f);
        Assert.Single(rig.Ads.Shows);
        Assert.Equal(new[] { "pre" }, heard);

        rig.Ads.Report(AdCompleteStatus.ESCAPE);
        rig.Frames(2);
        Assert.Equal(new[] { "pre", "watchFail" }, heard);
        button.button.Click();
        rig.Seconds(0.5f);
        Assert.Equal(2, rig.Ads.Shows.Count);
    }

    [Fact]
    public void AWatchedVideoHidesContinueAndPaysAfterThePostAdDelay()
    {
        using var rig = new RewardedRig();
        rig.Ads!.Outcome = null;
        var heard = new List<string>();
        var button = rig.Button(heard);
        var skip = new SceneObject("NoThanks");
        button.continueWithoutWatchButton = skip.AddComponent<UiButton>();
        button.postAdDelay = 0.5f;
        rig.Frames(1);
        button.button!.Click();
        rig.Seconds(0.3f);

        rig.Ads.Report(AdCompleteStatus.SUCCESS);
        rig.Frames(2);
        Assert.False(skip.ActiveSelf);
        // Two frames after the video ends the continue button is already hidden, but the reward
        // still waits out postAdDelay.
        Assert.DoesNotContain("success", heard);
        rig.Seconds(0.5f);
        Assert.Contains("success", heard);
    }

    [Fact]
    public void AnEmptyPlacementIsAskedForAsItStands()
    {
        using var rig = new RewardedRig();
        var button = rig.Button(new List<string>(), placement: "");
        rig.Frames(1);
        button.button!.Click();
        rig.Seconds(0.5f);
        // Empty differs from null: it is passed on to the wrapper unchanged.
        Assert.Equal(new[] { "" }, rig.Ads!.Shows);
    }
}
