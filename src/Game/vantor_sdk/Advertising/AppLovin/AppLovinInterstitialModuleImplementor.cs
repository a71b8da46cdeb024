using Fletchline.Platform.Ads;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.AppLovin;

/// <summary>
/// AppLovin's interstitials: loaded when the mediation starts and again after every close and display
/// failure; failed loads are retried on a growing real-time delay (<see cref="RetryDelaySeconds"/>).
/// A close always counts as fully watched.
/// </summary>
public sealed class AppLovinInterstitialModuleImplementor : GenericInterstitialModule<AppLovinAdvertisingServiceImplementor>, IAdsInitializer
{
    private readonly AppLovinFullscreenAd _ad;
    private AppLovinSdkSettings? _appLovinSettings;

    public AppLovinInterstitialModuleImplementor()
    {
        _ad = new AppLovinFullscreenAd(this, Record, static (client, unit) => client.LoadInterstitial(unit));
    }

    public override bool IsInterstitialAvailable
    {
        get => _ad.IsLoaded && _ad.AdUnitId.Length > 0 && MediationClient.Current.IsInterstitialReady(_ad.AdUnitId);
        protected set => _ad.IsLoaded = value;
    }

    /// <summary>Failed loads since the last one that succeeded.</summary>
    public int RetryAttempt => _ad.RetryAttempt;

    /// <summary>Real seconds before the reload that follows the given failure (1 for the first): 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelaySeconds(int retryAttempt) => AppLovinFullscreenAd.RetryDelaySeconds(retryAttempt);

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        base.ResolveDependencies(serviceLocator);
        _appLovinSettings = serviceLocator.Resolve<AppLovinSdkSettings>();
    }

    public void Initialize()
    {
        StockAdActionParameters<AppLovinAdActionParams>(1);
        var callbacks = MediationClient.Current.Interstitial;
        callbacks.OnAdHiddenEvent += OnHidden;
        if (_ad.Start(callbacks, _appLovinSettings?.GetAdModuleSettingsForAdType(AdType.Interstitial)?.AndroidModuleId, RoutineRunner, "interstitials"))
        {
            _ad.Load();
        }
    }

    public override void ShowInterstitial(string placement)
    {
        base.ShowInterstitial(placement);
        Invoke_OnAdTryShow(CreateAdActionParameters<AppLovinAdActionParams>(placement, AdActionResultType.Unknown));
        MediationClient.Current.ShowInterstitial(_ad.AdUnitId, placement);
    }

    // Asked at every check of whether an ad is ready (a button polling it): its record is lent.
    public override void AdNeeded(string placement)
    {
        var record = LendAdActionParameters<AppLovinAdActionParams>(placement, AdActionResultType.Unknown);
        Invoke_OnAdNeeded(record);
        GiveBack(record);
    }

    private AppLovinAdActionParams Record(AdActionResultType result, MediationAdInfo? info)
    {
        var record = CreateAdActionParameters<AppLovinAdActionParams>(result);
        record.SetBaseParameters(info, AdvertisingService?.CountryCode);
        return record;
    }

    private void OnHidden(string unit, MediationAdInfo info)
    {
        if (!_ad.Mine(unit))
        {
            return;
        }

        Invoke_OnAdFullyWatch(Record(AdActionResultType.Unknown, info));
        Invoke_OnAdHide(Record(AdActionResultType.Unknown, info));
        _ad.Load();
    }
}
