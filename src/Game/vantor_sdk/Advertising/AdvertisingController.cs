/*
 * Turns what the mediation modules of one ad type report into log lines, analytics calls and
 * events of its own. Initialize hooks up each service that has a matching module, but the service
 * joins the list used for shows only when it reports a successful start, so Initialize has to run
 * before that report. ShowFullscreen picks a ready service and stores the callback, placement and
 * showing state. The module's closed event, or an opened event with Error, later clears the
 * showing state and answers the callback.
 */
using System.Globalization;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>
/// Drives one ad type over every started mediation service: readiness, show, the showing state and the
/// placement of the current show, one log line per ad action, the ad-analytics reports, and the events
/// the manager relays. The callback of a show request is answered once, when the show ends or fails,
/// and then forgotten.
/// </summary>
public abstract class AdvertisingController<T>
    where T : class, IEventAds
{
    public const string UnknownPlacement = "Unknown";

    protected readonly List<AdvertisingServiceInfo<T>> advertisingServiceInfos = new();
    /// <summary>
    /// Waits here from an accepted request until Answer takes it; null when nobody is waiting.
    /// </summary>
    protected Action<AdActionResultType>? advertisingHideCallback;
    /// <summary>
    /// Set by ShowFullscreen and not reset when the show ends, so a click reported after the close
    /// is still logged under that show's placement.
    /// </summary>
    protected string _advertisingPlacement = UnknownPlacement;

    /// <summary>
    /// Like the other events here, this hands on the module's own record, which may be used again
    /// after delivery; a listener copies what it wants to keep.
    /// </summary>
    public event Action<IAdActionParams>? OnAdRespond;

    public event Action<IAdActionParams>? OnAdRequested;

    public event Action<IAdActionParams>? OnAdTryShow;

    public event Action<IAdActionParams>? OnAdOpened;

    public event Action<IAdActionParams>? OnAdClosed;

    public event Action<IAdActionParams>? OnAdClick;

    public event Action<IAdActionParams>? OnAdsFullyWatch;

    public bool IsShowing { get; protected set; }

    public string AdvertisingPlacement => _advertisingPlacement;

    /// <summary>
    /// Looked up in Initialize. The calls on it are null-conditional, so without an analytics
    /// service the logging, events and callbacks still work.
    /// </summary>
    protected IAnalyticsAdsService? AnalyticsAdsService { get; private set; }

    protected static IServiceLocator ServiceLocator => Vantor.ServiceLocator;

    /// <summary>The started services that have a module of this type, in the order they started.</summary>
    public IReadOnlyList<AdvertisingServiceInfo<T>> ServiceInfos => advertisingServiceInfos;

    /// <summary>
    /// Call it once per set of services: the module handlers stay attached, so a second call would
    /// report each action twice.
    /// </summary>
    public void Initialize(IAdvertisingService[]? services)
    {
        AnalyticsAdsService = ServiceLocator.Resolve<IAnalyticsAdsService>();
        if (services is null)
        {
            return;
        }

        foreach (var service in services)
        {
            var module = FirstModule(service);
            // The service's modules must already be in its list. One without a fitting module is
            // skipped entirely, so its start is not listened for either.
            if (module is null)
            {
                continue;
            }

            service.OnServiceInitialized += ServiceOnServiceInitialized;
            module.OnAdClick += AdvertisingServiceOnAdClick;
            module.OnAdTryShow += AdvertisingServiceOnAdTryShow;
            module.OnAdOpened += AdvertisingServiceOnAdOpened;
            module.OnAdClosed += AdvertisingServiceOnAdClosed;
            module.OnAdRequested += AdvertisingServiceOnAdRequested;
            module.OnAdRespond += AdvertisingServiceOnAdRespond;
            module.OnAdFullyWatch += AdvertisingServiceOnAdFullyWatch;
            module.OnAdNeeded += AdvertisingServiceOnAdNeeded;
            module.OnImpressionDataReceive += AdvertisingServiceOnImpressionDataReceive;
        }
    }

    /// <summary>Answers the stored callback once and forgets it.</summary>
    protected void Answer(AdActionResultType result)
    {
        var callback = advertisingHideCallback;
        // Forgotten before it is invoked, so a callback that requests the next show at once can
        // store a new callback without losing it here.
        advertisingHideCallback = null;
        callback?.Invoke(result);
    }

    /// <summary>
    /// Shows a full-screen ad from the first service that has one ready (every service asked hears that an
    /// ad is needed). The callback is answered when the show ends; NotAvailable at once while another show
    /// runs or no service has started, and through <see cref="Answer"/> when none is ready.
    /// </summary>
    protected void ShowFullscreen(string placement, Action<AdActionResultType>? callback, Func<T, bool> isReady, Action<T, string> show)
    {
        // The search comes before the busy check, so the need for an ad is also announced for
        // requests that are then refused.
        bool ready = FindReady(placement, out var info, isReady, notifyNeeded: true);
        // The refused caller is answered directly, because the stored callback and placement may
        // still belong to the running show.
        if (IsShowing || advertisingServiceInfos.Count == 0)
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }

        advertisingHideCallback = callback;
        _advertisingPlacement = placement;
        if (!ready || info is null)
        {
            Answer(AdActionResultType.NotAvailable);
            return;
        }

        // Set before the call: if the module reports a failure from inside it, the handler's reset
        // must come last, or the state would stay on showing.
        IsShowing = true;
        show(info.controlledElement, placement);
    }

    /// <summary>A full-screen ad cannot be taken down from outside: the message is logged and the callback answered Error.</summary>
    protected void RefuseHide(Action<AdActionResultType>? callback, string message)
    {
        IsShowing = false;
        Vantor.Logger.LogError(message, null);
        // Answers the hide request's own callback; the one stored for the show is left waiting for
        // the module's report.
        callback?.Invoke(AdActionResultType.Error);
    }

    protected virtual void AdvertisingServiceOnAdOpened(IAdActionParamsWriter record)
    {
        if (InfoLogged)
        {
            // The placement logged is the controller's stored one, not the record's.
            Log(string.Format(CultureInfo.InvariantCulture, "On {0} AdOpened: AdType = {1}; ", record.MediationName, record.AdType)
                + string.Format(CultureInfo.InvariantCulture, "Result = {0}; ", record.ActionResultType)
                + "Placement = " + _advertisingPlacement + "; " + ErrorPart(record));
        }

        // Unknown and Skip match no case and send no analytics report; they are still logged and
        // passed to the listeners.
        switch (record.ActionResultType)
        {
            case AdActionResultType.Success:
                AnalyticsAdsService?.SendAdShow(record);
                break;
            case AdActionResultType.NoInternet:
            case AdActionResultType.NotAvailable:
            case AdActionResultType.Error:
                AnalyticsAdsService?.SendAdShowFailed(record);
                break;
        }

        // Error counts as the end of the show, so the state is released and the caller answered
        // before the listeners hear of it.
        if (record.ActionResultType == AdActionResultType.Error)
        {
            IsShowing = false;
            Answer(AdActionResultType.Error);
        }

        OnAdOpened?.Invoke(record);
    }

    /// <summary>Readiness over the services in order; each one asked hears that an ad is needed here.</summary>
    protected bool FindReady(string placement, out AdvertisingServiceInfo<T>? info, Func<T, bool> isReady, bool notifyNeeded)
    {
        info = null;
        foreach (var entry in advertisingServiceInfos)
        {
            if (notifyNeeded && entry.controlledElement is EventAdsImplementor implementor)
            {
                implementor.AdNeeded(placement);
            }

            // Assigned before the test, so after a false result info holds the last service asked,
            // and is null only for an empty list. Callers must go by the result.
            info = entry;
            if (isReady(entry.controlledElement))
            {
                return true;
            }
        }

        return false;
    }

    protected static void Log(string line) => Vantor.Logger.LogInfo(line, null);

    // The lines below are built only when they would be written: every ad action has one.
    protected static bool InfoLogged => Vantor.Logger.LogLevel <= LogLevel.Info;

    /// <summary>
    /// The message decides: without one the code is left out too. Code 3 with "No fill" gives
    /// "Error Code: 3; Error: No fill; ".
    /// </summary>
    private static string ErrorPart(IAdActionParams record) => string.IsNullOrEmpty(record.ErrorMessage)
        ? ""
        : string.Format(CultureInfo.InvariantCulture, "Error Code: {0}; Error: {1}; ", record.ErrorCode, record.ErrorMessage);

    /// <summary>
    /// Called in Initialize and again when the service starts. Its module list must keep the same
    /// first match in between, or shows would go to a module whose events are not heard.
    /// </summary>
    private static T? FirstModule(IAdvertisingService service)
    {
        foreach (var module in service.SupportedAdsModules)
        {
            if (module is T typed)
            {
                return typed;
            }
        }

        return null;
    }

    private void ServiceOnServiceInitialized(IInitializable sender, InitializationStatus status)
    {
        // A failed start keeps the subscription, so a later success of the same service still
        // counts.
        if (status != InitializationStatus.Success || sender is not IAdvertisingService service)
        {
            return;
        }

        // Detached on success, so a repeated success report cannot list the service twice.
        service.OnServiceInitialized -= ServiceOnServiceInitialized;
        if (FirstModule(service) is { } module)
        {
            // The position in this list is also the priority: FindReady asks the earliest started
            // service first.
            advertisingServiceInfos.Add(new AdvertisingServiceInfo<T>(service, module));
        }
    }

    private void AdvertisingServiceOnAdRequested(IAdActionParamsWriter record)
    {
        if (InfoLogged)
        {
            Log("On " + record.MediationName + " AdRequested: " + string.Format(CultureInfo.InvariantCulture, "AdType = {0}", record.AdType));
        }

        AnalyticsAdsService?.SendAdRequested(record);
        OnAdRequested?.Invoke(record);
    }

    private void AdvertisingServiceOnAdRespond(IAdActionParamsWriter record)
    {
        if (InfoLogged)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "On {0} AdRespond: AdType = {1}; ", record.MediationName, record.AdType)
                + "AdNetworkName = " + record.AdNetworkName + "; "
                + string.Format(CultureInfo.InvariantCulture, "Result = {0}; {1}", record.ActionResultType, ErrorPart(record)));
        }

        // Analytics hears only of Success and Error; a response such as NotAvailable reaches just
        // the log and the listeners.
        if (record.ActionResultType == AdActionResultType.Success)
        {
            AnalyticsAdsService?.SendAdLoaded(record);
        }
        else if (record.ActionResultType == AdActionResultType.Error)
        {
            AnalyticsAdsService?.SendAdLoadFailed(record);
        }

        OnAdRespond?.Invoke(record);
    }

    /// <summary>
    /// An attempt writes no log line and leaves the showing state alone, which ShowFullscreen has
    /// already set.
    /// </summary>
    private void AdvertisingServiceOnAdTryShow(IAdActionParamsWriter record)
    {
        AnalyticsAdsService?.SendAdTryShow(record);
        OnAdTryShow?.Invoke(record);
    }

    /// <summary>
    /// Impression data goes to analytics only; the controller raises no event for it.
    /// </summary>
    private void AdvertisingServiceOnImpressionDataReceive(IAdActionParamsWriter record)
    {
        if (InfoLogged)
        {
            Log("On " + record.MediationName + " ImpressionDataReceive: "
                + string.Format(CultureInfo.InvariantCulture, "AdType = {0}; AdNetworkName = {1}; ", record.AdType, record.AdNetworkName)
                + "AdFormatName = " + record.AdFormatName);
        }

        AnalyticsAdsService?.SendAdImpressionReceived(record);
    }

    private void AdvertisingServiceOnAdClick(IAdActionParamsWriter record)
    {
        if (InfoLogged)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "On {0} AdClick: AdType = {1}; ", record.MediationName, record.AdType)
                + "AdNetworkName = " + record.AdNetworkName + "; Placement = " + _advertisingPlacement);
        }

        AnalyticsAdsService?.SendAdClicked(record);
        OnAdClick?.Invoke(record);
    }

    /// <summary>
    /// Watching to the end does not finish the show: the callback and the showing state wait for
    /// the closed event.
    /// </summary>
    private void AdvertisingServiceOnAdFullyWatch(IAdActionParamsWriter record)
    {
        if (InfoLogged)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "On {0} Ads Fully Watched: AdType = {1}; ", record.MediationName, record.AdType)
                + "AdNetworkName = " + record.AdNetworkName + "; Placement = " + _advertisingPlacement);
        }

        AnalyticsAdsService?.SendAdFullyWatched(record);
        OnAdsFullyWatch?.Invoke(record);
    }

    private void AdvertisingServiceOnAdNeeded(IAdActionParamsWriter record) => AnalyticsAdsService?.SendAdNeeded(record);

    private void AdvertisingServiceOnAdClosed(IAdActionParamsWriter record)
    {
        if (InfoLogged)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "On {0} AdClosed: AdType = {1}; ", record.MediationName, record.AdType)
                + string.Format(CultureInfo.InvariantCulture, "AdNetworkName = {0}; Result = {1}; ", record.AdNetworkName, record.ActionResultType)
                + "Placement = " + _advertisingPlacement + "; " + ErrorPart(record));
        }

        AnalyticsAdsService?.SendAdClosed(record);
        // Cleared before the callback is answered, so a callback that asks for another show is not
        // refused as busy.
        IsShowing = false;
        OnAdClosed?.Invoke(record);
        // The module's result is passed on unchanged, so a skipped video answers Skip.
        Answer(record.ActionResultType);
    }
}
