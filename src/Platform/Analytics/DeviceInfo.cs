using System.Globalization;
using System.Runtime.InteropServices;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// What the desktop can say of the device for analytics: real values where .NET has them, else the
/// defaults a device without them reports. Nothing here names the machine or the user, nor gives a
/// network address or a serial number.
/// </summary>
public static class DeviceInfo
{
    public const string Unknown = "Unknown";

    public static string ModelName => Unknown;

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static string ProcessorType => RuntimeInformation.ProcessArchitecture.ToString();

    public static int ProcessorCount => Environment.ProcessorCount;

    public static int ProcessorFrequency => 0;

    /// <summary>The memory the process may use, in megabytes.</summary>
    public static int SystemMemorySize => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576L);

    public static string GraphicsDeviceName => Unknown;

    public static string GraphicsDeviceVendor => Unknown;

    public static string GraphicsDeviceVersion => Unknown;

    public static bool GraphicsMultiThreaded => false;

    public static int GraphicsMemorySize => 0;

    /// <summary>0 .. 1, or −1: the desktop has no battery to report.</summary>
    public static float BatteryLevel => -1f;

    /// <summary>0 (unknown), as for a device without a battery.</summary>
    public static int BatteryStatus => 0;

    public static float Brightness => 1f;

    public static string Locale => CultureInfo.CurrentCulture.Name;

    public static DateTime LocalNow => DateTime.Now;

    public static string TimeZoneId => TimeZoneInfo.Local.Id;
}
