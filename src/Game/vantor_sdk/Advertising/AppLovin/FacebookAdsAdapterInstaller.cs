/*
 * Binds FacebookAdsAdapter as the singleton behind IFacebookAdsAdapter when the settings enable
 * IronSource or AppLovin, and binds nothing otherwise.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.AppLovin;

public sealed class FacebookAdsAdapterInstaller : AbstractServiceInstaller
{
    private AdvertisingSettings? _advertisingSettings;

    public override InstallerPriority Priority => InstallerPriority.AdvertisingService;

    /// <summary>
    /// Resolved on first use and then kept; a null result is not kept, so the next read asks the
    /// locator again.
    /// </summary>
    private AdvertisingSettings? AdvertisingSettings => _advertisingSettings ??= ServiceLocator?.Resolve<AdvertisingSettings>();

    protected override void Install()
    {
        if (AdvertisingSettings is { } settings && (settings.IsIronSourceEnabled || settings.IsAppLovinEnabled))
        {
            ServiceLocator!.Bind<IFacebookAdsAdapter>().AsSingleton<FacebookAdsAdapter>(true);
        }
    }
}
