/*
 * Decides whether analytics is wanted, binds its shared services, and runs its start-up as a
 * coroutine. InstallModule must come before Initialize, which resolves the manager bound there.
 * Initialize first builds and binds the manager's settings, then starts the manager and yields
 * until it reports that it is initialised.
 */
using System.Collections;
using Fletchline.Engine;
using VantorSDK.Module.Att;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>The analytics module: binds the shared analytics services and, in its turn, starts the back ends and waits until every one has answered.</summary>
public sealed class AnalyticsModuleInstaller : AbstractModuleInstaller
{
    public const string ManagerObjectName = "AnalyticsManager";

    private AnalyticsSettings? _analyticsSettings;
    private IAnalyticsManager? _analyticsManager;

    public override ModuleType Module => ModuleType.Analytics;

    private AnalyticsSettings? AnalyticsSettings => _analyticsSettings ??= ServiceLocator?.Resolve<AnalyticsSettings>();

    private IAnalyticsManager? AnalyticsManager => _analyticsManager ??= ServiceLocator?.Resolve<IAnalyticsManager>();

    /// <summary>
    /// Both the core switch and at least one back end must be on; missing settings count as off.
    /// </summary>
    public override bool IsModuleNeedToBeInstalled() =>
        CoreSettings is { IsAnalyticsEnabled: true } && AnalyticsSettings is { IsAnyAnalyticsEnabled: true };

    public override void InstallModule()
    {
        var locator = ServiceLocator!;
        locator.Bind<IAnalyticsUserService>().AsSingleton<AnalyticsUserService>(true);
        locator.Bind<IAnalyticsGameService>().AsSingleton<AnalyticsGameService>(true);
        locator.Bind<IHeartbeatService>().AsSingleton<HeartbeatService>(true);
        locator.Bind<IAnalyticsManager>().AsSingleton<AnalyticsManager>(true);
        // With no ad source enabled the ads service stays unbound, so AnalyticsManager finds none
        // and ad adapters are not installed.
        if (locator.Resolve<AdvertisingSettings>() is { } ads && (ads.IsEditorAdsEnabled || ads.IsIronSourceEnabled || ads.IsAppLovinEnabled))
        {
            locator.Bind<IAnalyticsAdsService>().AsSingleton<AnalyticsAdsService>(true);
        }
    }

    public override IEnumerator Initialize()
    {
        var locator = ServiceLocator!;
        var att = locator.Resolve<IAttService>();
        var root = Vantor.Instance;
        var parent = new SceneObject(ManagerObjectName);
        // The holder object goes under the SDK's root when there is one; otherwise it stays at the
        // top of the scene.
        if (root is not null)
        {
            parent.Transform.SetParent(root.SceneObject.Transform, false);
        }

        var analytics = AnalyticsSettings;
        // Missing sources fall back to no tracking, the newer event system and a heartbeat
        // interval of 30.
        var settings = new AnalyticsManagerSettings(
            att?.IsTrackingEnabled ?? false,
            analytics?.UseLegacyEventSystem ?? false,
            analytics?.HeartbeatsInterval ?? 30f,
            parent);
        // Bound before this method asks for the manager, because the manager and the game service
        // look these settings up and would otherwise fall back to false.
        locator.Bind<IAnalyticsManagerSettings>().FromInstance(settings);

        var manager = AnalyticsManager;
        if (manager is null)
        {
            yield break;
        }

        manager.Initialize();
        // Checks once per resume, and ends when the manager is initialised, whether or not its
        // back ends succeeded.
        while (!manager.IsInitialized)
        {
            yield return null;
        }
    }
}
