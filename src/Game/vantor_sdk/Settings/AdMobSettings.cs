/*
 * Holds the AdMob app identifiers for iOS and Android, filled from content, with null read as "".
 */
using Fletchline.Engine;

namespace VantorSDK;

public sealed class AdMobSettings
{
    [ContentField]
    private string _adMobIosAppID = "";

    [ContentField]
    private string _aDMobAndroidAppId = "";

    public string AdMobIosAppID => _adMobIosAppID ?? "";

    public string AdMobAndroidAppId => _aDMobAndroidAppId ?? "";
}
