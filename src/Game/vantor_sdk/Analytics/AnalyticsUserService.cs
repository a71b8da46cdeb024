/*
 * Fans user-level signals out to the registered adapters and carries conversion data from its
 * sources to the conversion adapters. The constructor subscribes to the init observer,
 * ResolveDependencies fetches the device record and hooks the app state events, and Dispose undoes
 * the subscriptions. SendUserInfo has to be called, while the foreground, background and
 * conversion sends are driven by events. A signal reaches just the adapters present at that
 * moment; nothing is queued or replayed for one added later.
 */
using System.Globalization;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// Hands the device snapshot, the returns to the foreground and the SDK's start-up timings to each
/// back end's user adapter, in the order they were added.
/// </summary>
public sealed class AnalyticsUserService : IAnalyticsUserService, IResolvable, IDisposable
{
    private readonly List<IAnalyticsUser> _analyticsUsers = new();
    private readonly List<IAnalyticsConversion> _analyticsConversion = new();
    private readonly List<IConversionSource> _conversionSources = new();
    /// <summary>
    /// Kept so that Dispose can detach from the same observer; null when none was resolved.
    /// </summary>
    private readonly IInitObserver? _initObserver;

    public AnalyticsUserService()
    {
        // Taken from the static locator because the constructor is handed none; the subscription
        // therefore exists before ResolveDependencies runs.
        _initObserver = Vantor.ServiceLocator.Resolve<IInitObserver>();
        if (_initObserver is not null)
        {
            _initObserver.OnInitDataReady += SendVantorSdkInited;
        }
    }

    public IUserAnalyticsInfo? UserAnalyticsInfo { get; private set; }

    /// <summary>The "application_start" map, keys in their fixed order.</summary>
    public static Dictionary<string, object?> CreateUserInfo(IUserAnalyticsInfo info)
    {
        var c = CultureInfo.InvariantCulture;
        // Null text becomes an empty string, so the key stays in the map. The is_rooted and
        // is_emulator flags go in as booleans, while gpu_is_multithreaded goes in as text.
        var map = new Dictionary<string, object?>
        {
            ["brand"] = info.BrandName ?? "",
            ["manufacturer"] = info.ManufacturerName ?? "",
            ["model"] = info.ModelName ?? "",
            ["os"] = info.OperatingSystem ?? "",
            ["api"] = info.ApiVersion ?? "",
            ["battery_level"] = CSharpUtility.ToStringInvariant(info.BatteryLevel, 2, true),
            ["battery_status"] = info.BatteryStatus.ToString(),
            ["is_rooted"] = info.IsRooted,
            ["is_emulator"] = info.IsEmulator,
            ["gpu_name"] = info.GpuName ?? "",
            ["gpu_vendor"] = info.GpuVendor ?? "",
            ["graphics_api"] = info.GraphicsApiVersion ?? "",
            ["gpu_is_multithreaded"] = info.IsGpuMultiThreaded ? "True" : "False",
            ["gpu_size"] = info.GpuSize.ToString(c),
        };
        // The key is left out when the source is null or empty, unlike cpu_name, which is then
        // sent empty.
        if (!string.IsNullOrEmpty(info.CpuNameSource))
        {
            map["cpu_info"] = info.CpuNameSource;
        }

        map["cpu_name"] = info.CpuName ?? "";
        map["cpu_type"] = info.CpuType ?? "";
        map["cpu_vendor"] = info.CpuVendor ?? "";
        map["cpu_cores"] = info.CpuCores.ToString(c);
        // A frequency of zero or less leaves the key out: 1800 is stored as "1800", 0 adds
        // nothing. The minimum follows the same rule.
        if (info.MaxCpuFrequency > 0)
        {
            map["cpu_frequency_max"] = info.MaxCpuFrequency.ToString(c);
        }

        if (info.MinCpuFrequency > 0)
        {
            map["cpu_frequency_min"] = info.MinCpuFrequency.ToString(c);
        }

        map["ram_free"] = info.RamFreeSize.ToString(c);
        map["ram_total"] = info.RamTotalSize.ToString(c);
        map["screen_orientation"] = EnumerationsUtility.GetName(info.ScreenOrientation);
        map["dpi"] = CSharpUtility.ToStringInvariant(info.ScreenDpi, 0, true);
        map["screen_width"] = info.ScreenWidth.ToString(c);
        map["screen_height"] = info.ScreenHeight.ToString(c);
        map["brightness"] = CSharpUtility.ToStringInvariant(info.Brightness, 2, true);
        map["storage_main_free"] = info.MainStorageFreeSize.ToString(c);
        map["storage_main_total"] = info.MainStorageTotalSize.ToString(c);
        map["storage_sd_free"] = info.ExtendedStorageFreeSize.ToString(c);
        map["storage_sd_total"] = info.ExtendedStorageTotalSize.ToString(c);
        map["locale"] = info.Locale ?? "";
        map["time"] = info.CurrentTime.ToString(UserAnalyticsEventConstants.DateTimeFormat, c);
        map["time_zone"] = info.TimeZone ?? "";
        map["conn_carrier"] = info.ConnectionCarrierName ?? "";
        map["conn_type"] = info.NetworkReachability.ToString();
        map["headphones_plugged"] = info.IsHeadphonesPlugged;
        return map;
    }

