/*
 * Gathers the facts about the device that user analytics reports. Most properties pass straight
 * through to one of two sources: the platform's static classes, or the INativeUserData chosen when
 * the record is made. As the getters keep nothing, two reads of one property can differ; only the
 * free memory is a stored snapshot.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using Fletchline.Platform.Analytics;
using Fletchline.Platform.Java;

namespace VantorSDK.Module.Analytics;

/// <summary>The device record: the platform's values and the device-data plugin's, each read anew but the free memory, taken once when the record is made.</summary>
public sealed class UserAnalyticsInfo : IUserAnalyticsInfo
{
    private readonly INativeUserData _nativeUserData;

    /// <summary>
    /// Picks the source through CreateNativeUserData, which looks up the plugin's Java class and
    /// falls back to EditorWrapperUserData when it is not found.
    /// </summary>
    public UserAnalyticsInfo()
        : this(CreateNativeUserData())
    {
    }

    /// <summary>
    /// Takes a ready source, so a caller can supply its own values without the plugin lookup. It
    /// must not be null, since it is read at once.
    /// </summary>
    public UserAnalyticsInfo(INativeUserData nativeUserData)
    {
        _nativeUserData = nativeUserData;
        RamFreeSize = nativeUserData.RamFreeSize;
    }

    public string? BrandName => _nativeUserData.BrandName;

    public string? ManufacturerName => _nativeUserData.ManufacturerName;

    public string? ModelName => DeviceInfo.ModelName;

    public string? OperatingSystem => DeviceInfo.OperatingSystem;

    public string? ApiVersion => _nativeUserData.ApiVersion;

    public float BatteryLevel => DeviceInfo.BatteryLevel;

    /// <summary>
    /// The cast goes by number, not by name, so both enums must give the same number to the same
    /// state.
    /// </summary>
    public BatteryStatus BatteryStatus => (BatteryStatus)DeviceInfo.BatteryStatus;

    public bool IsRooted => _nativeUserData.IsRooted;

    public bool IsEmulator => _nativeUserData.IsEmulator;

    public string? GpuName => DeviceInfo.GraphicsDeviceName;

    public string? GpuVendor => DeviceInfo.GraphicsDeviceVendor;

    public string? GraphicsApiVersion => DeviceInfo.GraphicsDeviceVersion;

    public bool IsGpuMultiThreaded => DeviceInfo.GraphicsMultiThreaded;

    /// <summary>
    /// Passed on as the platform gives it, without the scaling that RamTotalSize applies.
    /// </summary>
    public int GpuSize => DeviceInfo.GraphicsMemorySize;

    public string? CpuNameSource => _nativeUserData.CpuNameSource;

    public string? CpuName => _nativeUserData.CpuName;

    public string? CpuType => DeviceInfo.ProcessorType;

    public string? CpuVendor => _nativeUserData.CpuVendor;

    public int CpuCores => DeviceInfo.ProcessorCount;

    public int MaxCpuFrequency => _nativeUserData.MaxCpuFrequency;

    public int MinCpuFrequency => _nativeUserData.MinCpuFrequency;

    /// <summary>
    /// Has no setter and is filled in the constructor, so it shows the free memory at that moment
    /// however late it is read.
    /// </summary>
    public ulong RamFreeSize { get; }

    /// <summary>
    /// Turns megabytes into bytes. The cast comes before the multiplication because the result
    /// outgrows an int from 2048 MB up: 4096 MB gives 4294967296.
    /// </summary>
    public ulong RamTotalSize => (ulong)DeviceInfo.SystemMemorySize * 1048576UL;

    public ScreenOrientation ScreenOrientation => Screen.Orientation;

    public float ScreenDpi => Screen.Dpi;

    public int ScreenWidth => Screen.Width;

    public int ScreenHeight => Screen.Height;

    public float Brightness => DeviceInfo.Brightness;

    public ulong MainStorageFreeSize => _nativeUserData.MainStorageFreeSize;

    public ulong MainStorageTotalSize => _nativeUserData.MainStorageTotalSize;

    public ulong ExtendedStorageFreeSize => _nativeUserData.ExtendedStorageFreeSize;

    public ulong ExtendedStorageTotalSize => _nativeUserData.ExtendedStorageTotalSize;

    public string? Locale => DeviceInfo.Locale;

    /// <summary>
    /// Local time, so it needs TimeZone beside it to fix a moment.
    /// </summary>
    public DateTime CurrentTime => DeviceInfo.LocalNow;

    public string? TimeZone => _nativeUserData.TimeZoneId;

    public string? ConnectionCarrierName => _nativeUserData.ConnectionCarrierName;

    public NetworkReachability NetworkReachability => Reachability.Current;

    public bool IsHeadphonesPlugged => _nativeUserData.IsHeadphonesPlugged;

    /// <summary>The device-data plugin where the platform has it, else fixed values.</summary>
    public static INativeUserData CreateNativeUserData() =>
        JavaBridge.FindClass(AndroidUserData.PluginClassName) is null ? new EditorWrapperUserData() : new AndroidUserData();
}
