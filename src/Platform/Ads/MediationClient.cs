using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Platform.Ads;

/// <summary>
/// The desktop's ad mediation, one per runtime: it starts a frame after it is asked, loads an ad a second
/// of real time after a load is asked for, and raises every callback on the main thread in a later frame.
/// Its ads come from the network "Desktop" and earn 0.01 each. A full-screen ad is an
/// <see cref="AdScreen"/> over the whole game (the host pauses the game under it); the banner is a strip
/// at its position that the host draws over the running game. <see cref="Failures"/> forces the failures
/// a phone can give.
/// </summary>
public sealed class MediationClient
{
    public const string NetworkName = "Desktop";
    public const string SdkVersion = "1.0.0-desktop";
    public const string CountryCode = "ZZ";
    public const double Revenue = 0.01;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public const float LoadSeconds = 1f;

    /// <summary>Real seconds between the banner's refreshes (each a new load and its callback).</summary>
    public const float BannerRefreshSeconds = 30f;

    private static readonly RuntimeLocal<MediationClient> Instance = new();

    private readonly List<string> _calls = new();
    private readonly HashSet<string> _loadedUnits = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingUnits = new(StringComparer.Ordinal);
    private readonly EngineRuntime _runtime;
    private string? _bannerUnit;
    private bool _bannerLoaded;
    private bool _bannerRevenueSent;
    private MediationAdInfo? _bannerInfo;
    private Action? _loadBanner;
    private Action<object?>? _bannerRevenuePaid;

