namespace VantorSDK.Module.Advertising;

/// <summary>A started mediation service and its module of one ad type.</summary>
public sealed class AdvertisingServiceInfo<T>
    where T : class, IEventAds
{
    public AdvertisingServiceInfo(IAdvertisingService advertisingService, T controlledElement)
    {
        this.advertisingService = advertisingService;
        this.controlledElement = controlledElement;
    }

    public readonly IAdvertisingService advertisingService;
    public readonly T controlledElement;
}
