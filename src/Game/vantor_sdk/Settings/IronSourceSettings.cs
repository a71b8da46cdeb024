/*
 * Holds the app keys, banner place and size, and an optional AdMob section, without setters.
 * SettingsInstaller binds it only when both advertising and this service are switched on.
 */
using Fletchline.Engine;

namespace VantorSDK;

/// <summary>The other mediation service's section; nothing here reads it beyond the installer.</summary>
public sealed class IronSourceSettings
{
    [ContentField]
    private string _ironSourceIosAppKey = "";

    [ContentField]
    private string _ironSourceAndroidAppKey = "";

    /// <summary>
    /// Given explicitly because the enum has no member for 0, the value a bare field would hold.
    /// </summary>
    [ContentField]
    private IronSourceSdkBannerPosition _bannerPosition = IronSourceSdkBannerPosition.Bottom;

    [ContentField]
    private IronSourceSdkBannerSize _bannerSize = IronSourceSdkBannerSize.Smart;

    [ContentField]
    private AdMobSettings? _adMobSettings = null;

    public string IronSourceIosAppKey => _ironSourceIosAppKey ?? "";

    public string IronSourceAndroidAppKey => _ironSourceAndroidAppKey ?? "";

    public IronSourceSdkBannerPosition BannerPosition => _bannerPosition;

    public IronSourceSdkBannerSize BannerSize => _bannerSize;

    public AdMobSettings? AdMobSettings => _adMobSettings;
}
