using Fletchline.Engine;

namespace VantorSDK;

/// <summary>
/// All configuration of the SDK: module switches, log levels, analytics and advertising switches,
/// the heartbeat interval, ad types and unit identifiers, privacy links and the consent popup's
/// template, and the outside services' keys. Its values are data (the one-asset resource file
/// content/resources/Vantor/VantorSDKSettings.json, loadable before the first scene); the code gives
/// only the defaults a new section gets. The stored names are the asset's keys, misspellings included.
/// </summary>
public sealed class Settings : Asset
{
    public const string SettingsAssetName = "VantorSDKSettings";

    private static readonly RuntimeLocal<Settings> Cached = new();

    [ContentField]
    private CoreSettings _coreSettings = new();

    [ContentField]
    private PrivacyPolicySettings _privacyPolicySettings = new();

    [ContentField]
    private LoggingSettings _loggingSettings = new();

    [ContentField]
    private AnalyticsSettings _analyticsSettings = new();

    [ContentField]
    private FacebookSDKSettings _facebookSDKSettings = new();

    [ContentField]
    private GameAnalyticsSettings _gameAnalyticsSettings = new();

    [ContentField]
    private AppMetricaSettings _appMetricaSettings = new();

    [ContentField]
    private FirebaseSettings _firebaseSettings = new();

    [ContentField]
    private AppsFlyerSettings _appsFlyerSettings = new();

    [ContentField]
    private PelmarAnalyticsSettings _pelmarAnalyticsSettings = new();

    [ContentField]
    private AdvertisingSettings _advertisingSettings = new();

    [ContentField]
    private IronSourceSettings _ironSourceSettings = new();

    [ContentField]
    private AppLovinSdkSettings appLovinSdkSettings = new();

    /// <summary>The resource folder and the asset's name: "Vantor/VantorSDKSettings".</summary>
    public static string SettingsPath => VantorConstants.ResourcesFolder + "/" + SettingsAssetName;

    /// <summary>The shipped asset, loaded once per run; null when it is missing or could not be read (no defaults are made up).</summary>
    public static Settings? Instance
    {
        get
        {
            if (EngineRuntime.Current is null)
            {
                return null;
            }

            var cached = Cached.Value;
            if (cached is null)
            {
                cached = Resources.Load<Settings>(SettingsPath);
                Cached.Value = cached;
            }

            return cached;
        }
    }

    public CoreSettings CoreSettings => _coreSettings;

    public PrivacyPolicySettings PrivacyPolicySettings => _privacyPolicySettings;

    public LoggingSettings LoggingSettings => _loggingSettings;

    public AnalyticsSettings AnalyticsSettings => _analyticsSettings;

    public FacebookSDKSettings FacebookSDKSettings => _facebookSDKSettings;

    public GameAnalyticsSettings GameAnalyticsSettings => _gameAnalyticsSettings;

    public AppMetricaSettings AppMetricaSettings => _appMetricaSettings;

    public FirebaseSettings FirebaseSettings => _firebaseSettings;

    public AppsFlyerSettings AppsFlyerSettings => _appsFlyerSettings;

    public PelmarAnalyticsSettings PelmarAnalyticsSettings => _pelmarAnalyticsSettings;

    public AdvertisingSettings AdvertisingSettings => _advertisingSettings;

    public IronSourceSettings IronSourceSettings => _ironSourceSettings;

    public AppLovinSdkSettings AppLovinSdkSettings => appLovinSdkSettings;

    /// <summary>Makes <paramref name="settings"/> the asset of the running game (tests, tools); null forgets it.</summary>
    public static void Use(Settings? settings) => Cached.Value = settings;
}
