using Fletchline.Platform.Ads;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;
using VantorSDK.Module.PrivacyPolicy;

namespace VantorSDK.Module.AppLovin;

/// <summary>
/// Starts the AppLovin mediation: consent (yes only when the player's stored answer says so), the key,
/// logging, the ad unit ids of the enabled types (rewarded, interstitial, banner), the ad network it fills
/// from; once it answers that it started, its modules start.
/// </summary>
public sealed class AppLovinAdvertisingServiceImplementor : AbstractInitializable, IAdvertisingService, IResolvable
{
    private static readonly AdType[] StartOrder = { AdType.RewardedVideo, AdType.Interstitial, AdType.Banner };

    private AdvertisingSettings? _advertisingSettings;
    private AppLovinSdkSettings? _appLovinSdkSettings;
    private LoggingSettings? _loggingSettings;
    private IFacebookAdsAdapter? _facebookAdsAdapter;
    private IServiceLocator? _serviceLocator;
    private bool _isInitialized;

    public List<IEventAds> SupportedAdsModules { get; } = new();

    public override int Priority => 0;

    public bool IsSupportedByCurrentPlatform => true;

    public string ServiceName => AppLovinConstants.ServiceName;

    public string ServiceVersion => MediationClient.Current.Version;

    public bool IsInitialized => _isInitialized;

    /// <summary>The country the mediation placed the player in when it started.</summary>
    public string? CountryCode { get; private set; }

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _advertisingSettings = serviceLocator.Resolve<AdvertisingSettings>();
        _appLovinSdkSettings = serviceLocator.Resolve<AppLovinSdkSettings>();
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
        _serviceLocator = serviceLocator;
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        var client = MediationClient.Current;
        client.OnSdkInitializedEvent += OnSdkInitialized;

        // The mediation hears yes only from the player's own stored answer.
        client.SetHasUserConsent(PrivacyPolicyService.IsAccepted());
        client.SetIsAgeRestrictedUser(false);
        client.SetDoNotSell(false);
        client.SetSdkKey(_appLovinSdkSettings?.SdkKey ?? "");
        client.SetVerboseLogging(_loggingSettings?.CurrentLogLevel == LogLevel.Info);
        client.SetCreativeDebuggerEnabled(false);
        var ids = new List<string>();
        foreach (var type in StartOrder)
        {
            if (_advertisingSettings?.IsAdTypeEnabled(type) == true && AdUnitId(type) is { Length: > 0 } id)
            {
                ids.Add(id);
            }
        }

        // Looked up at the start: its installer has this service's priority and may run after the service was made.
        _facebookAdsAdapter ??= _serviceLocator?.Resolve<IFacebookAdsAdapter>();
        if (_facebookAdsAdapter is not null)
        {
            _facebookAdsAdapter.SetFBAdsTracking(isTrackingEnabled);
            _facebookAdsAdapter.SetDataProcessingOptions();
            _facebookAdsAdapter.Initialize();
        }

        client.Initialize(ids);
    }

    public void ValidateIntegration()
    {
        if (_isInitialized)
        {
            MediationClient.Current.ShowMediationDebugger();
        }
        else
        {
            Vantor.Logger.LogWarning(AppLovinConstants.ServiceName + " is not initialized yet.", null);
        }
    }

    /// <summary>The configured ad unit id of a type, or null.</summary>
    public string? AdUnitId(AdType type) => _appLovinSdkSettings?.GetAdModuleSettingsForAdType(type)?.AndroidModuleId;

    private void OnSdkInitialized(MediationSdkConfiguration configuration)
    {
        MediationClient.Current.OnSdkInitializedEvent -= OnSdkInitialized;
        _isInitialized = configuration.IsSuccessfullyInitialized;
        CountryCode = configuration.CountryCode;
        InvokeOnServiceInitialized(_isInitialized ? InitializationStatus.Success : InitializationStatus.Failed);
        if (!_isInitialized)
        {
            return;
        }

        foreach (var module in SupportedAdsModules)
        {
            (module as IAdsInitializer)?.Initialize();
        }
    }
}
