/*
 * Shows the privacy policy switch, taken from the core settings, and the Android link, taken from
 * the policy section; the link is written even when the switch is off.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class PrivacyPolicySettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private BoolData? _privacyPolicyEnabled = null;

    [ContentField]
    private UiText? _linkText = null;

    public override void Initialize()
    {
        if (Vantor.Settings is { } settings)
        {
            Show(_privacyPolicyEnabled, settings.CoreSettings.IsPrivacyPolicyEnabled);
            Show(_linkText, settings.PrivacyPolicySettings.AndroidPrivacyPolicyLink);
        }
    }
}
