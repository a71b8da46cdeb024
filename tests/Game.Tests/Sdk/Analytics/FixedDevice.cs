/*
 * Serves as the IUserAnalyticsInfo of a test, in place of values read from the machine, so
 * expected output can be written as literals. Properties are set in an object initialiser and
 * can't change afterwards. One left out reads as null, zero, false or the enum's zero value, so a
 * test sets only what it checks.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK.Module.Analytics;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>A device record with fixed values, so what is sent from it can be written down.</summary>
internal sealed class FixedDevice : IUserAnalyticsInfo
{
    public string? BrandName { get; init; }

    public string? ManufacturerName { get; init; }

    public string? ModelName { get; init; }

    public string? OperatingSystem { get; init; }

    public string? ApiVersion { get; init; }

    /// <summary>
    /// The heartbeat tests give 0.5678 here and expect 0.568 to be sent, so the value is held
    /// unrounded and the rounding is left to the sender.
    /// </summary>
    public float BatteryLevel { get; init; }

    public BatteryStatus BatteryStatus { get; init; }

    public bool IsRooted { get; init; }

    public bool IsEmulator { get; init; }

    public string? GpuName { get; init; }

    public string? GpuVendor { get; init; }

    public string? GraphicsApiVersion { get; init; }

    public bool IsGpuMultiThreaded { get; init; }

    public int GpuSize { get; init; }

    public string? CpuNameSource { get; init; }

    public string? CpuName { get; init; }

    public string? CpuType { get; init; }

    public string? CpuVendor { get; init; }

    public int CpuCores { get; init; }

    public int MaxCpuFrequency { get; init; }

    public int MinCpuFrequency { get; init; }

    public ulong RamFreeSize { get; init; }

    public ulong RamTotalSize { get; init; }

    public ScreenOrientation ScreenOrientation { get; init; }

    public float ScreenDpi { get; init; }

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    public float Brightness { get; init; }

    public ulong MainStorageFreeSize { get; init; }

    public ulong MainStorageTotalSize { get; init; }

    public ulong ExtendedStorageFreeSize { get; init; }

    public ulong ExtendedStorageTotalSize { get; init; }

    public string? Locale { get; init; }

    /// <summary>
    /// Doesn't advance: it returns the same time at each read, and DateTime.MinValue when not set.
    /// </summary>
    public DateTime CurrentTime { get; init; }

    public string? TimeZone { get; init; }

    public string? ConnectionCarrierName { get; init; }

    public NetworkReachability NetworkReachability { get; init; }

    public bool IsHeadphonesPlugged { get; init; }
}
