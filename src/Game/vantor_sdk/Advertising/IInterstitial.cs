/*
 * What an interstitial offers: readiness, and showing under a placement.
 */
namespace VantorSDK.Module.Advertising;

public interface IInterstitial
{
    bool IsInterstitialAvailable { get; }

    void ShowInterstitial(string placement);
}
