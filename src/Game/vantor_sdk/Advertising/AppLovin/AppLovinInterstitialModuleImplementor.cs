using Fletchline.Engine;
using Fletchline.Platform.Ads;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.AppLovin;

/// <summary>
/// AppLovin's interstitials: loaded when the mediation starts and again after every close and display
/// failure; a failed load is retried after 2, 4, 8, 16, 32 and then 64 seconds of real time (real time,
/// so a slowed-down game still gets its ads), the count reset by a load. A close always counts as
/// fully watched.
/// </summary>
public sealed class AppLovinInterstitialModuleImplementor : GenericInterstitialModule<AppLovinAdvertisingServiceImplementor>, IAdsInitializer
{
    private AppLovinSdkSettings? _appLovinSettings;
    private string _adUnitId = "";
    private int _retryAttempt;
    private bool _isInterstitialAvailable;
    private Routine? _loadRoutine;

    public override bool IsInterstitialAvailable
    {
        get => _isInterstitialAvailable && _adUnitId.Length > 0 && MediationClient.Current.IsInterstitialReady(_adUnitId);
        protected set => _isInterstitialAvailable = value;
    }

    /// <summary>Failed loads since the last one that succeeded.</summary>
    public int RetryAttempt => _retryAttempt;

    /// <summary>Real seconds before the reload that follows the given failure (1 for the first).</summary>
    public static float RetryDelaySeconds(int retryAttempt) => MathF.Pow(2f, Math.Min(6, Math.Max(0, retryAttempt)));

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        base.ResolveDependencies(serviceLocator);
        _appLovinSettings = serviceLocator.Resolve<AppLovinSdkSettings>();
    }

    public void Initialize()
    {
        var callbacks = MediationClient.Current.Interstitial;
        callbacks.OnAdLoadedEvent += OnLoaded;
        callbacks.OnAdLoadFailedEvent += OnLoadFailed;
        callbacks.OnAdDisplayedEvent += OnDisplayed;
        callbacks.OnAdClickedEvent += OnClicked;
        callbacks.OnAdHiddenEvent += OnHidden;
        callbacks.OnAdDisplayFailedEvent += OnDisplayFailed;
        callbacks.OnAdRevenuePaidEvent += OnRevenuePaid;
        _adUnitId = _appLovinSettings?.GetAdModuleSettingsForAdType(AdType.Interstitial)?.AndroidModuleId ?? "";
        if (_adUnitId.Length == 0)
        {
            Vantor.Logger.LogWarning("AppLovin: no ad unit id for interstitials; none will load", null);
            return;
        }

        Load();
    }

    public override void ShowInterstitial(string placement)
    {
        base.ShowInterstitial(placement);
        Invoke_OnAdTryShow(CreateAdActionParameters<AppLovinAdActionParams>(placement, AdActionResultType.Unknown));
        MediationClient.Current.ShowInterstitial(_adUnitId, placement);
    }

    public override void AdNeeded(string placement) =>
        Invoke_OnAdNeeded(CreateAdActionParameters<AppLovinAdActionParams>(placement, AdActionResultType.Unknown));

    private void Load()
    {
        IsInterstitialAvailable = false;
        MediationClient.Current.LoadInterstitial(_adUnitId);
        Invoke_OnAdRequested(CreateAdActionParameters<AppLovinAdActionParams>(AdActionResultType.Unknown));
    }

    private AppLovinAdActionParams Record(AdActionResultType result, MediationAdInfo? info)
    {
        var record = CreateAdActionParameters<AppLovinAdActionParams>(result);
        record.SetBaseParameters(info, AdvertisingService?.CountryCode);
        return record;
    }

    private bool Mine(string unit) => string.Equals(unit, _adUnitId, StringComparison.Ordinal);

    private void OnLoaded(string unit, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        IsInterstitialAvailable = true;
        _retryAttempt = 0;
        Invoke_OnAdRespond(Record(AdActionResultType.Success, info));
    }

    private void OnLoadFailed(string unit, MediationErrorInfo error)
    {
        if (!Mine(unit))
        {
            return;
        }

        IsInterstitialAvailable = false;
        RoutineRunner?.Stop(_loadRoutine);
        _retryAttempt++;
        _loadRoutine = RoutineRunner?.Run(RetryDelaySeconds(_retryAttempt), () =>
        {
            _loadRoutine = null;
            Load();
        });
        var record = Record(AdActionResultType.Error, null);
        record.SetError(error.Code, error.Message);
        Invoke_OnAdRespond(record);
    }

    private void OnDisplayed(string unit, MediationAdInfo info)
    {
        if (Mine(unit))
        {
            Invoke_OnAdShow(Record(AdActionResultType.Success, info));
        }
    }

    private void OnDisplayFailed(string unit, MediationErrorInfo error, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        var record = Record(AdActionResultType.Error, info);
        record.SetError(error.Code, error.Message);
        Invoke_OnAdShow(record);
        Load();
    }

    private void OnClicked(string unit, MediationAdInfo info)
    {
        if (Mine(unit))
        {
            Invoke_OnAdClick(Record(AdActionResultType.Unknown, info));
        }
    }

    private void OnRevenuePaid(string unit, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        var record = Record(AdActionResultType.Unknown, info);
        record.SetImpressionParameters(info, AdvertisingService?.CountryCode);
        Invoke_OnImpressionDataReceive(record);
    }

    private void OnHidden(string unit, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        Invoke_OnAdFullyWatch(Record(AdActionResultType.Unknown, info));
        Invoke_OnAdHide(Record(AdActionResultType.Unknown, info));
        Load();
    }
}
