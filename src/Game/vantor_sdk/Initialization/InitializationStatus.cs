/*
 * Outcomes a service or service group reports; None means no result.
 */
namespace VantorSDK.Module.Core;

public enum InitializationStatus
{
    None = 0,
    Success = 1,
    Failed = 2,
    Warning = 3,
}
