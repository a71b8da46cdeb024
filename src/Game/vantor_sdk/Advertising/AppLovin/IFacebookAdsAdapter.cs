/*
 * The contract for starting an ad network SDK and passing it tracking and data-processing choices.
 */
namespace VantorSDK.Module.AppLovin;

public interface IFacebookAdsAdapter
{
    void Initialize();

    void SetFBAdsTracking(bool isTrackingEnabled);

    void SetDataProcessingOptions();
}
