/*
 * Install needs both settings objects and IsEnabled; otherwise nothing is bound. It then binds and
 * resolves the service, and only after that runs the subclass's InstallAdModules. That method can
 * call InstallAdImplementor per ad type, which binds a module and adds it to the resolved
 * service's list.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>Binds one mediation service and one module per ad type that the settings enable.</summary>
public abstract class AbstractAdvertisingInstaller<TSettings, TService> : AbstractServiceInstaller
    where TSettings : class
    where TService : class, IAdvertisingService, new()
{
    private AdvertisingSettings? _advertisingSettings;
    private TSettings? _serviceSettings;
    private TService? _service;

    public override InstallerPriority Priority => InstallerPriority.AdvertisingService;

    /// <summary>
    /// A found value is cached but a null is not, so a read that comes before the binding is tried
    /// again next time.
    /// </summary>
    protected AdvertisingSettings? AdvertisingSettings => _advertisingSettings ??= ServiceLocator?.Resolve<AdvertisingSettings>();

    protected TSettings? ServiceSettings => _serviceSettings ??= ServiceLocator?.Resolve<TSettings>();

    protected TService? Service => _service ??= ServiceLocator?.Resolve<TService>();

    protected abstract bool IsEnabled { get; }

    protected override void Install()
    {
        if (AdvertisingSettings is null || ServiceSettings is null || !IsEnabled)
        {
            return;
        }

        ServiceLocator!.Bind<TService>().AsSingleton<TService>(true);
        if (Service is not null)
        {
            InstallAdModules();
        }
    }

    protected abstract void InstallAdModules();

    protected void InstallAdImplementor<T>(AdType type)
        where T : class, IEventAds, new()
    {
        if (AdvertisingSettings is null || !AdvertisingSettings.IsAdTypeEnabled(type) || Service is null)
        {
            return;
        }

        ServiceLocator!.Bind<T>().AsSingleton<T>(true);
        if (ServiceLocator.Resolve<T>() is { } module)
        {
            // List order matters: AdvertisingController uses the first module that fits its type.
            Service.SupportedAdsModules.Add(module);
        }
    }
}
