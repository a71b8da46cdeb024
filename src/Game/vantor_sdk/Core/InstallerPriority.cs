namespace VantorSDK.Module.Core;

/// <summary>The order installers are installed in; Instant ones install the moment they are added.</summary>
public enum InstallerPriority
{
    Instant = 0,
    ModulesInitializer = 1,
    Module = 2,
    Service = 3,
    AnalyticsService = 4,
    AdvertisingService = 5,
    Default = 6,
}
