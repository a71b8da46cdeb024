using VantorSDK;
using VantorSDK.Module.PrivacyPolicy;

/// <summary>
/// The advertising wrapper backed by the publisher's SDK: the loading scene's wrapper object. Requests go
/// to the SDK's facade with a completion callback, so a show the SDK refuses (offline, nothing ready,
/// another ad up) still ends the level's interstitial wait or the rewarded caller's wait; the facade's
/// events become the wrapper's reports (the rewarded outcome, the end of the interstitial wait, the
/// post-ad cooldown).
/// </summary>
public class AdManager : AdManagerBase
{
    private bool _subscribed;

    /// <summary>A full-screen ad of the SDK is up.</summary>
    public override bool IsInterstitialShowing => VantorAdvertising.IsVideoAdsShowing;

    /// <summary>
    /// True once the player has accepted (the stored answer is 1), or when the SDK asks for no consent
    /// at all: no SDK root in this game, settings missing, or the consent module switched off or never
    /// registered. While the SDK's start-up has not yet looked at its installers the answer is "not yet".
    /// </summary>
    public override bool GetPrivacyAccepted()
    {
        if (Vantor.Instance == null)
        {
            return true;
        }

        if (!Vantor.AreInstallersProcessed)
        {
            return false;
        }

        if (Vantor.ServiceLocator.Resolve<IPrivacyPolicyService>() is null)
        {
            return true;
        }

        return PrivacyPolicyService.IsAccepted();
    }

    public override void DisplayBanner(string placement)
    {
        if (noAds)
        {
            return;
        }

        base.DisplayBanner(placement);
        VantorAdvertising.DisplayBanner(placement);
    }

    public override void HideBanner(string placement)
    {
        base.HideBanner(placement);
        VantorAdvertising.HideBanner();
    }

    public override void ShowInterstitial(string placement)
    {
        if (interstitialExemption || noAds)
        {
            InterstitialOver();
            return;
        }

        CheckInternetConnectionAsync(connected =>
        {
            if (connected && currentLevel >= interstitFirstLevel && playedLevelCount >= interstitSessionLevelCount)
            {
                VantorAdvertising.ShowInterstitialVideo(placement, OnInterstitialAnswered);
            }
            else
            {
                InterstitialOver();
            }
        });
    }

    public override void ShowRewardedAd(string placement)
    {
        Fletchline.Engine.Log.Debug("Displaying Rewarded");
        VantorAdvertising.ShowRewardVideo(placement, OnRewardedAnswered);
    }

    public override bool CheckRewardedAdLoaded(string placement) =>
        cachedConnectionState && VantorAdvertising.IsAdAvailable(AdType.RewardedVideo, placement);

    public override bool CheckInterstitialAdLoaded(string placement) =>
        cachedConnectionState && VantorAdvertising.IsAdAvailable(AdType.Interstitial, placement);

    protected override void OnStart()
    {
        base.OnStart();
        if (!ReferenceEquals(Instance, this) || _subscribed)
        {
            return;
        }

        _subscribed = true;
        VantorAdvertising.OnAdLoaded += OnAdLoaded;
        VantorAdvertising.OnAdClosed += OnAdClosed;
        VantorAdvertising.OnAdOpened += OnAdOpened;
        VantorAdvertising.OnAdShowFailed += OnAdShowFailed;
        VantorAdvertising.OnRewardedVideoAdRewarded += OnRewardedVideoAdRewarded;
        StartRegularConnectionCheck();
    }

    private static void OnAdLoaded(AdType adType)
    {
    }

    private static void OnAdOpened(AdType adType)
    {
    }

    // Anything but a show (a refusal or a failure) ends the level's wait; a shown one ends it at its close.
    private void OnInterstitialAnswered(AdActionResultType result)
    {
        if (result != AdActionResultType.Success)
        {
            InterstitialOver();
        }
    }

    // A refusal or a failure is FAIL; a watched or skipped video is told by the facade's events.
    private void OnRewardedAnswered(AdActionResultType result)
    {
        if (result is not (AdActionResultType.Success or AdActionResultType.Skip))
        {
            RewardedShowError();
        }
    }

    private void OnAdClosed(AdType adType)
    {
        if (adType == AdType.RewardedVideo)
        {
            StartInterstitialCooldown();
            RewardedClosed();
        }
        else if (adType == AdType.Interstitial)
        {
            InterstitialOver();
            StartInterstitialCooldown();
        }
    }

    private void OnAdShowFailed(AdType adType)
    {
        if (adType == AdType.RewardedVideo)
        {
            RewardedShowError();
        }
        else if (adType == AdType.Interstitial)
        {
            InterstitialOver();
        }
    }

    private void OnRewardedVideoAdRewarded() => RewardedAdWatched();
}
