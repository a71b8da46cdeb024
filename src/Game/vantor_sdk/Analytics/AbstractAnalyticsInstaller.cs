using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// A back end's installer: binds the back end's service when its section exists and its switch is on,
/// and attaches the back end's adapters to the shared services once the back end has started
/// successfully. It hears the back end's answer before the manager does, so the adapters are in place
/// before the manager sends the device record.
/// </summary>
public abstract class AbstractAnalyticsInstaller<TSettings, TService> : AbstractServiceInstaller
    where TService : AbstractInitializable, IAnalytics, new()
{
    private AnalyticsSettings? _analyticsSettings;
    private AdvertisingSettings? _advertisingSettings;
    private IAnalyticsManager? _analyticsManager;
    private TSettings? _serviceSettings;
    private TService? _service;

    public override InstallerPriority Priority => InstallerPriority.AnalyticsService;

    protected AnalyticsSettings? AnalyticsSettings => _analyticsSettings ??= ServiceLocator?.Resolve<AnalyticsSettings>();

    protected AdvertisingSettings? AdvertisingSettings => _advertisingSettings ??= ServiceLocator?.Resolve<AdvertisingSettings>();

    protected IAnalyticsManager? AnalyticsManager => _analyticsManager ??= ServiceLocator?.Resolve<IAnalyticsManager>();

    protected TSettings? ServiceSettings => _serviceSettings ??= ServiceLocator is { } locator ? locator.Resolve<TSettings>() : default;

    protected TService? Service => _service ??= ServiceLocator?.Resolve<TService>();

    protected abstract bool IsEnabled { get; }

    protected override void Install()
    {
        if (AnalyticsSettings is null || ServiceSettings is null || !IsEnabled)
        {
            return;
        }

        ServiceLocator!.Bind<TService>().AsSingleton<TService>(true);
        if (Service is { } service)
        {
            service.OnServiceInitialized += OnServiceInitialized;
        }
    }

    protected virtual void InstallAnalyticsAds(IAnalyticsAdsService analyticsAdsService)
    {
    }

    protected virtual void InstallAnalyticsGame(IAnalyticsGameService analyticsGameService)
    {
    }

    protected virtual void InstallAnalyticsUser(IAnalyticsUserService analyticsUserService)
    {
    }

    protected void OnServiceInitialized(IInitializable service, InitializationStatus status)
    {
        if (status != InitializationStatus.Success)
        {
            return;
        }

        service.OnServiceInitialized -= OnServiceInitialized;
        InstallAnalytics();
    }

    protected void InstallAnalytics()
    {
        var manager = AnalyticsManager;
        if (manager?.AnalyticsAdsService is { } ads && AdvertisingSettings is not null)
        {
            InstallAnalyticsAds(ads);
        }

        if (manager?.AnalyticsGameService is { } game)
        {
            InstallAnalyticsGame(game);
        }

        if (manager?.AnalyticsUserService is { } user)
        {
            InstallAnalyticsUser(user);
        }
    }

    /// <summary>Adds the adapter for the ad type, unless the advertising settings leave that type out.</summary>
    protected void InstallAnalyticsAds(IAnalyticsAds adapter, AdType type)
    {
        if (AdvertisingSettings is { } settings && settings.IsAdTypeEnabled(type))
        {
            AnalyticsManager?.AnalyticsAdsService?.AddAnalyticsAds(adapter, type);
        }
    }
}
