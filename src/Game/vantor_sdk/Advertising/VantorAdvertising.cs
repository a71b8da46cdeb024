/*
 * Passes the game's ad calls to the IAdvertisingManager and turns the manager's records back into
 * static events. Show, hide, lock and validate calls go through Request, which deals with a
 * missing manager in one place, while queries fall back to false or null by themselves. In the
 * other direction, a constructed instance subscribes its handlers to the manager, and they filter
 * records by result or ad type before raising the matching static event. Static calls need no
 * instance, but events flow only after one has been built with the manager already bound. Dispose
 * ends that flow and drops the game's listeners.
 */
using Fletchline.Engine;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK;

/// <summary>
/// The SDK's advertising surface for the game: static requests and queries that work at any time, and a
/// few static events that carry only the ad type. Before the advertising module has started, queries
/// answer false or none and requests log "Advertising not initialised." (a request's callback hears
/// NotAvailable, so a caller waiting on it is never left waiting).
/// </summary>
public sealed class VantorAdvertising : IDisposable
{
    public const string AdvertisingNotInitialisedMessage = "Advertising not initialised.";

    private static readonly RuntimeEvent<Action<AdType>> AdLoaded = new();
    private static readonly RuntimeEvent<Action<AdType>> AdTryShow = new();
    private static readonly RuntimeEvent<Action<AdType>> AdOpened = new();
    private static readonly RuntimeEvent<Action<AdType>> AdClosed = new();
    private static readonly RuntimeEvent<Action<AdType>> AdClicked = new();
    private static readonly RuntimeEvent<Action<AdType>> AdShowFailed = new();
    private static readonly RuntimeEvent<Action> Rewarded = new();
    private static readonly RuntimeLocal<VantorAdvertising> Instance = new();
    private static readonly RuntimeLocal<IAdvertisingManager> Manager = new();

    /// <summary>
    /// The manager found at construction, kept so that Dispose detaches from the same object the
    /// handlers were attached to. It stays null when no manager was bound yet or when another
    /// instance was already registered.
    /// </summary>
    private readonly IAdvertisingManager? _subscribed;

    public VantorAdvertising()
    {
        // A second instance subscribes to nothing; otherwise each manager record would raise the
        // static events twice.
        if (Instance.Value is not null)
        {
            return;
        }

        Instance.Value = this;
        _subscribed = AdvertisingManager;
        // The lookup is not repeated later for this instance: built before the manager is bound,
        // it forwards no events for its whole life, even though static requests start working once
        // the manager appears.
        if (_subscribed is { } manager)
        {
            manager.OnAdRespond += OnRespond;
            manager.OnAdTryShow += OnTryShow;
            manager.OnAdOpened += OnOpened;
            manager.OnAdClosed += OnClosed;
            manager.OnAdClicked += OnClicked;
            manager.OnAdsFullyWatch += OnFullyWatched;
        }
    }

    public static event Action<AdType>? OnAdLoaded
    {
        add => AdLoaded.Add(value);
        remove => AdLoaded.Remove(value);
    }

    public static event Action<AdType>? OnAdTryShow
    {
        add => AdTryShow.Add(value);
        remove => AdTryShow.Remove(value);
    }

    public static event Action<AdType>? OnAdOpened
    {
        add => AdOpened.Add(value);
        remove => AdOpened.Remove(value);
    }

    public static event Action<AdType>? OnAdClosed
    {
        add => AdClosed.Add(value);
        remove => AdClosed.Remove(value);
    }

    public static event Action<AdType>? OnAdClicked
    {
        add => AdClicked.Add(value);
        remove => AdClicked.Remove(value);
    }

    public static event Action<AdType>? OnAdShowFailed
    {
        add => AdShowFailed.Add(value);
        remove => AdShowFailed.Remove(value);
    }

    public static event Action? OnRewardedVideoAdRewarded
    {
        add => Rewarded.Add(value);
        remove => Rewarded.Remove(value);
    }

    /// <summary>
    /// With no manager nothing can be on screen, so the answer is false rather than an error.
    /// </summary>
    public static bool IsVideoAdsShowing => AdvertisingManager?.IsFullScreenAdShowing ?? false;

    public static string? RewardPlacement => AdvertisingManager?.GetPlacementForAdType(AdType.RewardedVideo);

    public static string? InterstitialPlacement => AdvertisingManager?.GetPlacementForAdType(AdType.Interstitial);

    public static string? BannerPlacement => AdvertisingManager?.GetPlacementForAdType(AdType.Banner);

    // The manager, looked up until the advertising module has bound it, then kept.
    private static IAdvertisingManager? AdvertisingManager
    {
        get
        {
            // Without a running engine the lookup stops here, before the kept manager or the
            // service locator is touched.
            if (EngineRuntime.Current is null)
            {
                return null;
            }

            if (Manager.Value is { } cached)
            {
                return cached;
            }

            var found = Vantor.ServiceLocator.Resolve<IAdvertisingManager>();
            // A failed lookup is not kept, so a call made too early does not fix the answer at
            // null; the next call asks the locator again.
            if (found is not null)
            {
                Manager.Value = found;
            }

            return found;
        }
    }

    public static bool IsAdAvailable(AdType adType, string placement) => AdvertisingManager?.IsAdTypeAvailable(adType, placement) ?? false;

