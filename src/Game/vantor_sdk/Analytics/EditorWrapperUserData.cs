/*
 * Answers each device question with a constant, except the maximum CPU frequency and the time
 * zone, which are read from DeviceInfo on every call.
 */
using Fletchline.Platform.Analytics;

namespace VantorSDK.Module.Analytics;

/// <summary>Device data with fixed values, for a platform that has no device-data plugin.</summary>
public sealed class EditorWrapperUserData : INativeUserData
{
    public const string EditorName = "Editor Brand Name";

    public string? BrandName => EditorName;

    public string? ManufacturerName => EditorName;

    public string? ApiVersion => "1.0";

    public bool IsRooted => false;

    /// <summary>
    /// Lets a reader of the record tell these answers from those of a physical device.
    /// </summary>
    public bool IsEmulator => true;

    public string? CpuNameSource => string.Empty;

    public string? CpuName => "Editor CPU Name";

    public string? CpuVendor => EditorName;

    public int MinCpuFrequency => int.MinValue;

    public int MaxCpuFrequency => DeviceInfo.ProcessorFrequency;

    public ulong RamFreeSize => 0;

    public ulong MainStorageFreeSize => 0;

    /// <summary>
    /// With free space at 0, total minus free gives ulong.MaxValue; adding anything to it
    /// overflows.
    /// </summary>
    public ulong MainStorageTotalSize => ulong.MaxValue;

    public ulong ExtendedStorageFreeSize => 0;

    public ulong ExtendedStorageTotalSize => ulong.MaxValue;

    public string? ConnectionCarrierName => "Editor";

    public string? TimeZoneId => DeviceInfo.TimeZoneId;

    public bool IsHeadphonesPlugged => false;
}
