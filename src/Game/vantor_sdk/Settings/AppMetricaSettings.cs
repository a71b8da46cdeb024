/*
 * Holds the AppMetrica key, reading a null one as empty text.
 */
using Fletchline.Engine;

namespace VantorSDK;

public sealed class AppMetricaSettings
{
    [ContentField]
    private string _appMetricaApiKey = "";

    public string AppMetricaApiKey => _appMetricaApiKey ?? "";
}
