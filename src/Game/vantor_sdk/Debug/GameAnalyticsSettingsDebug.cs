/*
 * Marks on its debug page whether the Android game key and secret key are non-empty; Initialize
 * leaves both markers alone when there is no settings asset.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class GameAnalyticsSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private BoolData? _gameKeySet = null;

    [ContentField]
    private BoolData? _secretKeySet = null;

    public override void Initialize()
    {
        if (Vantor.Settings is { } settings)
        {
            Show(_gameKeySet, IsSet(settings.GameAnalyticsSettings.AndroidGameAnalyticsGameKey));
            Show(_secretKeySet, IsSet(settings.GameAnalyticsSettings.AndroidGameAnalyticsSecretKey));
        }
    }
}
