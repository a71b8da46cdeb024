namespace VantorSDK.Module.Advertising;

public sealed class InterstitialController : AdvertisingController<InterstitialModuleImplementor>
{
    public bool IsInterstitialAvailable(out AdvertisingServiceInfo<InterstitialModuleImplementor>? info, string placement) =>
        FindReady(placement, out info, static m => m.IsInterstitialAvailable, notifyNeeded: true);

    public void ShowInterstitial(string placement, Action<AdActionResultType>? callback)
    {
        bool ready = IsInterstitialAvailable(out var info, placement);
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

        IsShowing = true;
        info.controlledElement.ShowInterstitial(placement);
    }

    /// <summary>An interstitial cannot be taken down from outside: logged, answered Error.</summary>
    public void HideInterstitial(Action<AdActionResultType>? callback)
    {
        IsShowing = false;
        Vantor.Logger.LogError("HideInterstitial method for IInterstitial not implemented", null);
        callback?.Invoke(AdActionResultType.Error);
    }
}
