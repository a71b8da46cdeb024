using Fletchline.Engine;
using Fletchline.Platform.Ads;
using VantorSDK.Module.Advertising;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.AppLovin;

/// <summary>
/// What AppLovin's interstitials and rewarded videos share: the ad unit and its loads, each reported as
/// requested; a failed load retried after 2, 4, 8, 16, 32 and then 64 seconds of real time (real time, so
/// a slowed-down game still gets its ads), the count reset by a load; and the mediation's callbacks for
/// the unit turned into the module's reports. A display failure loads the next ad. The close and the
/// reward differ between the two and stay with each module.
/// </summary>
internal sealed class AppLovinFullscreenAd
{
    private readonly EventAdsImplementor _module;
    private readonly Func<AdActionResultType, MediationAdInfo?, AppLovinAdActionParams> _record;
    private readonly Action<MediationClient, string> _load;
    private IRoutineRunner? _routineRunner;
    private Routine? _loadRoutine;

    /// <param name="record">Makes the module's record of an action, filled from the ad info when there is one.</param>
    /// <param name="load">Asks the mediation to load an ad of the module's kind for the unit.</param>
    public AppLovinFullscreenAd(EventAdsImplementor module, Func<AdActionResultType, MediationAdInfo?, AppLovinAdActionParams> record, Action<MediationClient, string> load)
    {
        _module = module;
        _record = record;
        _load = load;
    }

    public string AdUnitId { get; private set; } = "";

    /// <summary>Failed loads since the last one that succeeded.</summary>
    public int RetryAttempt { get; private set; }

    /// <summary>An ad has loaded and no load was asked for since; whether it is still ready the mediation says.</summary>
    public bool IsLoaded { get; set; }

    /// <summary>Real seconds before the reload that follows the given failure (1 for the first).</summary>
    public static float RetryDelaySeconds(int retryAttempt) => MathF.Pow(2f, Math.Min(6, Math.Max(0, retryAttempt)));

    /// <summary>Hears the mediation's callbacks for the unit; without a unit it warns, and nothing will load.</summary>
    public bool Start(MediationAdCallbacks callbacks, string? adUnitId, IRoutineRunner? routineRunner, string kind)
    {
        _routineRunner = routineRunner;
        callbacks.OnAdLoadedEvent += OnLoaded;
        callbacks.OnAdLoadFailedEvent += OnLoadFailed;
        callbacks.OnAdDisplayedEvent += OnDisplayed;
        callbacks.OnAdClickedEvent += OnClicked;
        callbacks.OnAdDisplayFailedEvent += OnDisplayFailed;
        callbacks.OnAdRevenuePaidEvent += OnRevenuePaid;
        AdUnitId = adUnitId ?? "";
        if (AdUnitId.Length == 0)
        {
            Vantor.Logger.LogWarning("AppLovin: no ad unit id for " + kind + "; none will load", null);
            return false;
        }

        return true;
    }

    public bool Mine(string unit) => string.Equals(unit, AdUnitId, StringComparison.Ordinal);

    public void Load()
    {
        IsLoaded = false;
        _load(MediationClient.Current, AdUnitId);
        _module.Invoke_OnAdRequested(_record(AdActionResultType.Unknown, null));
    }

    private void OnLoaded(string unit, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        IsLoaded = true;
        RetryAttempt = 0;
        _module.Invoke_OnAdRespond(_record(AdActionResultType.Success, info));
    }

    private void OnLoadFailed(string unit, MediationErrorInfo error)
    {
        if (!Mine(unit))
        {
            return;
        }

        IsLoaded = false;
        _routineRunner?.Stop(_loadRoutine);
        RetryAttempt++;
        _loadRoutine = _routineRunner?.Run(RetryDelaySeconds(RetryAttempt), () =>
        {
            _loadRoutine = null;
            Load();
        });
        var record = _record(AdActionResultType.Error, null);
        record.SetError(error.Code, error.Message);
        _module.Invoke_OnAdRespond(record);
    }

    private void OnDisplayed(string unit, MediationAdInfo info)
    {
        if (Mine(unit))
        {
            _module.Invoke_OnAdShow(_record(AdActionResultType.Success, info));
        }
    }

    private void OnDisplayFailed(string unit, MediationErrorInfo error, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        var record = _record(AdActionResultType.Error, info);
        record.SetError(error.Code, error.Message);
        _module.Invoke_OnAdShow(record);
        Load();
    }

    private void OnClicked(string unit, MediationAdInfo info)
    {
        if (Mine(unit))
        {
            _module.Invoke_OnAdClick(_record(AdActionResultType.Unknown, info));
        }
    }

    private void OnRevenuePaid(string unit, MediationAdInfo info)
    {
        if (!Mine(unit))
        {
            return;
        }

        var record = _record(AdActionResultType.Unknown, info);
        // The record already carries the mediation's country.
        record.SetImpressionParameters(info, record.CountryCode);
        _module.Invoke_OnImpressionDataReceive(record);
    }
}
