/*
 * Checks and shows interstitials through the base controller's search and fullscreen path, using
 * the same readiness test for both.
 */
namespace VantorSDK.Module.Advertising;

public sealed class InterstitialController : AdvertisingController<InterstitialModuleImplementor>
{
    private static readonly Func<InterstitialModuleImplementor, bool> IsReady = static m => m.IsInterstitialAvailable;

    /// <summary>
    /// Asks for the needed notice, so a check made here can also report that an ad is wanted.
    /// </summary>
    public bool IsInterstitialAvailable(out AdvertisingServiceInfo<InterstitialModuleImplementor>? info, string placement) =>
        FindReady(placement, out info, IsReady, notifyNeeded: true);

    public void ShowInterstitial(string placement, Action<AdActionResultType>? callback) =>
        ShowFullscreen(placement, callback, IsReady, static (m, p) => m.ShowInterstitial(p));

    /// <summary>
    /// Hiding an interstitial from code is refused, with this message.
    /// </summary>
    public void HideInterstitial(Action<AdActionResultType>? callback) =>
        RefuseHide(callback, "HideInterstitial method for IInterstitial not implemented");
}
