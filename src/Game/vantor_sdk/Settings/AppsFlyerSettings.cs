/*
 * Holds the AppsFlyer keys and the iOS application identifier as read-only text; a null field
 * reads as empty, so callers need no null check.
 */
using Fletchline.Engine;

namespace VantorSDK;

public sealed class AppsFlyerSettings
{
    [ContentField]
    private string _appsFlyerDevKey = "";

    [ContentField]
    private string _appsFlyerAndroidDevKey = "";

    [ContentField]
    private string _iosAppId = "";

    public string AppsFlyerDevKey => _appsFlyerDevKey ?? "";

    public string AppsFlyerAndroidDevKey => _appsFlyerAndroidDevKey ?? "";

    public string IosAppId => _iosAppId ?? "";
}
