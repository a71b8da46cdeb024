/*
 * Fills one analytics back end's debug page, or deactivates the whole page object when that back
 * end is off.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>Hidden while the back end is switched off.</summary>
public sealed class PelmarAnalyticsSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private UiText? _serverNameText = null;

    [ContentField]
    private BoolData? _apiKeySet = null;

    public override void Initialize()
    {
        if (Vantor.Settings is not { } settings)
        {
            return;
        }

        // Nothing here activates the object again, so a later Initialize with the switch on would
        // fill a page that is still hidden.
        if (!settings.AnalyticsSettings.IsPelmarAnalyticsEnabled)
        {
            SceneObject.SetActive(false);
            return;
        }

        Show(_serverNameText, settings.PelmarAnalyticsSettings.PlatformServerName);
        Show(_apiKeySet, IsSet(settings.PelmarAnalyticsSettings.PlatformApiKey));
    }
}
