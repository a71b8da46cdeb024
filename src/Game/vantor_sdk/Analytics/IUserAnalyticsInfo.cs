/*
 * Joins device, graphics, screen, storage and network facts in one read-only record.
 * HeartbeatService reads only the orientation and the battery's status and level, anew for each
 * heartbeat, so an implementation should keep those three current and cheap to read.
 */
using Fletchline.Engine;
using Fletchline.Platform;

namespace VantorSDK.Module.Analytics;

/// <summary>The device and user record that "application_start" and the heartbeats carry.</summary>
public interface IUserAnalyticsInfo
{
    string? BrandName { get; }

    string? ManufacturerName { get; }

    string? ModelName { get; }

    string? OperatingSystem { get; }

    string? ApiVersion { get; }

    /// <summary>0 .. 1, or −1 when the device does not say.</summary>
    float BatteryLevel { get; }

    /// <summary>
    /// Heartbeats send the member's name, so Charging goes out as "Charging", not 1; without a
    /// record they send "Unknown".
    /// </summary>
    BatteryStatus BatteryStatus { get; }

    bool IsRooted { get; }

    bool IsEmulator { get; }

    string? GpuName { get; }

    string? GpuVendor { get; }

    string? GraphicsApiVersion { get; }

    bool IsGpuMultiThreaded { get; }

    int GpuSize { get; }

    string? CpuNameSource { get; }

    string? CpuName { get; }

    string? CpuType { get; }

    string? CpuVendor { get; }

    int CpuCores { get; }

    int MaxCpuFrequency { get; }

    int MinCpuFrequency { get; }

    ulong RamFreeSize { get; }

    /// <summary>
    /// Has no counterpart in INativeUserData, unlike the free size, so an implementation needs
    /// another source for it.
    /// </summary>
    ulong RamTotalSize { get; }

    ScreenOrientation ScreenOrientation { get; }

    float ScreenDpi { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    float Brightness { get; }

    ulong MainStorageFreeSize { get; }

    ulong MainStorageTotalSize { get; }

    ulong ExtendedStorageFreeSize { get; }

    ulong ExtendedStorageTotalSize { get; }

    string? Locale { get; }

    DateTime CurrentTime { get; }

    string? TimeZone { get; }

    string? ConnectionCarrierName { get; }

    NetworkReachability NetworkReachability { get; }

    bool IsHeadphonesPlugged { get; }
}
