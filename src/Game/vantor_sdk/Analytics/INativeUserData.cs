/*
 * Device facts for the analytics record, answered by EditorWrapperUserData where there is no
 * plugin. Strings may be null, so readers must allow for a missing text; numbers and flags have no
 * null to say that a value is unknown.
 */
namespace VantorSDK.Module.Analytics;

/// <summary>What the device-data plugin tells of the device.</summary>
public interface INativeUserData
{
    string? BrandName { get; }

    string? ManufacturerName { get; }

    string? ApiVersion { get; }

    bool IsRooted { get; }

    bool IsEmulator { get; }

    string? CpuNameSource { get; }

    string? CpuName { get; }

    string? CpuVendor { get; }

    int MinCpuFrequency { get; }

    int MaxCpuFrequency { get; }

    ulong RamFreeSize { get; }

    ulong MainStorageFreeSize { get; }

    ulong MainStorageTotalSize { get; }

    ulong ExtendedStorageFreeSize { get; }

    ulong ExtendedStorageTotalSize { get; }

    string? ConnectionCarrierName { get; }

    string? TimeZoneId { get; }

    bool IsHeadphonesPlugged { get; }
}
