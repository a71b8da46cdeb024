/*
 * Gathers the bound analytics back ends, hands them to the ServicesInitializer base to be started,
 * and holds the shared ads, game and user services that installers attach adapters to.
 * ResolveDependencies must run before Initialize, as it supplies the settings and those services.
 * When the base reports completion, its two hooks send the user information and then start
 * heartbeat collection.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// Starts every bound back end by priority (AppMetrica, AppsFlyer, PelmarAnalytics, then
/// GameAnalytics and Facebook in binding order) and, once all have answered, sends the device
/// record and starts the heartbeats, whatever the overall status.
/// </summary>
public sealed class AnalyticsManager : ServicesInitializer, IAnalyticsManager, IResolvable
{
    private IServiceLocator? _serviceLocator;
    private IAnalyticsManagerSettings? _settings;

    /// <summary>
    /// Stays null when the module installer bound no ads service; back-end installers then skip
    /// their ad adapters.
    /// </summary>
    public IAnalyticsAdsService? AnalyticsAdsService { get; private set; }

    public IAnalyticsGameService? AnalyticsGameService { get; private set; }

    public IAnalyticsUserService? AnalyticsUserService { get; private set; }

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _settings = serviceLocator.Resolve<IAnalyticsManagerSettings>();
        AnalyticsAdsService = serviceLocator.Resolve<IAnalyticsAdsService>();
        AnalyticsUserService = serviceLocator.Resolve<IAnalyticsUserService>();
        AnalyticsGameService = serviceLocator.Resolve<IAnalyticsGameService>();
    }

    public void Initialize()
    {
        var locator = _serviceLocator ?? Vantor.ServiceLocator;
        var observer = locator.Resolve<IInitObserver>();
        var services = locator.ResolveMany<IAnalytics>().ToArray();
        var initializables = new List<IInitializable>(services.Length);
        foreach (var service in services)
        {
            // Only an IInitializable can report an answer, so any other service is left out of the
            // list being waited for.
            if (service is not IInitializable initializable)
            {
                Vantor.Logger.LogWarning(service.GetType().Name + " cannot be started and is skipped", null);
                continue;
            }

            // The observer is attached before anything starts, so a back end that answers at once
            // is still seen.
            observer?.SubscribeToInitializer(initializable, service.ServiceName);
            initializables.Add(initializable);
        }

        // Without settings, tracking is passed as not allowed.
        Initialize(initializables.ToArray(), _settings?.IsTrackingEnabled ?? false);
    }

    protected override void BeforeInitializationCallback(InitializationStatus status) => AnalyticsUserService?.SendUserInfo();

    protected override void AfterInitializationCallback(InitializationStatus status) => AnalyticsGameService?.StartHeartbeatsCollecting();
}
