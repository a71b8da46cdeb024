/*
 * Checks the mediation's start-up calls and its loading after failures and closes. The first test
 * holds the game at the privacy popup and compares the call log before and after the player
 * accepts. The second makes loads fail, measures the gaps between failures on the game's clock,
 * then lets loads succeed and counts what follows a closed ad.
 */
using Fletchline.Engine;
using Fletchline.Platform.Ads;
using VantorSDK;
using VantorSDK.Module.AppLovin;
using static Fletchline.Game.Tests.Ads.AdGame;

namespace Fletchline.Game.Tests.Ads;

/// <summary>How the mediation is started and how its ads are loaded again.</summary>
public sealed class MediationStartTests
{
    [Fact]
    public void TheMediationHearsConsentOnlyAfterThePlayerAcceptedThenItsKeyAndAdUnitsInOrder()
    {
        using var game = new GameFixture(consent: false);
        Assert.True(game.Host.Start());
        game.Host.StepSeconds(5f);
        Assert.Empty(Mediation.Calls);
        var popup = SceneObject.FindFirstOfType<VantorSDK.Module.PrivacyPolicy.PrivacyPolicyController>()!;
        game.ClickOnScreen(popup.AcceptButton!);
        game.Until("the SDK started", () => Vantor.IsInitialized, 600);

        // Consent has to come before Initialize, so the order is compared too. Take(7) leaves out
        // the calls that follow the start.
        Assert.Equal(
            new[]
            {
                "SetHasUserConsent(True)",
                "SetIsAgeRestrictedUser(False)",
                "SetDoNotSell(False)",
                "SetSdkKey(empty)",
                "SetVerboseLogging(False)",
                "SetCreativeDebuggerEnabled(False)",
                "Initialize(fletchline-rewarded,fletchline-interstitial,fletchline-banner)",
            },
            Mediation.Calls.Take(7));
        Assert.Equal(new[] { "SetDataProcessingOptions(LDU,0,0)", "Initialize" }, AudienceNetworkStandIn.Current.Calls);
    }

    [Fact]
    public void FailedLoadsWaitTwoToSixtyFourSecondsALoadResetsItAndAClosedVideoLoadsOnce()
    {
        var failures = new List<double>();
        using var game = Start(levelCount: 0, setUp: f =>
        {
            f.LoadFails = true;
            // The handler is attached during set-up so that the first failure is caught as well;
            // nine failures are needed for eight gaps.
            Mediation.Interstitial.OnAdLoadFailedEvent += (_, _) => failures.Add(EngineRuntime.Current!.Clock.UnscaledTimeAsDouble);
        });
        // Coarse steps keep the long waits cheap. The eight waits add up to 254 s and the loads to
        // 8 s, so 262 s take 1048 steps, within the limit of 1600.
        game.Host.FixedDelta = 0.25f;
        game.Until("eight more failed loads", () => failures.Count >= 9, 4 * 400);

        // Each gap is the wait after a failure plus the second the next load takes.
        var waits = failures.Zip(failures.Skip(1), (a, b) => Math.Round(b - a - MediationClient.LoadSeconds)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 64 }, waits);

        Mediation.Failures.LoadFails = false;
        // The limit is 80 s in quarter-second steps, enough for a full 64 s wait and the load
        // after it.
        game.Until("an interstitial loaded", () => VantorAdvertising.IsAdAvailable(AdType.Interstitial, "通关"), 4 * 80);
        Assert.Equal(0, Vantor.ServiceLocator.Resolve<AppLovinInterstitialModuleImplementor>()!.RetryAttempt);
        Mediation.Failures.LoadFails = true;
        game.Host.FixedDelta = 1f / 60f;

        // Ready ones stay ready; the next failure after a success waits 2 s again.
        VantorAdvertising.ShowInterstitialVideo("通关");
        var ad = WaitForAd(game, 10);
        ad.Close();
        failures.Clear();
        // The close starts a load that fails after about 1 s; a 2 s wait and another 1 s load put
        // the second failure near 4 s. A third would need 4 s more of waiting, so 4.5 s holds
        // exactly two.
        game.Host.StepSeconds(4.5f);
        Assert.Equal(2, failures.Count);
        Assert.Equal(2, Math.Round(failures[1] - failures[0] - MediationClient.LoadSeconds));

        int loads = Mediation.Calls.Count(c => c == "LoadREWARDED");
        Mediation.Failures.LoadFails = false;
        // The rewarded ad may be in its longest wait of 64 s, so 70 s lets that run out and the
        // load finish.
        game.Host.StepSeconds(70f);
        Assert.True(Wrapper.CheckRewardedAdLoaded("Spawn Arrow"));
        loads = Mediation.Calls.Count(c => c == "LoadREWARDED");
        Wrapper.ShowRewardedAd("Spawn Arrow");
        WaitForAd(game);
        game.Host.StepSeconds(AdScreen.CountdownSeconds);
        PressClose(game);
        game.Host.StepSeconds(2f);
        Assert.Equal(loads + 1, Mediation.Calls.Count(c => c == "LoadREWARDED"));
    }
}