    /// <summary>
    /// The callback is given twice on purpose: the lambda hands it to the manager, and Request uses
    /// its own copy when there is no manager. Request takes just one of the two paths, so it does
    /// not call back itself after passing the call on.
    /// </summary>
    public static void ShowRewardVideo(string placement, Action<AdActionResultType>? callback = null) =>
        Request(m => m.TryShowAdByModule(AdType.RewardedVideo, placement, callback), callback);

    public static void ShowInterstitialVideo(string placement, Action<AdActionResultType>? callback = null) =>
        Request(m => m.TryShowAdByModule(AdType.Interstitial, placement, callback), callback);

    public static void DisplayBanner(string placement, Action<AdActionResultType>? callback = null) =>
        Request(m => m.TryShowAdByModule(AdType.Banner, placement, callback), callback);

    public static void HideBanner(Action<AdActionResultType>? callback = null) =>
        Request(m => m.TryHideAdByModule(AdType.Banner, callback), callback);

    /// <summary>
    /// A lock has no callback, so without a manager it is logged and dropped. It is not queued for
    /// later, and the caller must ask again once the module has started.
    /// </summary>
    public static void LockAd(AdType adType, string reason) => Request(m => m.LockAd(adType, reason), null);

    public static void UnlockAd(AdType adType, string reason) => Request(m => m.UnlockAd(adType, reason), null);

    public static void ValidateIntegration() => Request(static m => m.ValidateIntegration(), null);

    public void Dispose()
    {
        // Detaching uses the kept manager rather than a new lookup, which could give null once the
        // engine has stopped and leave the handlers attached.
        if (_subscribed is { } manager)
        {
            manager.OnAdRespond -= OnRespond;
            manager.OnAdTryShow -= OnTryShow;
            manager.OnAdOpened -= OnOpened;
            manager.OnAdClosed -= OnClosed;
            manager.OnAdClicked -= OnClicked;
            manager.OnAdsFullyWatch -= OnFullyWatched;
        }

        // The game's listeners are dropped as well, so code that subscribed before a Dispose must
        // subscribe again to hear later events.
        AdLoaded.Clear();
        AdTryShow.Clear();
        AdOpened.Clear();
        AdClosed.Clear();
        AdClicked.Clear();
        AdShowFailed.Clear();
        Rewarded.Clear();
        // The slot is emptied only by the instance that holds it, so disposing an extra one does
        // not let a third subscribe beside the first. As in the manager lookup, the slot is left
        // alone when no engine is running.
        if (ReferenceEquals(Instance.Value, this) && EngineRuntime.Current is not null)
        {
            Instance.Value = null;
        }
    }

    /// <summary>
    /// Runs the call against the manager, or logs and answers NotAvailable at once, before
    /// returning to the caller. The callback is optional in both cases.
    /// </summary>
    private static void Request(Action<IAdvertisingManager> call, Action<AdActionResultType>? callback)
    {
        var manager = AdvertisingManager;
        if (manager is null)
        {
            Vantor.Logger.LogError(AdvertisingNotInitialisedMessage, null);
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }

        call(manager);
    }

    /// <summary>
    /// The ad type travels as an argument to a static lambda, so raising an event captures nothing
    /// and creates no closure. The text names the event being raised.
    /// </summary>
    private static void Raise(RuntimeEvent<Action<AdType>> e, AdType type, string what) => e.Raise(static (h, t) => h(t), type, what);

    private static void OnRespond(IAdActionParams record)
    {
        // A load answer other than Success raises no event at all; OnAdShowFailed is kept for
        // failed openings.
        if (record.ActionResultType == AdActionResultType.Success)
        {
            Raise(AdLoaded, record.AdType, "VantorAdvertising.OnAdLoaded");
        }
    }

    private static void OnTryShow(IAdActionParams record) => Raise(AdTryShow, record.AdType, "VantorAdvertising.OnAdTryShow");

    private static void OnOpened(IAdActionParams record)
    {
        // One manager event feeds two public ones. An opening with Success raises OnAdOpened, and
        // any other result, for example NotAvailable, raises OnAdShowFailed, so a listener to both
        // hears exactly one per record.
        if (record.ActionResultType == AdActionResultType.Success)
        {
            Raise(AdOpened, record.AdType, "VantorAdvertising.OnAdOpened");
        }
        else
        {
            Raise(AdShowFailed, record.AdType, "VantorAdvertising.OnAdShowFailed");
        }
    }

    private static void OnClosed(IAdActionParams record)
    {
        // Skip counts as a real close: a rewarded video left early still has to tell the game that
        // it is gone. Other results raise nothing.
        if (record.ActionResultType is AdActionResultType.Success or AdActionResultType.Skip)
        {
            Raise(AdClosed, record.AdType, "VantorAdvertising.OnAdClosed");
        }
    }

    private static void OnClicked(IAdActionParams record) => Raise(AdClicked, record.AdType, "VantorAdvertising.OnAdClicked");

    private static void OnFullyWatched(IAdActionParams record)
    {
        // The public event carries no ad type, so records of other types must be stopped here or a
        // fully watched ad of another kind would look like a reward.
        if (record.AdType == AdType.RewardedVideo)
        {
            Rewarded.Raise(static h => h(), "VantorAdvertising.OnRewardedVideoAdRewarded");
        }
    }
}
