/*
 * Holds an API key and a server name per platform, with shortcuts that pick the Android pair.
 */
using Fletchline.Engine;

namespace VantorSDK;

public sealed class PelmarAnalyticsSettings
{
    public const string DefaultServerName = "EU1";

    [ContentField]
    private string _iosApiKey = "";

    [ContentField]
    private string _androidApiKey = "";

    [ContentField]
    private string _iosServerName = DefaultServerName;

    /// <summary>
    /// The field name is the asset's key, so correcting its spelling here alone would lose the
    /// stored value.
    /// </summary>
    [ContentField]
    private string _adnroidServerName = DefaultServerName;

    public string IosApiKey => _iosApiKey ?? "";

    public string AndroidApiKey => _androidApiKey ?? "";

    /// <summary>
    /// A null name reads as empty text, not as DefaultServerName.
    /// </summary>
    public string IosServerName => _iosServerName ?? "";

    public string AndroidServerName => _adnroidServerName ?? "";

    /// <summary>The key of this platform (the Android one).</summary>
    public string PlatformApiKey => AndroidApiKey;

    /// <summary>The server of this platform (the Android one).</summary>
    public string PlatformServerName => AndroidServerName;
}
