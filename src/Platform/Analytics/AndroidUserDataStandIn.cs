/*
 * Answers a Java class's constructor and method calls by name, without a Java runtime. New checks
 * the argument count and hands out an Instance that keeps no state, so each Call works out its
 * answer afresh and passes names it does not know to the base class.
 */
using Fletchline.Engine;
using Fletchline.Platform.Java;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// "com.ridovudav.analytics.AndroidUserData" on the desktop: made with the activity, it answers the
/// device plugin's questions with what .NET knows (free and total space of the data directory's drive,
/// the time zone) and plain defaults for the rest.
/// </summary>
internal sealed class AndroidUserDataStandIn : JavaClassStandIn
{
    public const string Name = "com.ridovudav.analytics.AndroidUserData";

    public AndroidUserDataStandIn()
        : base(Name)
    {
    }

    /// <summary>
    /// The single argument is only counted, never read, so even a null one makes an instance.
    /// </summary>
    public override JavaObjectStandIn New(object?[] args) =>
        args.Length == 1 ? new Instance() : throw JavaException.NoMethod(ClassName, "<init> with " + args.Length + " argument(s)");

    private sealed class Instance : JavaObjectStandIn
    {
        public Instance()
            : base(Name)
        {
        }

        /// <summary>
        /// Each arm is boxed as its own type: the CPU frequencies are int 0, the storage sizes
        /// long, and a caller that unboxes them depends on that. getIsEmulator with any count but
        /// one argument falls through to the base.
        /// </summary>
        public override object? Call(string method, object?[] args) => method switch
        {
            "getBrandName" or "getManufacturerName" or "getCPUVendor" or "getCPUName" => DeviceInfo.Unknown,
            "getApiVersion" => Environment.OSVersion.Version.ToString(),
            "getCPUNameSource" or "getCarrierName" => "",
            "getMinCPUFrequency" or "getMaxCPUFrequency" => 0,
            "getRamFreeSize" => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes - GC.GetTotalMemory(false),
            "getStorageFreeSize" => Drive()?.AvailableFreeSpace ?? 0L,
            "getStorageTotalSize" => Drive()?.TotalSize ?? 0L,
            "getExtendedStorageFreeSize" or "getExtendedStorageTotalSize" => 0L,
            "getTimeZoneId" => DeviceInfo.TimeZoneId,
            "getIsRooted" or "isHeadphonesConnected" => false,
            "getIsEmulator" when args.Length == 1 => false,
            _ => base.Call(method, args),
        };

        /// <summary>
        /// Null, when there is no runtime or data directory, turns both storage sizes into 0.
        /// </summary>
        private static DriveInfo? Drive()
        {
            try
            {
                string? data = EngineRuntime.Current?.Options.DataDirectory;
                // The path is made full first because a relative one has an empty root, which
                // DriveInfo rejects.
                return data is null ? null : new DriveInfo(Path.GetPathRoot(Path.GetFullPath(data))!);
            }
            catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
