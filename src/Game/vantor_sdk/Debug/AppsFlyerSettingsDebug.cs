/*
 * Fills the AppsFlyer debug page with the iOS app identifier as text and a marker for the
 * developer key.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class AppsFlyerSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private UiText? _appIdText = null;

    [ContentField]
    private BoolData? _devKeySet = null;

    public override void Initialize()
    {
        if (Vantor.Settings is { } settings)
        {
            Show(_appIdText, settings.AppsFlyerSettings.IosAppId);
            // Either key is enough, so a lit marker doesn't tell which of the two is set.
            Show(_devKeySet, IsSet(settings.AppsFlyerSettings.AppsFlyerAndroidDevKey) || IsSet(settings.AppsFlyerSettings.AppsFlyerDevKey));
        }
    }
}
