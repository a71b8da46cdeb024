/*
 * Shows the configured release build log level as text, whatever build is running; without a
 * settings asset the text stays as it was.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class LoggingSettingsDebug : AbstractDebugSettingsPanel
{
    [ContentField]
    private UiText? _releaseLogLevelText = null;

    public override void Initialize()
    {
        if (Vantor.Settings is { } settings)
        {
            Show(_releaseLogLevelText, settings.LoggingSettings.ReleaseBuildLogLevel.ToString());
        }
    }
}
