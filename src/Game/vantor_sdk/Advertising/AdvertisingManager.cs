/*
 * Turns ad requests into controller calls and keeps one shared banner state in step with events.
 * Initialize must come first: until it has run the controllers are null, so no type counts as
 * available. A full-screen request passes the network check and IsAdTypeAvailable before
 * ShowAdByModule hides the banner and starts the ad. The banner works by a standing wish instead:
 * _isNeedShowBanner records it, and UpdateBannerVisibility weighs it against locks and full-screen
 * ads after a request, a lock change, a successful banner response or the close of a full-screen
 * ad.
 */
using System.Collections.Specialized;
using System.Globalization;
using Fletchline.Platform;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>
/// Starts every mediation service bound for this platform, decides whether an ad of a type may show now
/// (network, a full-screen ad already up, locks, a loaded ad), routes shows and hides to the per-type
/// controllers, keeps the banner up whenever it is wanted and possible (so it goes under a full-screen ad
/// and comes back after), and relays the controllers' ad actions to the facade.
/// </summary>
public sealed class AdvertisingManager : ServicesInitializer, IAdvertisingManager, IResolvable
{
    private const string NotImplemented = "{0} is not implemented!";

    /// <summary>
    /// Keyed by the service's concrete type and filled by AvailableServicesOnCollectionChanged, not
    /// by Initialize, which only empties it.
    /// </summary>
    private readonly Dictionary<Type, IAdvertisingService> _availableAdvertisingServices = new();
    /// <summary>
    /// Holds the reasons that currently block each type; a type is free when its list is empty. The
    /// lists are made here once, so a type without an entry can't be locked: LockAd and UnlockAd
    /// log it and return.
    /// </summary>
    private readonly Dictionary<AdType, List<string>> _lockAdReasons = new()
    {
        [AdType.Banner] = new List<string>(),
        [AdType.Interstitial] = new List<string>(),
        [AdType.RewardedVideo] = new List<string>(),
    };

    private BannerController? _bannerController;
    private InterstitialController? _interstitialController;
    private RewardedVideoController? _rewardedVideoController;
    private IServiceLocator? _serviceLocator;
    private IAdvertisingManagerSettings? _advertisingManagerSettings;
    private IAnalyticsAdsService? _analyticsAdsService;
    /// <summary>
    /// The wish for a banner, kept apart from whether one is visible. ShowAdByModule sets it and
    /// TryHideAdByModule clears it; locks and full-screen ads leave it alone, which is how the
    /// banner can return after them.
    /// </summary>
    private bool _isNeedShowBanner;

    public event Action<IAdActionParams>? OnAdRespond;

    public event Action<IAdActionParams>? OnAdTryShow;

    public event Action<IAdActionParams>? OnAdOpened;

    public event Action<IAdActionParams>? OnAdClosed;

    public event Action<IAdActionParams>? OnAdClicked;

    public event Action<IAdActionParams>? OnAdsFullyWatch;

    /// <summary>
    /// A controller that has not been resolved yet counts as not showing.
    /// </summary>
    public bool IsFullScreenAdShowing => _interstitialController is { IsShowing: true } || _rewardedVideoController is { IsShowing: true };

    /// <summary>
    /// Resolved on first use, because AdvertisingModuleInstaller binds the settings just before it
    /// calls Initialize. A null result is not kept, so the next read tries again.
    /// </summary>
    private IAdvertisingManagerSettings? ManagerSettings => _advertisingManagerSettings ??= _serviceLocator?.Resolve<IAdvertisingManagerSettings>();

    public void ResolveDependencies(IServiceLocator serviceLocator) => _serviceLocator = serviceLocator;

