/*
 * Decides whether advertising is installed and brings it up in two stages. InstallModule only
 * makes bindings; Initialize, run as a coroutine, then supplies the tracking setting, starts the
 * manager and waits for it. Both stages use the locator without a null check, so it must be set
 * first.
 */
using System.Collections;
using VantorSDK.Module.Att;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>The advertising module: binds the controllers and the manager, and at its turn starts the manager and the facade.</summary>
public sealed class AdvertisingModuleInstaller : AbstractModuleInstaller
{
    private AdvertisingSettings? _advertisingSettings;
    private IAdvertisingManager? _advertisingManager;

    public override ModuleType Module => ModuleType.Advertising;

    private AdvertisingSettings? AdvertisingSettings => _advertisingSettings ??= ServiceLocator?.Resolve<AdvertisingSettings>();

    private IAdvertisingManager? AdvertisingManager => _advertisingManager ??= ServiceLocator?.Resolve<IAdvertisingManager>();

    /// <summary>
    /// Both settings objects must exist and allow ads; a missing one counts as no.
    /// </summary>
    public override bool IsModuleNeedToBeInstalled() =>
        CoreSettings is { IsAdvertisingEnabled: true } && AdvertisingSettings is { IsAnyAdsEnabled: true };

    public override void InstallModule()
    {
        var locator = ServiceLocator!;
        locator.Bind<BannerController>().AsSingleton<BannerController>(true);
        locator.Bind<InterstitialController>().AsSingleton<InterstitialController>(true);
        locator.Bind<RewardedVideoController>().AsSingleton<RewardedVideoController>(true);
        locator.Bind<IAdvertisingManager>().AsSingleton<AdvertisingManager>(true);
    }

    public override IEnumerator Initialize()
    {
        var locator = ServiceLocator!;
        var att = locator.Resolve<IAttService>();
        // Must be bound before manager.Initialize, which reads it while starting the services.
        // Without an ATT service, tracking is off.
        locator.Bind<IAdvertisingManagerSettings>().FromInstance(new AdvertisingManagerSettings { IsTrackingEnabled = att?.IsTrackingEnabled ?? false });
        var manager = AdvertisingManager;
        if (manager is null)
        {
            yield break;
        }

        manager.Initialize();
        // Bound before the wait, so the facade can be resolved while services are still starting.
        locator.Bind<VantorAdvertising>().FromInstance(new VantorAdvertising());
        while (!manager.IsInitialized)
        {
            yield return null;
        }
    }
}
