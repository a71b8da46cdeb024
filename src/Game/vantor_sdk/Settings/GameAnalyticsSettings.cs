/*
 * Holds a game key and a secret key for each of iOS and Android. Callers pick the pair for their
 * platform themselves, and a key that is null reads as empty text.
 */
using Fletchline.Engine;

namespace VantorSDK;

public sealed class GameAnalyticsSettings
{
    [ContentField]
    private string _iosGameAnalyticsGameKey = "";

    [ContentField]
    private string _iosGameAnalyticsSecretKey = "";

    [ContentField]
    private string _androidGameAnalyticsGameKey = "";

    [ContentField]
    private string _androidGameAnalyticsSecretKey = "";

    public string IosGameAnalyticsGameKey => _iosGameAnalyticsGameKey ?? "";

    public string IosGameAnalyticsSecretKey => _iosGameAnalyticsSecretKey ?? "";

    public string AndroidGameAnalyticsGameKey => _androidGameAnalyticsGameKey ?? "";

    public string AndroidGameAnalyticsSecretKey => _androidGameAnalyticsSecretKey ?? "";
}