    private MediationClient(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The current runtime's mediation.</summary>
    public static MediationClient Current => Instance.GetOrCreate(EngineRuntime.Require(), static () => new MediationClient(EngineRuntime.Require()));

    public event Action<MediationSdkConfiguration>? OnSdkInitializedEvent;

    public MediationAdCallbacks Interstitial { get; } = new();

    public MediationAdCallbacks Rewarded { get; } = new();

    public MediationAdCallbacks Banner { get; } = new();

    public MediationFailures Failures { get; } = new();

    /// <summary>Every call the SDK made, in order, as "SetHasUserConsent(True)", "SetSdkKey", "Initialize(a,b)", ...</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool? HasUserConsent { get; private set; }

    public bool? IsAgeRestrictedUser { get; private set; }

    public bool? DoNotSell { get; private set; }

    public bool IsVerboseLogging { get; private set; }

    public bool IsCreativeDebuggerEnabled { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad up now, or null.</summary>
    public AdScreen? Showing { get; private set; }

    /// <summary>The banner strip is up and has an ad in it: the host draws it.</summary>
    public bool IsBannerVisible => BannerRequested && _bannerLoaded;

    /// <summary>A banner show was asked for and no hide since.</summary>
    public bool BannerRequested { get; private set; }

    public int BannerPosition { get; private set; }

    public string BannerPlacement { get; private set; } = "";

    public string Version => SdkVersion;

    public void SetHasUserConsent(bool value)
    {
        HasUserConsent = value;
        _calls.Add($"SetHasUserConsent({value})");
    }

    public void SetIsAgeRestrictedUser(bool value)
    {
        IsAgeRestrictedUser = value;
        _calls.Add($"SetIsAgeRestrictedUser({value})");
    }

    public void SetDoNotSell(bool value)
    {
        DoNotSell = value;
        _calls.Add($"SetDoNotSell({value})");
    }

    /// <summary>The account key; only whether one was given is kept.</summary>
    public void SetSdkKey(string key) => _calls.Add(string.IsNullOrEmpty(key) ? "SetSdkKey(empty)" : "SetSdkKey");

    public void SetVerboseLogging(bool value)
    {
        IsVerboseLogging = value;
        _calls.Add($"SetVerboseLogging({value})");
    }

    public void SetCreativeDebuggerEnabled(bool value)
    {
        IsCreativeDebuggerEnabled = value;
        _calls.Add($"SetCreativeDebuggerEnabled({value})");
    }

    /// <summary>Starts the mediation; it answers through <see cref="OnSdkInitializedEvent"/> in the next frame.</summary>
    public void Initialize(IReadOnlyList<string> adUnitIds)
    {
        ArgumentNullException.ThrowIfNull(adUnitIds);
        _calls.Add($"Initialize({string.Join(",", adUnitIds)})");
        Later(0f, () =>
        {
            IsInitialized = !Failures.StartFails;
            var config = new MediationSdkConfiguration(IsInitialized, CountryCode);
            var handlers = OnSdkInitializedEvent;
            if (handlers is null)
            {
                return;
            }

            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<MediationSdkConfiguration>)d)(config);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "a mediation start callback");
                }
            }
        });
    }

    public void ShowMediationDebugger()
    {
        _calls.Add("ShowMediationDebugger");
        Log.Info($"Mediation debugger: started {IsInitialized}, network {NetworkName}, version {SdkVersion}");
    }

    // ---------------- interstitials and rewarded ads ----------------

    public void LoadInterstitial(string adUnitId) => Load(Interstitial, adUnitId, "INTER");

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public void ShowInterstitial(string adUnitId, string placement) => Show(MediationAdFormat.Interstitial, Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(Rewarded, adUnitId, "REWARDED");

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowRewardedAd(string adUnitId, string placement) => Show(MediationAdFormat.Rewarded, Rewarded, adUnitId, placement);

    // ---------------- banner ----------------

    /// <summary>Creates the banner at a position (0 top left to 8 bottom right) and starts loading it.</summary>
    public void CreateBanner(string adUnitId, int position)
    {
        _calls.Add($"CreateBanner({position})");
        _bannerUnit = adUnitId ?? "";
        BannerPosition = position;
        _bannerLoaded = false;
        Later(LoadSeconds, _loadBanner ??= LoadBanner);
    }

    // One banner load, then the next refresh: a banner that shows keeps its old ad when a refresh fails.
    private void LoadBanner()
    {
        Later(BannerRefreshSeconds, _loadBanner ??= LoadBanner);
        if (Failures.LoadFails || !IsInitialized || string.IsNullOrEmpty(_bannerUnit))
        {
            Banner.LoadFailed(_bannerUnit ?? "", LoadError());
            return;
        }

        _bannerLoaded = true;
        _bannerRevenueSent = false;
        Banner.Loaded(_bannerUnit, BannerInfo(_bannerUnit));
        SendBannerRevenue();
    }

    public void SetBannerPlacement(string adUnitId, string placement)
    {
        BannerPlacement = placement ?? "";
        _calls.Add("SetBannerPlacement");
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => _calls.Add("SetBannerBackgroundColor");

    public void ShowBanner(string adUnitId)
    {
        _calls.Add("ShowBanner");
        BannerRequested = true;
        SendBannerRevenue();
    }

    public void HideBanner(string adUnitId)
    {
        _calls.Add("HideBanner");
        BannerRequested = false;
    }

    /// <summary>A tap on the banner strip (the host reports it).</summary>
    public void ClickBanner()
    {
        if (IsBannerVisible && _bannerUnit is { } unit)
        {
            var info = Info("BANNER", unit, BannerPlacement);
            Later(0f, () => Banner.Clicked(unit, info));
        }
    }

    // ---------------- internals ----------------

    internal void Closed(AdScreen screen)
    {
        if (!ReferenceEquals(Showing, screen))
        {
            return;
        }

        Showing = null;
        ScreenCover.Drop(screen);
        var callbacks = screen.Format == MediationAdFormat.Rewarded ? Rewarded : Interstitial;
        var info = screen.Info;
        Later(0f, () => callbacks.Hidden(screen.AdUnitId, info));
    }

    internal void GrantReward(AdScreen screen)
    {
        var info = screen.Info;
        Later(0f, () => Rewarded.ReceivedReward(screen.AdUnitId, info));
    }

    internal void Clicked(AdScreen screen)
    {
        var callbacks = screen.Format == MediationAdFormat.Rewarded ? Rewarded : Interstitial;
        var info = screen.Info;
        Later(0f, () => callbacks.Clicked(screen.AdUnitId, info));
    }

    private void Load(MediationAdCallbacks callbacks, string adUnitId, string format)
    {
        adUnitId ??= "";
        _calls.Add($"Load{format}");
        if (!_loadingUnits.Add(adUnitId))
        {
            return;
        }

        Later(LoadSeconds, () =>
        {
            _loadingUnits.Remove(adUnitId);
            if (Failures.LoadFails || !IsInitialized || adUnitId.Length == 0)
            {
                callbacks.LoadFailed(adUnitId, LoadError());
                return;
            }

            _loadedUnits.Add(adUnitId);
            callbacks.Loaded(adUnitId, Info(format, adUnitId, ""));
        });
    }

    private bool IsReady(string adUnitId) => adUnitId is not null && _loadedUnits.Contains(adUnitId) && Showing is null;

    private void Show(MediationAdFormat format, MediationAdCallbacks callbacks, string adUnitId, string placement)
    {
        adUnitId ??= "";
        placement ??= "";
        _calls.Add($"Show{format}({placement})");
        var info = Info(format == MediationAdFormat.Rewarded ? "REWARDED" : "INTER", adUnitId, placement);
        MediationErrorInfo? refusal = null;
        if (Failures.DisplayFails)
        {
            refusal = new MediationErrorInfo(-23, "Display failed");
        }
        else if (Showing is not null)
        {
            refusal = new MediationErrorInfo(-23, "Another ad is showing");
        }
        else if (!_loadedUnits.Contains(adUnitId))
        {
            refusal = new MediationErrorInfo(-24, "Ad not ready");
        }
        else if (!Reachability.IsReachable)
        {
            refusal = new MediationErrorInfo(-1009, "No network");
        }

        if (refusal is not null)
        {
            Later(0f, () => callbacks.DisplayFailed(adUnitId, refusal, info));
            return;
        }

        // The ad is used up by its show; the game loads the next one.
        _loadedUnits.Remove(adUnitId);
        var screen = new AdScreen(this, format, adUnitId, placement, info);
        Showing = screen;
        ScreenCover.Raise(screen);
        Later(0f, () =>
        {
            callbacks.Displayed(adUnitId, info);
            callbacks.RevenuePaid(adUnitId, info);
        });
    }

    private void SendBannerRevenue()
    {
        if (!IsBannerVisible || _bannerRevenueSent || _bannerUnit is not { } unit)
        {
            return;
        }

        _bannerRevenueSent = true;
        _runtime.Systems.GetOrAdd<MediationLoop>().Add(0f, _bannerRevenuePaid ??= PayBannerRevenue, BannerInfo(unit));
    }

    private void PayBannerRevenue(object? state)
    {
        var info = (MediationAdInfo)state!;
        Banner.RevenuePaid(info.AdUnitIdentifier, info);
    }

    // A banner's info is the same for every load and payment until its unit or placement changes
    // (the info is immutable, so one serves them all).
    private MediationAdInfo BannerInfo(string unit)
    {
        if (_bannerInfo is not { } info || !string.Equals(info.AdUnitIdentifier, unit, StringComparison.Ordinal) || !string.Equals(info.Placement, BannerPlacement, StringComparison.Ordinal))
        {
            info = _bannerInfo = Info("BANNER", unit, BannerPlacement);
        }

        return info;
    }

    private MediationErrorInfo LoadError() => IsInitialized
        ? new MediationErrorInfo(Failures.LoadErrorCode, Failures.LoadErrorMessage ?? "")
        : new MediationErrorInfo(-5001, "The mediation has not started");

    private static MediationAdInfo Info(string format, string unit, string placement) =>
        new(unit, format, NetworkName, NetworkName + "-" + format.ToLowerInvariant(), placement, Revenue);

    private void Later(float seconds, Action call) => _runtime.Systems.GetOrAdd<MediationLoop>().Add(seconds, call);
}
