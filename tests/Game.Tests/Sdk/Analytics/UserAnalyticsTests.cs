/*
 * Checks the user-level events that PelmarAnalyticsUser sends and the device map that
 * AnalyticsUserService builds for them. CreateUserInfo turns a device record into an ordered
 * key-value map, and SendUserInfo passes that map to the added adapters as "application_start".
 * The foreground and SDK start events are tested on the adapter alone. Recorder instances append
 * to one shared list, _sent, so events from several adapters can be counted and compared together.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>"application_start" from a fixed device record, "app_fg" after a background, "vt_sdk_init".</summary>
public sealed class UserAnalyticsTests : SdkTest
{
    /// <summary>
    /// Fixed values make the map predictable down to its text. The empty CpuNameSource and the
    /// MaxCpuFrequency of 0 stand for unknown and are left out of the map, while an empty carrier
    /// name and zero extended storage still get their keys.
    /// </summary>
    private static readonly FixedDevice Device = new()
    {
        BrandName = "Brand",
        ManufacturerName = "Maker",
        ModelName = "Model",
        OperatingSystem = "OS 1",
        ApiVersion = "33",
        BatteryLevel = 0.5f,
        BatteryStatus = BatteryStatus.Charging,
        IsRooted = false,
        IsEmulator = true,
        GpuName = "GPU",
        GpuVendor = "Vendor",
        GraphicsApiVersion = "GL 3.3",
        IsGpuMultiThreaded = true,
        GpuSize = 2048,
        CpuNameSource = "",
        CpuName = "CPU",
        CpuType = "X64",
        CpuVendor = "CpuVendor",
        CpuCores = 8,
        MaxCpuFrequency = 0,
        MinCpuFrequency = 300,
        RamFreeSize = 1024,
        RamTotalSize = 8589934592,
        ScreenOrientation = ScreenOrientation.Portrait,
        ScreenDpi = 440.6f,
        ScreenWidth = 1080,
        ScreenHeight = 1920,
        Brightness = 0.125f,
        MainStorageFreeSize = 1,
        MainStorageTotalSize = 2,
        ExtendedStorageFreeSize = 0,
        ExtendedStorageTotalSize = 0,
        Locale = "en-US",
        CurrentTime = new DateTime(2026, 12, 27, 9, 5, 3),
        TimeZone = "Europe/Berlin",
        ConnectionCarrierName = "",
        NetworkReachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        IsHeadphonesPlugged = false,
    };

    /// <summary>
    /// Holds the maps themselves, not copies, because one test compares them by reference.
    /// </summary>
    private readonly List<(string Name, IDictionary<string, object?> Properties)> _sent = new();

    public UserAnalyticsTests()
    {
        Settings.Use(new Settings());
    }

    [Fact]
    public void TheDeviceMapHasItsKeysInOrderInTheirFormsAndLeavesOutAnEmptyCpuSourceAndUnknownFrequencies()
    {
        var map = AnalyticsUserService.CreateUserInfo(Device);

        // Compared as a sequence, so a key that is added, dropped or moved fails here.
        // "cpu_frequency_min" is present because the record has 300, and "cpu_frequency_max" is
        // missing because it has 0.
        Assert.Equal(
            new[]
            {
                "brand", "manufacturer", "model", "os", "api", "battery_level", "battery_status", "is_rooted", "is_emulator",
                "gpu_name", "gpu_vendor", "graphics_api", "gpu_is_multithreaded", "gpu_size", "cpu_name", "cpu_type", "cpu_vendor",
                "cpu_cores", "cpu_frequency_min", "ram_free", "ram_total", "screen_orientation", "dpi", "screen_width", "screen_height",
                "brightness", "storage_main_free", "storage_main_total", "storage_sd_free", "storage_sd_total", "locale", "time",
                "time_zone", "conn_carrier", "conn_type", "headphones_plugged",
            },
            map.Keys);
        Assert.Equal("0.50", map["battery_level"]);
        // 440.6 is rounded to a whole number and becomes "441".
        Assert.Equal("441", map["dpi"]);
        Assert.Equal("True", map["gpu_is_multithreaded"]);
        // 0.125 lies exactly between 0.12 and 0.13 and must come out as the lower one.
        Assert.Equal("0.12", map["brightness"]);
        Assert.Equal("2026-12-27 09:05:03", map["time"]);
        Assert.Equal("ReachableViaLocalAreaNetwork", map["conn_type"]);
        // Not all flags take the same form: this one stays a bool, while "gpu_is_multithreaded"
        // above is the text "True".
        Assert.Equal(true, map["is_emulator"]);
    }

    [Fact]
    public void WithoutTheDevicePluginTheRecordHoldsFixedValuesAndDropsTheUnknownCpuSourceAndFrequencies()
    {
        var map = AnalyticsUserService.CreateUserInfo(new UserAnalyticsInfo(new EditorWrapperUserData()));

        Assert.Equal(
            ("Editor Brand Name", "Editor Brand Name", "1.0", "Editor CPU Name", "Editor Brand Name", "Editor"),
            (map["brand"], map["manufacturer"], map["api"], map["cpu_name"], map["cpu_vendor"], map["conn_carrier"]));
        Assert.Equal((false, true, false), (map["is_rooted"], map["is_emulator"], map["headphones_plugged"]));
        // The storage totals are the largest unsigned 64-bit number written as text, so a signed
        // type could not hold them.
        Assert.Equal(("0", "0", "18446744073709551615", "0", "18446744073709551615"), (map["ram_free"], map["storage_main_free"], map["storage_main_total"], map["storage_sd_free"], map["storage_sd_total"]));
        // The one value here that comes from the machine running the test, so it is compared with
        // the local zone and not with a constant.
        Assert.Equal(TimeZoneInfo.Local.Id, map["time_zone"]);
        Assert.False(map.ContainsKey("cpu_info"));
        Assert.False(map.ContainsKey("cpu_frequency_min"));
        Assert.False(map.ContainsKey("cpu_frequency_max"));
    }

    [Fact]
    public void EveryUserAdapterGetsTheSameApplicationStartMap()
    {
        var locator = new ServiceLocator();
        locator.Bind<IUserAnalyticsInfo>().FromInstance(Device);
        var service = new AnalyticsUserService();
        service.ResolveDependencies(locator);
        // Two adapters share this recorder and a third gets its own. Three events are expected, so
        // adapters with the same back end are not merged.
        var first = new Recorder(_sent);
        service.AddAnalyticsUser(new PelmarAnalyticsUser(first));
        service.AddAnalyticsUser(new PelmarAnalyticsUser(first));
        service.AddAnalyticsUser(new PelmarAnalyticsUser(new Recorder(_sent)));

        service.SendUserInfo();

        Assert.Equal(3, _sent.Count);
        Assert.All(_sent, s => Assert.Equal("application_start", s.Name));
        // The first and last adapter receive the very same object: the map is built once per
        // SendUserInfo call. An adapter that changed it would change it for the others as well.
        Assert.Same(_sent[0].Properties, _sent[2].Properties);
    }

    [Fact]
    public void AReturnToTheForegroundReportsTheBackgroundTimeButNotWithoutABackgroundFirst()
    {
        var user = new PelmarAnalyticsUser(new Recorder(_sent));
        // No background time has been noted yet, so there is nothing to measure from and no event
        // is sent.
        user.SendAppForeground();
        Assert.Empty(_sent);

        user.SendAppBackground();
        // 90 frames are expected to last 1.5 seconds, which is 60 frames a second. The comparison
        // allows for float error by rounding to two decimals.
        Frames(90);
        user.SendAppForeground();

        var (name, properties) = Assert.Single(_sent);
        Assert.Equal("app_fg", name);
        Assert.Equal(1.5f, (float)properties["time_in_bg"]!, 2);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(2.25f, true)]
    public void TheSdkStartEventHasTheConsentTimeOnlyWhenItWasGivenThisLaunch(float? gdpr, bool present)
    {
        new PelmarAnalyticsUser(new Recorder(_sent)).SendVantorSdkInited(new Init(gdpr));

        var (name, properties) = Assert.Single(_sent);
        Assert.Equal("vt_sdk_init", name);
        // A null consent time leaves the key out altogether instead of sending null or 0.
        Assert.Equal(present, properties.ContainsKey("user_gdpr_time"));
        // Init returns null for this time in both cases, so the key must be missing in both.
        Assert.False(properties.ContainsKey("user_att_time"));
        // The map of start times is compared as JSON text, which checks its content without
        // depending on its type.
        Assert.Equal("{\"AppMetrica\":0.5}", JsonUtility.Serialize(properties["modules_info"]));
    }

    /// <summary>
    /// Only the consent time varies between cases; the other times are constants.
    /// </summary>
    private sealed class Init(float? gdpr) : IVantorInitInfo
    {
        public float TimeSinceStartup => 3f;

        public float InitTime => 1f;

        public float? AcceptGdprTime => gdpr;

        public float? AcceptAttTime => null;

        public IReadOnlyDictionary<string, float> ServicesInitTimes { get; } = new Dictionary<string, float> { ["AppMetrica"] = 0.5f };
    }

    /// <summary>
    /// Stores the reference it is given. Copying the map here would break the check that adapters
    /// share one object.
    /// </summary>
    private sealed class Recorder(List<(string, IDictionary<string, object?>)> sent) : IAnalytics
    {
        public string ServiceName => "Recorder";

        public void SendEvent(string name, IDictionary<string, object?> properties) => sent.Add((name, properties));
    }
}
