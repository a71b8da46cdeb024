using Fletchline.Platform.Ads;

namespace VantorSDK.Module.AppLovin;

/// <summary>Starts the ad network SDK that the mediation fills from, once, with limited data use.</summary>
public sealed class FacebookAdsAdapter : IFacebookAdsAdapter
{
    private static readonly string[] LimitedDataUse = { "LDU" };
    private bool _isInitialized;

    public void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        AudienceNetworkStandIn.Current.Initialize();
    }

    public void SetFBAdsTracking(bool isTrackingEnabled)
    {
    }

    public void SetDataProcessingOptions() => AudienceNetworkStandIn.Current.SetDataProcessingOptions(LimitedDataUse, 0, 0);
}
