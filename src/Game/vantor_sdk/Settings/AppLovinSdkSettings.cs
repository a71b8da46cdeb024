/*
 * Holds the read-only configuration of this mediation service, with null strings and a null list
 * read as empty ones. Ad unit entries are looked up by ad type through
 * GetAdModuleSettingsForAdType.
 */
using Fletchline.Engine;

namespace VantorSDK;

/// <summary>The mediation service's section: its account key, the ad unit identifiers and the banner's place and backdrop.</summary>
public sealed class AppLovinSdkSettings
{
    [ContentField]
    private string _sdkKey = "";

    /// <summary>
    /// A new section starts with one entry for each of these three types; content may leave the
    /// list null or put null entries in it, which the lookup allows for.
    /// </summary>
    [ContentField]
    private List<AdModuleSettings> _adModulesSettings = new()
    {
        new AdModuleSettings(AdType.Banner),
        new AdModuleSettings(AdType.Interstitial),
        new AdModuleSettings(AdType.RewardedVideo),
    };

    [ContentField]
    private BannerPosition _appLovinBannerPosition = BannerPosition.BottomCenter;

    /// <summary>
    /// All four channels are zero, so the default backdrop is fully transparent.
    /// </summary>
    [ContentField]
    private Color _bannerBackgroundColor = new(0f, 0f, 0f, 0f);

    [ContentField]
    private AdMobSettings? _adMobSettings = null;

    public string SdkKey => _sdkKey ?? "";

    public IReadOnlyList<AdModuleSettings> AdModulesSettings => _adModulesSettings ?? (IReadOnlyList<AdModuleSettings>)Array.Empty<AdModuleSettings>();

    public BannerPosition AppLovinBannerPosition => _appLovinBannerPosition;

    public Color BannerBackgroundColor => _bannerBackgroundColor;

    public AdMobSettings? AdMobSettings => _adMobSettings;

    /// <summary>The first entry for exactly that ad type, or null.</summary>
    public AdModuleSettings? GetAdModuleSettingsForAdType(AdType type)
    {
        if (_adModulesSettings is null)
        {
            return null;
        }

        // List order decides between duplicates: with two Banner entries the earlier one is
        // returned.
        foreach (var entry in _adModulesSettings)
        {
            if (entry is not null && entry.AdType == type)
            {
                return entry;
            }
        }

        return null;
    }
}
