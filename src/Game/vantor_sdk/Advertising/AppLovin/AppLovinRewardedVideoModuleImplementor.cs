using Fletchline.Engine;
using Fletchline.Platform.Ads;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.AppLovin;

/// <summary>
/// AppLovin's rewarded videos: loaded when the mediation starts, once after every close (when the close
/// goes out, after any hold for a late reward) and after a display failure; failed loads are retried as
/// interstitials are. The reward is the fully-watched report.
/// </summary>
public sealed class AppLovinRewardedVideoModuleImplementor : GenericRewardedVideoModule<AppLovinAdvertisingServiceImplementor>, IAdsInitializer
{
    private AppLovinSdkSettings? _appLovinSettings;
    private string _adUnitId = "";
    private int _retryAttempt;
    private bool _isRewardedVideoAvailable;
    private Routine? _loadRoutine;

    public override bool IsVideoAvailable
    {
        get => _isRewardedVideoAvailable && _adUnitId.Length > 0 && MediationClient.Current.IsRewardedAdReady(_adUnitId);
        protected set => _isRewardedVideoAvailable = value;
    }

    /// <summary>Failed loads since the last one that succeeded.</summary>
    public int RetryAttempt => _retryAttempt;

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        base.ResolveDependencies(serviceLocator);
        _appLovinSettings = serviceLocator.Resolve<AppLovinSdkSettings>();
    }

    public void Initialize()
    {
        var callbacks = MediationClient.Current.Rewarded;
        callbacks.OnAdLoadedEvent += OnLoaded;
        callbacks.OnAdLoadFailedEvent += OnLoadFailed;
        callbacks.OnAdDisplayedEvent += OnDisplayed;
        callbacks.OnAdClickedEvent += OnClicked;
        callbacks.OnAdHiddenEvent += OnHidden;
        callbacks.OnAdDisplayFailedEvent += OnDisplayFailed;
        callbacks.OnAdRevenuePaidEvent += OnRevenuePaid;
        callbacks.OnAdReceivedRewardEvent += OnReceivedReward;
        _adUnitId = _appLovinSettings?.GetAdModuleSettingsForAdType(AdType.RewardedVideo)?.AndroidModuleId ?? "";
        if (_adUnitId.Length == 0)
        {
            Vantor.Logger.LogWarning("AppLovin: no ad unit id for rewarded videos; none will load", null);
            return;
        }

        Load();
        OnAdClosed += _ => Load();
    }

    public override void ShowVideo(string placement)
    {
        base.ShowVideo(placement);
        Invoke_OnAdTryShow(CreateAdActionParameters<AppLovinAdActionParams>(placement, AdActionResultType.Unknown));
        MediationClient.Current.ShowRewardedAd(_adUnitId, placement);
    }

    public override void AdNeeded(string placement) =>
        Invoke_OnAdNeeded(CreateAdActionParameters<AppLovinAdActionParams>(placement, AdActionResultType.Unknown));

    private void Load()
    {
        IsVideoAvailable = false;
        MediationClient.Current.LoadRewardedAd(_adUnitId);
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

        IsVideoAvailable = true;
        _retryAttempt = 0;
        Invoke_OnAdRespond(Record(AdActionResultType.Success, info));
    }

    private void OnLoadFailed(string unit, MediationErrorInfo error)
    {
        if (!Mine(unit))
        {
            return;
        }

        IsVideoAvailable = false;
        RoutineRunner?.Stop(_loadRoutine);
        _retryAttempt++;
        _loadRoutine = RoutineRunner?.Run(AppLovinInterstitialModuleImplementor.RetryDelaySeconds(_retryAttempt), () =>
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

        // The close reloads through the module's own closed event, once.
        Invoke_OnAdHide(Record(AdActionResultType.Unknown, info));
    }

    private void OnReceivedReward(string unit, MediationAdInfo info)
    {
        if (Mine(unit))
        {
            Invoke_OnAdFullyWatch(Record(AdActionResultType.Unknown, info));
        }
    }
}
