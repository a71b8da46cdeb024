/*
 * Lets callers check, show, hide and lock ads by ad type, without naming the mediation service
 * that serves them. Its events pass records as the read-only IAdActionParams, so listeners are
 * given no setters, while the outcome of one show or hide request goes to that request's own
 * optional callback.
 */
namespace VantorSDK.Module.Advertising;

/// <summary>The object behind the advertising facade.</summary>
public interface IAdvertisingManager
{
    event Action<IAdActionParams>? OnAdRespond;

    event Action<IAdActionParams>? OnAdTryShow;

    event Action<IAdActionParams>? OnAdOpened;

    event Action<IAdActionParams>? OnAdClosed;

    event Action<IAdActionParams>? OnAdClicked;

    event Action<IAdActionParams>? OnAdsFullyWatch;

    bool IsFullScreenAdShowing { get; }

    bool IsInitialized { get; }

    void Initialize();

    bool IsAdTypeAvailable(AdType adType, string placement);

    string? GetPlacementForAdType(AdType adType);

    void TryShowAdByModule(AdType adType, string placement, Action<AdActionResultType>? callback);

    void TryHideAdByModule(AdType adType, Action<AdActionResultType>? callback);

    void LockAd(AdType adType, string reason);

    void UnlockAd(AdType adType, string reason);

    void ValidateIntegration();

    /// <summary>
    /// Reaches one mediation service by its type; callers must handle null.
    /// </summary>
    T? GetService<T>()
        where T : class, IAdvertisingService;
}
