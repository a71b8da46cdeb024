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
    private readonly AppLovinFullscreenAd _ad;
    private AppLovinSdkSettings? _appLovinSettings;

    public AppLovinRewardedVideoModuleImplementor()
    {
        _ad = new AppLovinFullscreenAd(this, Record, static (client, unit) => client.LoadRewardedAd(unit));
    }

    public override bool IsVideoAvailable
    {
        get => _ad.IsLoaded && _ad.AdUnitId.Length > 0 && MediationClient.Current.IsRewardedAdReady(_ad.AdUnitId);
        protected set => _ad.IsLoaded = value;
    }

    /// <summary>Failed loads since the last one that succeeded.</summary>
    public int RetryAttempt => _ad.RetryAttempt;

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        base.ResolveDependencies(serviceLocator);
        _appLovinSettings = serviceLocator.Resolve<AppLovinSdkSettings>();
    }

    public void Initialize()
    {
        StockAdActionParameters<AppLovinAdActionParams>(1);
        var callbacks = MediationClient.Current.Rewarded;
        callbacks.OnAdHiddenEvent += OnHidden;
        callbacks.OnAdReceivedRewardEvent += OnReceivedReward;
        if (_ad.Start(callbacks, _appLovinSettings?.GetAdModuleSettingsForAdType(AdType.RewardedVideo)?.AndroidModuleId, RoutineRunner, "rewarded videos"))
        {
            _ad.Load();
            OnAdClosed += _ => _ad.Load();
        }
    }

    public override void ShowVideo(string placement)
    {
        base.ShowVideo(placement);
        Invoke_OnAdTryShow(CreateAdActionParameters<AppLovinAdActionParams>(placement, AdActionResultType.Unknown));
        MediationClient.Current.ShowRewardedAd(_ad.AdUnitId, placement);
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

    // The close reloads through the module's own closed event, once.
    private void OnHidden(string unit, MediationAdInfo info)
    {
        if (_ad.Mine(unit))
        {
            Invoke_OnAdHide(Record(AdActionResultType.Unknown, info));
        }
    }

    private void OnReceivedReward(string unit, MediationAdInfo info)
    {
        if (_ad.Mine(unit))
        {
            Invoke_OnAdFullyWatch(Record(AdActionResultType.Unknown, info));
        }
    }
}
