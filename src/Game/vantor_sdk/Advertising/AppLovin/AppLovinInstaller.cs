/*
 * Registers AppLovin's rewarded video, interstitial and banner modules, one class per ad type,
 * when the advertising settings enable AppLovin.
 */
using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.AppLovin;

public sealed class AppLovinInstaller : AbstractAdvertisingInstaller<AppLovinSdkSettings, AppLovinAdvertisingServiceImplementor>
{
    /// <summary>
    /// Missing settings fail the pattern too, so they count as disabled.
    /// </summary>
    protected override bool IsEnabled => AdvertisingSettings is { IsAppLovinEnabled: true };

    protected override void InstallAdModules()
    {
        InstallAdImplementor<AppLovinRewardedVideoModuleImplementor>(AdType.RewardedVideo);
        InstallAdImplementor<AppLovinInterstitialModuleImplementor>(AdType.Interstitial);
        InstallAdImplementor<AppLovinBannerModuleImplementor>(AdType.Banner);
    }
}
