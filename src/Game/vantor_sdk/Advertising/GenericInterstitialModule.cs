using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>The base of a mediation service's interstitial module: the service it belongs to, from the locator.</summary>
public abstract class GenericInterstitialModule<T> : InterstitialModuleImplementor
    where T : class, IAdvertisingService
{
    protected T? AdvertisingService { get; private set; }

    public override string ServiceName => AdvertisingService?.ServiceName ?? "";

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        base.ResolveDependencies(serviceLocator);
        AdvertisingService = serviceLocator.Resolve<T>();
    }
}