    /// <summary>
    /// Call once: a second call would subscribe the app state handlers again, and Dispose removes a
    /// single subscription.
    /// </summary>
    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        UserAnalyticsInfo = serviceLocator.Resolve<IUserAnalyticsInfo>();
        AppState.OnForeground += SendAppForeground;
        AppState.OnBackground += SendAppBackground;
    }

    public void AddAnalyticsUser(IAnalyticsUser analyticsUser)
    {
        if (!_analyticsUsers.Contains(analyticsUser))
        {
            _analyticsUsers.Add(analyticsUser);
        }
    }

    public void AddAnalyticsConversion(IAnalyticsConversion analyticsConversion)
    {
        if (!_analyticsConversion.Contains(analyticsConversion))
        {
            _analyticsConversion.Add(analyticsConversion);
        }
    }

    public void RegisterConversionSource(IConversionSource conversionSource)
    {
        // Checked before subscribing, because a second handler on the same source would send every
        // conversion twice.
        if (_conversionSources.Contains(conversionSource))
        {
            return;
        }

        conversionSource.OnConversionDataReceived += OnConversionDataReceived;
        _conversionSources.Add(conversionSource);
    }

    public void SendUserInfo()
    {
        // Without a device record, as before ResolveDependencies, nothing is sent.
        if (UserAnalyticsInfo is not { } info)
        {
            return;
        }

        var map = CreateUserInfo(info);
        // One map instance is passed to all adapters, so a change made by one would be seen by the
        // next.
        foreach (var user in _analyticsUsers)
        {
            user.SendUserInfo(info, map);
        }
    }

    public void SendVantorSdkInited(IVantorInitInfo initInfo)
    {
        foreach (var user in _analyticsUsers)
        {
            user.SendVantorSdkInited(initInfo);
        }
    }

    /// <summary>
    /// The app state events are static and would otherwise keep this object reachable. Sources are
    /// detached before the list is cleared, since the list records where handlers were added.
    /// </summary>
    public void Dispose()
    {
        AppState.OnForeground -= SendAppForeground;
        AppState.OnBackground -= SendAppBackground;
        if (_initObserver is not null)
        {
            _initObserver.OnInitDataReady -= SendVantorSdkInited;
        }

        foreach (var source in _conversionSources)
        {
            source.OnConversionDataReceived -= OnConversionDataReceived;
        }

        _analyticsUsers.Clear();
        _analyticsConversion.Clear();
        _conversionSources.Clear();
    }

    private void OnConversionDataReceived(IConversionSource source, IDictionary<string, object?> data)
    {
        foreach (var conversion in _analyticsConversion)
        {
            conversion.SendConversion(source.ServiceName, data);
        }

        // Confirmed once, after the loop, and only if an adapter exists. AppsFlyerListener stores
        // the data's hash on this call, so confirming with no adapter would suppress data nobody
        // received; an exception in the loop also skips it.
        if (_analyticsConversion.Count > 0)
        {
            source.OnConversionDelivered(data);
        }
    }

    private void SendAppForeground()
    {
        foreach (var user in _analyticsUsers)
        {
            user.SendAppForeground();
        }
    }

    private void SendAppBackground()
    {
        foreach (var user in _analyticsUsers)
        {
            user.SendAppBackground();
        }
    }
}
