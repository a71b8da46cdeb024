/*
 * Shows a banner through a module that is ready and remembers that module, so a later hide reaches
 * the same one. The placement is shared by both ShowBanner overloads and SetPlacement, and the
 * last value set is used.
 */
namespace VantorSDK.Module.Advertising;

/// <summary>The banner's controller: a banner show request is answered when the banner actually opens.</summary>
public sealed class BannerController : AdvertisingController<BannerModuleImplementor>
{
    private AdvertisingServiceInfo<BannerModuleImplementor>? activeBannerServiceInfo;

    /// <summary>
    /// Passes no placement and asks for no needed notice, unlike the interstitial check.
    /// </summary>
    public bool IsBannerAvailable(out AdvertisingServiceInfo<BannerModuleImplementor>? info) =>
        FindReady("", out info, static m => m.IsBannerAvailable, notifyNeeded: false);

    /// <summary>The placement the banner shows under from now on.</summary>
    public void SetPlacement(string placement) => _advertisingPlacement = placement;

    public void ShowBanner(string placement, Action<AdActionResultType>? callback)
    {
        // An empty placement keeps the earlier one: after SetPlacement("menu"), ShowBanner("",
        // callback) still shows under "menu".
        if (!string.IsNullOrEmpty(placement))
        {
            _advertisingPlacement = placement;
        }

        ShowBanner(callback);
    }

    public void ShowBanner(Action<AdActionResultType>? callback)
    {
        // Stored before any answer can be given; a new request replaces the callback of an earlier
        // one.
        advertisingHideCallback = callback;
        if (IsShowing)
        {
            Answer(AdActionResultType.Success);
            return;
        }

        if (advertisingServiceInfos.Count > 0 && IsBannerAvailable(out var info) && info is not null)
        {
            // Both are set before the module is called, because it may report the opening during
            // the call. IsShowing therefore means requested, not yet visible: a second request
            // before the opening is answered Success at once.
            activeBannerServiceInfo = info;
            IsShowing = true;
            info.controlledElement.ShowBanner(_advertisingPlacement);
            return;
        }

        Answer(AdActionResultType.NotAvailable);
    }

    public void HideBanner(Action<AdActionResultType>? callback)
    {
        if (IsShowing && activeBannerServiceInfo is not null)
        {
            // Dropped before the module is told, so anything raised during the hide already sees
            // no banner showing.
            IsShowing = false;
            activeBannerServiceInfo.controlledElement.HideBanner();
            activeBannerServiceInfo = null;
            callback?.Invoke(AdActionResultType.Success);
            return;
        }

        if (IsShowing)
        {
            Log("No active banner showing");
            callback?.Invoke(AdActionResultType.Error);
            return;
        }

        // Nothing is showing, so the hide counts as done.
        callback?.Invoke(AdActionResultType.Success);
    }

    protected override void AdvertisingServiceOnAdOpened(IAdActionParamsWriter record)
    {
        base.AdvertisingServiceOnAdOpened(record);
        // The waiting request gets the result the module reported, after the base has handled the
        // opening.
        Answer(record.ActionResultType);
    }
}
