/*
 * Marks whether the AppMetrica key is non-empty when Initialize runs; with no settings asset the
 * marker is left untouched.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class AppMetricaSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private BoolData? _apiKeySet = null;

    public override void Initialize()
    {
        if (Vantor.Settings is { } settings)
        {
            Show(_apiKeySet, IsSet(settings.AppMetricaSettings.AppMetricaApiKey));
        }
    }
}
