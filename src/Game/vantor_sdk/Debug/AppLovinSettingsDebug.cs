/*
 * Fills the mediation debug page from the AppLovin section of the settings. Initialize writes the
 * key marker and the AdMob identifier through Show, and hands each ad type to Row, which looks up
 * that type's module settings for the row component to display.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>The mediation page: whether the account key is set, the ad unit rows for RewardedVideo, Interstitial and Banner, and the AdMob identifiers.</summary>
public sealed class AppLovinSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private BoolData? _sdkKeySet = null;

    [ContentField]
    private AppLovinModuleSettingsDebug? _rewardedVideoRow = null;

    [ContentField]
    private AppLovinModuleSettingsDebug? _interstitialRow = null;

    [ContentField]
    private AppLovinModuleSettingsDebug? _bannerRow = null;

    [ContentField]
    private UiText? _adMobAppIdText = null;

    public override void Initialize()
    {
        if (Vantor.Settings is not { } settings)
        {
            return;
        }

        var a = settings.AppLovinSdkSettings;
        Show(_sdkKeySet, IsSet(a.SdkKey));
        Row(_rewardedVideoRow, AdType.RewardedVideo, a);
        Row(_interstitialRow, AdType.Interstitial, a);
        Row(_bannerRow, AdType.Banner, a);
        // Absent AdMob settings blank the text instead of leaving the template's wording.
        Show(_adMobAppIdText, a.AdMobSettings?.AdMobAndroidAppId ?? "");
    }

    /// <summary>
    /// A null lookup result is accepted: the row still shows the type's name, with its unit marker
    /// off.
    /// </summary>
    private static void Row(AppLovinModuleSettingsDebug? row, AdType type, AppLovinSdkSettings settings)
    {
        if (row != null)
        {
            row.Set(type, settings.GetAdModuleSettingsForAdType(type));
        }
    }
}
