/*
 * Reads device facts from a Java object that the constructor creates with the current activity.
 * Each property goes through Call, which falls back to the type's default when that object could
 * not be created. Nothing is cached, so two reads of one property may differ and each costs a
 * bridge call.
 */
using Fletchline.Platform.Analytics;
using Fletchline.Platform.Java;

namespace VantorSDK.Module.Analytics;

/// <summary>The device-data plugin over the Java bridge: every value is one call, made each time it is read.</summary>
public sealed class AndroidUserData : INativeUserData
{
    public const string PluginClassName = "com.ridovudav.analytics.AndroidUserData";

    /// <summary>
    /// Null after a failed construction; the properties then give null, 0 or false.
    /// </summary>
    private readonly JavaObject? _plugin;

    public AndroidUserData()
    {
        try
        {
            using var holder = new JavaClass(JavaBridge.ActivityHolderClass);
            // The class and activity wrappers are released when the try block ends; only the
            // plugin object is kept.
            using var activity = holder.GetStatic<JavaObject>("currentActivity");
            _plugin = new JavaObject(PluginClassName, activity);
        }
        catch (JavaException ex)
        {
            // Without the plugin the record holds the defaults; the game goes on.
            Vantor.Logger.LogError("Device data plugin unavailable: " + ex.Message, null);
        }
    }

    public string? BrandName => Call<string>("getBrandName");

    public string? ManufacturerName => Call<string>("getManufacturerName");

    public string? ApiVersion => Call<string>("getApiVersion");

    public bool IsRooted => Call<bool>("getIsRooted");

    /// <summary>
    /// The plugin is given the engine's graphics device name as an argument for its answer.
    /// </summary>
    public bool IsEmulator => Call<bool>("getIsEmulator", DeviceInfo.GraphicsDeviceName);

    public string? CpuNameSource => Call<string>("getCPUNameSource");

    public string? CpuName => Call<string>("getCPUName");

    public string? CpuVendor => Call<string>("getCPUVendor");

    public int MinCpuFrequency => Call<int>("getMinCPUFrequency");

    public int MaxCpuFrequency => Call<int>("getMaxCPUFrequency");

    /// <summary>
    /// The bridge call returns a signed long, whose bits are reinterpreted. A negative value does
    /// not throw but turns huge: -1 becomes 18446744073709551615.
    /// </summary>
    public ulong RamFreeSize => unchecked((ulong)Call<long>("getRamFreeSize"));

    public ulong MainStorageFreeSize => unchecked((ulong)Call<long>("getStorageFreeSize"));

    public ulong MainStorageTotalSize => unchecked((ulong)Call<long>("getStorageTotalSize"));

    public ulong ExtendedStorageFreeSize => unchecked((ulong)Call<long>("getExtendedStorageFreeSize"));

    public ulong ExtendedStorageTotalSize => unchecked((ulong)Call<long>("getExtendedStorageTotalSize"));

    public string? ConnectionCarrierName => Call<string>("getCarrierName");

    public string? TimeZoneId => Call<string>("getTimeZoneId");

    public bool IsHeadphonesPlugged => Call<bool>("isHeadphonesConnected");

    private T? Call<T>(string method, params object?[] args) => _plugin is null ? default : _plugin.Call<T>(method, args);
}