    public void Initialize()
    {
        _availableAdvertisingServices.Clear();
        var locator = _serviceLocator ?? Vantor.ServiceLocator;
        var services = new List<IAdvertisingService>();
        foreach (var service in locator.ResolveMany<IAdvertisingService>())
        {
            if (service is { IsSupportedByCurrentPlatform: true })
            {
                services.Add(service);
            }
        }

        // The controllers and the base class get this same array, so they work from one filtered
        // set of services.
        var array = services.ToArray();
        _analyticsAdsService = locator.Resolve<IAnalyticsAdsService>();
        _interstitialController = locator.Resolve<InterstitialController>();
        _rewardedVideoController = locator.Resolve<RewardedVideoController>();
        _bannerController = locator.Resolve<BannerController>();
        if (_interstitialController is { } interstitial)
        {
            // Handlers go on before the controller starts, so an event raised during its
            // Initialize is already relayed.
            Subscribe(interstitial);
            interstitial.Initialize(array);
        }

        if (_rewardedVideoController is { } rewarded)
        {
            Subscribe(rewarded);
            rewarded.Initialize(array);
        }

        if (_bannerController is { } banner)
        {
            Subscribe(banner);
            banner.Initialize(array);
        }

        var observer = Vantor.ServiceLocator.Resolve<IInitObserver>();
        // This loop only reports and wires each service. The handler must be in place before
        // base.Initialize below, or a service that answers at once would have its result missed by
        // analytics.
        foreach (var service in array)
        {
            Vantor.Logger.LogInfo("AdvertisingManager: " + service.ServiceName + " Initialization", null);
            _analyticsAdsService?.SendMediationInit(service.ServiceName, service.ServiceVersion);
            service.OnServiceInitialized += OnAdServiceInitialized;
            observer?.SubscribeToInitializer(service, service.ServiceName);
        }

        // Comes last, when controllers, analytics and handlers are ready for whatever the services
        // raise. Without settings, tracking counts as not permitted.
        base.Initialize(array, ManagerSettings?.IsTrackingEnabled ?? false);
    }

    public bool IsAdTypeAvailable(AdType adType, string placement)
    {
        switch (adType)
        {
            case AdType.Interstitial:
                // The cheap checks come first, and the controller is asked only when the network,
                // the full-screen state and the locks allow it. The null test must precede the
                // call for the same reason.
                return Reachability.IsReachable && !IsFullScreenAdShowing && !IsLocked(adType) && _interstitialController is not null
                    && _interstitialController.IsInterstitialAvailable(out _, placement);
            case AdType.RewardedVideo:
                return Reachability.IsReachable && !IsFullScreenAdShowing && !IsLocked(adType) && _rewardedVideoController is not null
                    && _rewardedVideoController.IsRewardedVideoAvailable(out _, placement);
            case AdType.Banner:
                // Unlike the full-screen types, the banner is not tested for network here. It is
                // unavailable while a full-screen ad is up, which makes UpdateBannerVisibility
                // hide it for that time.
                return !IsFullScreenAdShowing && !IsLocked(adType) && _bannerController is not null && _bannerController.IsBannerAvailable(out _);
            default:
                LogNotImplemented(adType);
                return false;
        }
    }

    /// <summary>
    /// Gives null while the type's controller is missing, and an empty string, with an error
    /// logged, for a type that has no controller here.
    /// </summary>
    public string? GetPlacementForAdType(AdType adType)
    {
        switch (adType)
        {
            case AdType.RewardedVideo:
                return _rewardedVideoController?.AdvertisingPlacement;
            case AdType.Banner:
                return _bannerController?.AdvertisingPlacement;
            case AdType.Interstitial:
                return _interstitialController?.AdvertisingPlacement;
            default:
                LogNotImplemented(adType);
                return "";
        }
    }

    public void TryShowAdByModule(AdType adType, string placement, Action<AdActionResultType>? callback)
    {
        if (adType == AdType.Banner)
        {
            // The banner's request hears one answer: its first.
            callback = Once(callback);
            ShowAdByModule(AdType.Banner, placement, callback);
        }

        // IsAdTypeAvailable tests the network too, but returns only false. Asking first lets the
        // caller of a full-screen ad tell NoInternet from NotAvailable, which also covers locks,
        // an ad already up and no ad loaded.
        if (!Reachability.IsReachable)
        {
            callback?.Invoke(AdActionResultType.NoInternet);
            return;
        }

        if (!IsAdTypeAvailable(adType, placement))
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }

