/*
 * Fills the Facebook debug page when Initialize is called: the app name and identifier go out as
 * plain text, the client token only as a marker. Without a settings asset nothing is written.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class FacebookSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private UiText? _appNameText = null;

    [ContentField]
    private UiText? _appIdText = null;

    [ContentField]
    private BoolData? _clientTokenSet = null;

    public override void Initialize()
    {
        if (Vantor.Settings is { } settings)
        {
            Show(_appNameText, settings.FacebookSDKSettings.AppName);
            Show(_appIdText, settings.FacebookSDKSettings.AppId);
            Show(_clientTokenSet, IsSet(settings.FacebookSDKSettings.ClientToken));
        }
    }
}
