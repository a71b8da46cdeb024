/*
 * Carries the tracking permission from AdvertisingModuleInstaller to AdvertisingManager's start.
 */
namespace VantorSDK.Module.Advertising;

public sealed class AdvertisingManagerSettings : IAdvertisingManagerSettings
{
    public bool IsTrackingEnabled { get; set; }
}