        ShowAdByModule(adType, placement, callback);
    }

    public void TryHideAdByModule(AdType adType, Action<AdActionResultType>? callback)
    {
        switch (adType)
        {
            case AdType.Banner:
                // The wish is dropped before hiding; otherwise the next unlock, banner response or
                // full-screen close would bring the banner back.
                _isNeedShowBanner = false;
                _bannerController?.HideBanner(callback);
                break;
            case AdType.Interstitial:
                _interstitialController?.HideInterstitial(callback);
                break;
            case AdType.RewardedVideo:
                _rewardedVideoController?.HideRewardedVideo(callback);
                break;
            default:
                LogNotImplemented(adType);
                break;
        }
    }

    public void LockAd(AdType adType, string reason)
    {
        if (!_lockAdReasons.TryGetValue(adType, out var reasons))
        {
            Vantor.Logger.LogError(string.Format(CultureInfo.InvariantCulture, "LockAd: {0} has no locks; skipped", adType), null);
            return;
        }

        // Reasons are not merged, so locks count. If "shop" is added twice, one UnlockAd("shop")
        // leaves one entry and the type stays locked until the second.
        reasons.Add(reason);
        // Only the banner reacts at once, since it may be on screen. For the other types a lock
        // takes effect at the next availability check and does not close an ad that is already
        // showing.
        if (adType == AdType.Banner)
        {
            UpdateBannerVisibility(_bannerController?.AdvertisingPlacement ?? "", null);
        }
    }

    public void UnlockAd(AdType adType, string reason)
    {
        if (!_lockAdReasons.TryGetValue(adType, out var reasons))
        {
            Vantor.Logger.LogError(string.Format(CultureInfo.InvariantCulture, "UnlockAd: {0} has no locks; skipped", adType), null);
            return;
        }

        // Removes one matching entry; an unknown reason changes nothing. Other reasons keep the
        // type locked.
        reasons.Remove(reason);
        if (adType == AdType.Banner)
        {
            // Brings the banner back if it is still wanted and this was the last lock, using the
            // placement the controller remembers.
            UpdateBannerVisibility(_bannerController?.AdvertisingPlacement ?? "", null);
        }
    }

    public void ValidateIntegration()
    {
        if (_availableAdvertisingServices.Count == 0)
        {
            Vantor.Logger.LogError("Empty list of available advertising services!", null);
            return;
        }

        foreach (var service in _availableAdvertisingServices.Values)
        {
            Vantor.Logger.LogInfo("Start validating integration for " + service.ServiceName, null);
            service.ValidateIntegration();
        }
    }

    /// <summary>
    /// T must be the concrete class that was registered.
    /// GetService&lt;AppLovinAdvertisingServiceImplementor&gt;() can find its entry, while
    /// GetService&lt;IAdvertisingService&gt;() gives null, because no object's GetType() is an
    /// interface.
    /// </summary>
    public T? GetService<T>()
        where T : class, IAdvertisingService => _availableAdvertisingServices.TryGetValue(typeof(T), out var s) ? s as T : null;

    protected override void AvailableServicesOnCollectionChanged(object? sender, NotifyCollectionChangedEventArgs e)
    {
        if (e.NewItems is { } added)
        {
            foreach (var item in added)
            {
                if (item is IAdvertisingService service)
                {
                    // The indexer keeps one service per concrete type: a second of the same type
                    // replaces the first instead of throwing.
                    _availableAdvertisingServices[service.GetType()] = service;
                }
            }
        }

        if (e.OldItems is { } removed)
        {
            foreach (var item in removed)
            {
                if (item is IAdvertisingService service)
                {
                    _availableAdvertisingServices.Remove(service.GetType());
                }
            }
        }
    }

    /// <summary>
    /// Wraps a callback so that only its first result gets through; a null callback stays null, so
    /// there is nothing to call.
    /// </summary>
    private static Action<AdActionResultType>? Once(Action<AdActionResultType>? callback)
    {
        if (callback is null)
        {
            return null;
        }

        bool answered = false;
        return result =>
        {
            if (!answered)
            {
                // Set before the call, so a second answer raised from inside the callback is
                // dropped as well.
                answered = true;
                callback(result);
            }
        };
    }

    private static void LogNotImplemented(AdType adType) =>
        Vantor.Logger.LogError(string.Format(CultureInfo.InvariantCulture, NotImplemented, adType), null);

    /// <summary>
    /// A type without a lock list counts as unlocked.
    /// </summary>
    private bool IsLocked(AdType adType) => _lockAdReasons.TryGetValue(adType, out var reasons) && reasons.Count > 0;

    private void ShowAdByModule(AdType adType, string placement, Action<AdActionResultType>? callback)
    {
        switch (adType)
        {
            case AdType.RewardedVideo:
                // Hides the banner directly and leaves _isNeedShowBanner as it was, so
                // ControllerOnAdClosed can restore it when the ad ends.
                _bannerController?.HideBanner(null);
                _rewardedVideoController?.ShowVideo(placement, callback);
                break;
            case AdType.Interstitial:
                _bannerController?.HideBanner(null);
                _interstitialController?.ShowInterstitial(placement, callback);
                break;
            case AdType.Banner:
                if (_bannerController is not null)
                {
                    _isNeedShowBanner = true;
                    // The placement is stored even if the banner can't show now, because later
                    // updates from locks, responses and closes read it back from the controller.
                    _bannerController.SetPlacement(placement);
                    UpdateBannerVisibility(placement, callback);
                }

                break;
            default:
                LogNotImplemented(adType);
                break;
        }
    }

    /// <summary>
    /// Settles the banner to match the present state and can be called again at any time. When the
    /// banner is wanted but blocked it is hidden, and the callback then goes to the hide, not to a
    /// show.
    /// </summary>
    private void UpdateBannerVisibility(string placement, Action<AdActionResultType>? callback)
    {
        if (_bannerController is null)
        {
            return;
        }

        if (_isNeedShowBanner && IsAdTypeAvailable(AdType.Banner, placement))
        {
            _bannerController.ShowBanner(placement, callback);
        }
        else
        {
            _bannerController.HideBanner(callback);
        }
    }

    private void OnAdServiceInitialized(IInitializable service, InitializationStatus status)
    {
        // The handler comes off only on success. After a failure it stays, so a later success of
        // the same service is still reported.
        if (status == InitializationStatus.Success)
        {
            service.OnServiceInitialized -= OnAdServiceInitialized;
        }

        if (service is IAdvertisingService advertising && _analyticsAdsService is not null)
        {
            if (status == InitializationStatus.Success)
            {
                _analyticsAdsService.SendMediationInitSuccess(advertising.ServiceName);
            }
            else if (status == InitializationStatus.Failed)
            {
                _analyticsAdsService.SendMediationInitFail(advertising.ServiceName);
            }
        }
    }

    /// <summary>
    /// Relays a controller's events to the manager's own. Each lambda reads the manager's event
    /// when it fires, so listeners added after Initialize are heard too. Respond and close go to
    /// named methods because they also move the banner.
    /// </summary>
    private void Subscribe<T>(AdvertisingController<T> controller)
        where T : class, IEventAds
    {
        controller.OnAdRespond += ControllerOnAdRespond;
        controller.OnAdTryShow += record => OnAdTryShow?.Invoke(record);
        controller.OnAdOpened += record => OnAdOpened?.Invoke(record);
        controller.OnAdClosed += ControllerOnAdClosed;
        controller.OnAdClick += record => OnAdClicked?.Invoke(record);
        controller.OnAdsFullyWatch += record => OnAdsFullyWatch?.Invoke(record);
    }

    private void ControllerOnAdRespond(IAdActionParams record)
    {
        // A banner that was wanted but had nothing to show gets its chance here, before listeners
        // hear of the response. Failed responses and other ad types leave the banner as it is.
        if (record.AdType == AdType.Banner && record.ActionResultType == AdActionResultType.Success)
        {
            UpdateBannerVisibility(_bannerController?.AdvertisingPlacement ?? "", null);
        }

        OnAdRespond?.Invoke(record);
    }

    private void ControllerOnAdClosed(IAdActionParams record)
    {
        // The banner returns only if IsFullScreenAdShowing already reads false at this moment,
        // since UpdateBannerVisibility checks it. A banner's own close is just relayed, so it does
        // not trigger another update.
        if (record.AdType is AdType.Interstitial or AdType.RewardedVideo)
        {
            UpdateBannerVisibility(_bannerController?.AdvertisingPlacement ?? "", null);
        }

        OnAdClosed?.Invoke(record);
    }
}
