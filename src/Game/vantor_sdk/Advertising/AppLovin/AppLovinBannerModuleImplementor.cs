/*
 * Drives a single AppLovin banner through the mediation client and turns the client's callbacks
 * into ad records. Initialize must run first, as it subscribes to the callbacks and reads the ad
 * unit id that each later call and the Mine filter rely on. The first ShowBanner creates the
 * banner, and later shows and hides reuse it. Load callbacks update the flags that the next show
 * reads, then report the result.
 */
using Fletchline.Platform.Ads;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.AppLovin;

/// <summary>
/// AppLovin's banner: it counts as available as soon as the mediation has started; it is created once, at
/// its first show, and then refreshed by the mediation; it opens when it has loaded and a show was asked for.
/// </summary>
public sealed class AppLovinBannerModuleImplementor : GenericBannerModule<AppLovinAdvertisingServiceImplementor>, IAdsInitializer
{
    private AppLovinSdkSettings? _appLovinSettings;
    private string _adUnitId = "";
    /// <summary>
    /// Network of the latest load, kept because ShowBanner has no ad info of its own; null until
    /// the first load.
    /// </summary>
    private string? _bannerAdNetworkName;
    /// <summary>
    /// Set at the first load and not cleared by a hide or a failed refresh, so later shows count as
    /// ready at once.
    /// </summary>
    private bool _isBannerLoaded;
    private bool _isBannerSetted;
    private bool _isBannerAvailable;

    public override bool IsBannerAvailable
    {
        get => _isBannerAvailable;
        protected set => _isBannerAvailable = value;
    }

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        base.ResolveDependencies(serviceLocator);
        _appLovinSettings = serviceLocator.Resolve<AppLovinSdkSettings>();
    }

    public void Initialize()
    {
        // The refresh's two records (its load response and its paid impression), lent for their delivery
        // and given back after it: a banner refreshing every half minute makes none.
        StockAdActionParameters<AppLovinAdActionParams>(2);

        var callbacks = MediationClient.Current.Banner;
        callbacks.OnAdLoadedEvent += OnLoaded;
        callbacks.OnAdLoadFailedEvent += OnLoadFailed;
        callbacks.OnAdClickedEvent += OnClicked;
        callbacks.OnAdRevenuePaidEvent += OnRevenuePaid;
        _adUnitId = _appLovinSettings?.GetAdModuleSettingsForAdType(AdType.Banner)?.AndroidModuleId ?? "";
        // Returning here skips the line that makes the banner available, so an unconfigured banner
        // is not offered for showing.
        if (_adUnitId.Length == 0)
        {
            Vantor.Logger.LogWarning("AppLovin: no ad unit id for banners; none will show", null);
            return;
        }

        IsBannerAvailable = true;
    }

    public override void ShowBanner(string placement)
    {
        base.ShowBanner(placement);
        // On the first show this is false, and OnLoaded turns it true later; on a show after a
        // load it is true straight away.
        isBannerReadyToShow = _isBannerLoaded;
        // The client needs the banner created before it is shown, so this precedes
        // client.ShowBanner.
        if (!_isBannerSetted)
        {
            CreateBanner(placement);
        }

        Invoke_OnAdTryShow(CreateAdActionParameters<AppLovinAdActionParams>(AdActionResultType.Unknown));
        var client = MediationClient.Current;
        client.ShowBanner(_adUnitId);
        client.SetBannerPlacement(_adUnitId, placement);
        var record = CreateAdActionParameters<AppLovinAdActionParams>(AdActionResultType.Success);
        record.SetAdNetworkName(_bannerAdNetworkName);
        Invoke_OnAdShow(record);
    }

    public override void HideBanner()
    {
        base.HideBanner();
        MediationClient.Current.HideBanner(_adUnitId);
        Invoke_OnAdHide(CreateAdActionParameters<AppLovinAdActionParams>(AdActionResultType.Unknown));
    }

    private void CreateBanner(string placement)
    {
        var client = MediationClient.Current;
        client.CreateBanner(_adUnitId, (int)(_appLovinSettings?.AppLovinBannerPosition ?? BannerPosition.BottomCenter));
        client.SetBannerPlacement(_adUnitId, placement);
        client.SetBannerBackgroundColor(_adUnitId, _appLovinSettings?.BannerBackgroundColor ?? default);
        // Set before the request is announced, so a listener that asks for a show again does not
        // create a second banner.
        _isBannerSetted = true;
        Invoke_OnAdRequested(CreateAdActionParameters<AppLovinAdActionParams>(AdActionResultType.Unknown));
    }

    /// <summary>
    /// With null info, as after a failed load, the record keeps only its result, since
    /// SetBaseParameters returns early.
    /// </summary>
    private AppLovinAdActionParams Record(AdActionResultType result, MediationAdInfo? info)
    {
        var record = CreateAdActionParameters<AppLovinAdActionParams>(result);
        record.SetBaseParameters(info, AdvertisingService?.CountryCode);
        return record;
    }

    /// <summary>
    /// Callbacks carry the ad unit they concern; those for another unit are ignored.
    /// </summary>
    private bool Mine(string unit) => string.Equals(unit, _adUnitId, StringComparison.Ordinal);

    private void OnLoaded(string unit, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        _bannerAdNetworkName = info.NetworkName;
        _isBannerLoaded = true;
        // The flags change before the response is sent, because AdvertisingManager may show the
        // banner while handling it.
        isBannerReadyToShow = true;
        IsBannerAvailable = true;
        var record = Lend(AdActionResultType.Success, info);
        Invoke_OnAdRespond(record);
        // The record can be reused from here on, so listeners must read what they need during the
        // event and not keep it.
        GiveBack(record);
    }

    private void OnLoadFailed(string unit, MediationErrorInfo error)
    {
        if (!Mine(unit))
        {
            return;
        }

        var record = Record(AdActionResultType.Error, null);
        // Only the error is reported: the flags stay, so a banner loaded earlier remains available
        // after a failed refresh.
        record.SetError(error.Code, error.Message);
        Invoke_OnAdRespond(record);
    }

    private void OnClicked(string unit, MediationAdInfo info)
    {
        if (Mine(unit))
        {
            Invoke_OnAdClick(Record(AdActionResultType.Success, info));
        }
    }

    private void OnRevenuePaid(string unit, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        var record = Lend(AdActionResultType.Unknown, info);
        record.SetImpressionParameters(info, AdvertisingService?.CountryCode);
        Invoke_OnImpressionDataReceive(record);
    }

    /// <summary>
    /// Returns the record that OnRevenuePaid borrows, as that method does not give it back itself.
    /// </summary>
    protected override void Delivered(IAdActionParamsWriter record) => GiveBack(record);

    // As Record, lent (see LendAdActionParameters).
    private AppLovinAdActionParams Lend(AdActionResultType result, MediationAdInfo info)
    {
        var record = LendAdActionParameters<AppLovinAdActionParams>(result);
        record.SetBaseParameters(info, AdvertisingService?.CountryCode);
        return record;
    }
}
