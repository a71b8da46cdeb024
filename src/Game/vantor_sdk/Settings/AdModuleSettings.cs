using Fletchline.Engine;

namespace VantorSDK;

/// <summary>One ad type's unit identifiers.</summary>
public sealed class AdModuleSettings
{
    [ContentField]
    private AdType _adType;

    [ContentField]
    private string _iosModuleID = "";

    [ContentField]
    private string _androidModuleId = "";

    public AdModuleSettings()
    {
    }

    public AdModuleSettings(AdType adType)
    {
        _adType = adType;
    }

    public AdType AdType => _adType;

    public string IosModuleID => _iosModuleID ?? "";

    /// <summary>The ad unit identifier used on this platform.</summary>
    public string AndroidModuleId => _androidModuleId ?? "";
}
