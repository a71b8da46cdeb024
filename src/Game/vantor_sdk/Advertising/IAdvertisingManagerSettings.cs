/*
 * Tells whether tracking is enabled, as a read-only setting.
 */
namespace VantorSDK.Module.Advertising;

public interface IAdvertisingManagerSettings
{
    bool IsTrackingEnabled { get; }
}
