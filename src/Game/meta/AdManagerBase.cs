using System.Collections;
using Fletchline.Engine;
using Fletchline.Platform;

/// <summary>
/// The game's one entry point to advertising: level bookkeeping, the interstitial rules, the post-ad
/// cooldown, the connectivity cache, the one-listener rewarded protocol and the ad-suppression switch.
/// Without an advertising service behind it, rewarded videos succeed at once, interstitials are skipped,
/// banners are only logged and consent reads as given; a service-backed subclass overrides the virtuals.
/// </summary>
public class AdManagerBase : Component
{
    public const string BannerPlacement = "Bottom";
    public const string InterstitialPlacement = "通关";
    public const string SpawnArrowPlacement = "Spawn Arrow";
    public const string WinRewardedPlacement = "Win Rewarded";

    private static readonly RuntimeLocal<NetworkStateBroadcasterDelegate> networkListeners = new();

    // Callers waiting for the connectivity measurement in flight: a newer request answers them all,
    // so nobody who asked is left waiting.
    private List<Action<bool>> _pendingConnectionCallbacks = new(4);

    // The callers being answered: the two lists change places at each answer, so a caller who asks
    // meanwhile waits for the next one and no list is made for it.
    private List<Action<bool>> _answeredConnectionCallbacks = new(4);

    // The regular refresh's wait, set again for each period.
    private WaitSeconds? _regularWait;
    private Routine? _regularRoutine;

    // The measurement's step and the handle it last ran in, both used again by every measurement.
    private MeasureStep? _measureStep;
    private Routine? _measureHandle;

    public delegate void NetworkStateBroadcasterDelegate(bool connected);

    public int bannerFirstLevel = 2;
    public int bannerSessionLevelCount = 2;
    public int interstitFirstLevel = 2;
    public int interstitSessionLevelCount;

    [NonContent]
    public int currentLevel;

    [NonContent]
    public int playedLevelCount;

    [NonContent]
    public bool bannerActivated;

    public float interstitialCooldown = 30f;

    [NonContent]
    public bool interstitialExemption;

    [NonContent]
    public Routine? interstitialExcemptionRoutine;

    public int firstRewardedSpawnLevel = 2;

    [NonContent]
    public IAdCompleted? onAddCompleteListener;

    [NonContent]
    public Routine? checkInternetConnecitionAsyncRoutine;

    public int internetCacheCooldown = 30;

    [NonContent]
    public bool cachedConnectionState;

    [NonContent]
    public bool connectionCached;

    /// <summary>
    /// Real seconds since start of the last measurement, on the engine's unscaled clock (negative
    /// infinity: never). Not the wall clock, so a clock set back cannot make a stale state look fresh.
    /// </summary>
    [NonContent]
    public double cacheTime = double.NegativeInfinity;

    public bool checkConnectionRegularly = true;

    [NonContent]
    public bool noAds;

    /// <summary>The live wrapper, or none in a scene started without the loading scene.</summary>
    public static AdManagerBase? Instance => Singleton<AdManagerBase>.Registered;

    /// <summary>Connectivity results, true when connected; the listeners live with the runtime.</summary>
    public static event NetworkStateBroadcasterDelegate? networkStateBroadcaster
    {
        add => networkListeners.Value = (NetworkStateBroadcasterDelegate?)Delegate.Combine(networkListeners.Value, value);
        remove => networkListeners.Value = (NetworkStateBroadcasterDelegate?)Delegate.Remove(networkListeners.Value, value);
    }

    /// <summary>The same value as <see cref="interstitFirstLevel"/>, under the name older scenes use.</summary>
    public int firstInterstitialLevel
    {
        get => interstitFirstLevel;
        set => interstitFirstLevel = value;
    }

    /// <summary>The same value as <see cref="interstitSessionLevelCount"/>, under the name older scenes use.</summary>
    public int minLevelsPlayedForInterstitial
    {
        get => interstitSessionLevelCount;
        set => interstitSessionLevelCount = value;
    }

    /// <summary>True while an interstitial is on screen (never, without an advertising service).</summary>
    public virtual bool IsInterstitialShowing => false;

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            Destroy(SceneObject);
            return;
        }

        Singleton<AdManagerBase>.Register(this);
        KeepAcrossLoads(SceneObject);

        // Made with the manager, which lives for the whole game: no measurement makes a routine.
        _measureStep = new MeasureStep(this);
        _measureHandle = PrepareRoutine();
    }

    // ---------------- the virtual operations ----------------

    public virtual bool GetPrivacyAccepted() => true;

    public virtual void DisplayBanner(string placement) => Log.Debug("Displaying Banner");

    public virtual void HideBanner(string placement) => Log.Debug("Hiding Banner");

    public virtual void ShowInterstitial(string placement)
    {
        Log.Debug("Displaying Interstitial");
        InterstitialOver();
    }

    public virtual void ShowRewardedAd(string placement)
    {
        Log.Debug("Displaying Rewarded");
        RewardedAdWatched();
    }

    public virtual bool CheckInternetConnection()
    {
        bool connected = IsNetworkReachable();
        if (!connected)
        {
            Log.Debug("Error. Check internet connection!");
        }

        RaiseNetworkState(connected);
        return connected;
    }

    public virtual bool CheckRewardedAdLoaded(string placement) => true;

    public virtual bool CheckInterstitialAdLoaded(string placement) => true;

    /// <summary>The platform's network reachability: any reachable kind counts as connected.</summary>
    protected virtual bool IsNetworkReachable() => Reachability.IsReachable;

    // ---------------- levels, banner and interstitial rules ----------------

    public virtual void LevelLoaded(int levelIndex)
    {
        playedLevelCount++;
        currentLevel = levelIndex;
        if (levelIndex >= bannerFirstLevel && playedLevelCount >= bannerSessionLevelCount && !bannerActivated)
        {
            bannerActivated = true;
            DisplayBanner(BannerPlacement);
        }

        CheckInternetConnectionAsync(null);
    }

    public virtual bool CanRequestInterstitial()
    {
        if (interstitialExemption || noAds || currentLevel < interstitFirstLevel)
        {
            return false;
        }

        return playedLevelCount >= interstitSessionLevelCount;
    }

    /// <summary>Tells the end-of-level wait that the interstitial is over (closed, failed or skipped).</summary>
    protected void InterstitialOver()
    {
        var states = Singleton<GameStatesController>.I;
        if (states != null)
        {
            states.interstitialPast = true;
        }
    }

    /// <summary>No interstitial for <see cref="interstitialCooldown"/> seconds of game time; a new call restarts the full wait.</summary>
    public void StartInterstitialCooldown()
    {
        if (interstitialExcemptionRoutine != null)
        {
            StopRoutine(interstitialExcemptionRoutine);
        }

        interstitialExemption = true;
        interstitialExcemptionRoutine = StartRoutine(CooldownRoutine());
    }

    private IEnumerator CooldownRoutine()
    {
        yield return new WaitSeconds(interstitialCooldown);
        interstitialExemption = false;
        interstitialExcemptionRoutine = null;
    }

    // ---------------- rewarded protocol ----------------

    /// <summary>
    /// Makes <paramref name="listener"/> the one that hears the next outcome. A different listener that was
    /// still waiting is told FAIL first, so its wait ends instead of lasting for ever.
    /// </summary>
    public void SetAdCompletedListener(IAdCompleted? listener)
    {
        var old = onAddCompleteListener;
        onAddCompleteListener = listener;
        if (old != null && !ReferenceEquals(old, listener))
        {
            Notify(old, AdCompleteStatus.FAIL);
        }
    }

    public void RewardedAdWatched() => Report(AdCompleteStatus.SUCCESS);

    public void RewardedShowError() => Report(AdCompleteStatus.FAIL);

    public void RewardedClosed() => Report(AdCompleteStatus.ESCAPE);

    private void Report(AdCompleteStatus status)
    {
        var listener = onAddCompleteListener;
        if (listener == null)
        {
            return;
        }

        // Cleared first: a listener that registers again from inside its handler keeps its place.
        onAddCompleteListener = null;
        Notify(listener, status);
    }

    private static void Notify(IAdCompleted listener, AdCompleteStatus status)
    {
        // A listener whose object went with its scene hears nothing: its scene is gone.
        if (listener is Component { IsDestroyed: true })
        {
            return;
        }

        try
        {
            listener.OnAdComplete(status);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "AdManagerBase rewarded listener");
        }
    }

    // ---------------- connectivity ----------------

    /// <summary>
    /// Measures connectivity at the end of this frame and answers <paramref name="callback"/>. A measurement
    /// already in flight is replaced, but its callers are answered by the new one.
    /// </summary>
    public void CheckInternetConnectionAsync(Action<bool>? callback)
    {
        if (checkInternetConnecitionAsyncRoutine != null)
        {
            StopRoutine(checkInternetConnecitionAsyncRoutine);
            checkInternetConnecitionAsyncRoutine = null;
        }

        if (callback != null)
        {
            _pendingConnectionCallbacks.Add(callback);
        }

        // The kept step once no routine will advance it again: it has answered, or its routine was stopped.
        var step = _measureStep is { } kept && (kept.Idle || _measureHandle is not { IsRunning: true }) ? kept : _measureStep = new MeasureStep(this);
        checkInternetConnecitionAsyncRoutine = _measureHandle = StartRoutine(step.Begin(), _measureHandle);
    }

    /// <summary>Starts a connectivity check whose answer a routine can wait for (yield until it is answered).</summary>
    public ConnectionAnswer AskConnection()
    {
        var answer = new ConnectionAnswer();
        CheckInternetConnectionAsync(answer.Answer);
        return answer;
    }

    // At the end of the frame that asked: measures, answers every caller waiting, caches and broadcasts.
    private void AnswerConnection()
    {
        bool connected = IsNetworkReachable();
        if (!connected)
        {
            Log.Debug("Error. Check internet connection!");
        }

        checkInternetConnecitionAsyncRoutine = null;
        var callers = _pendingConnectionCallbacks;
        _pendingConnectionCallbacks = _answeredConnectionCallbacks;
        for (int k = 0; k < callers.Count; k++)
        {
            try
            {
                callers[k](connected);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "AdManagerBase connectivity callback");
            }
        }

        callers.Clear();
        _answeredConnectionCallbacks = callers;

        cachedConnectionState = connected;
        cacheTime = Now();
        connectionCached = true;
        RaiseNetworkState(connected);
    }

    /// <summary>Broadcasts a fresh cached state, or measures when the cache is stale.</summary>
    public void CheckInternetConnectionCached()
    {
        if (checkInternetConnecitionAsyncRoutine == null)
        {
            if (Now() - cacheTime < internetCacheCooldown)
            {
                RaiseNetworkState(cachedConnectionState);
            }
            else
            {
                CheckInternetConnectionAsync(static _ => { });
            }
        }
        else if (connectionCached)
        {
            RaiseNetworkState(cachedConnectionState);
        }
    }

    /// <summary>Refreshes the cache every <see cref="internetCacheCooldown"/> seconds while <see cref="checkConnectionRegularly"/> holds.</summary>
    public IEnumerator CheckInternetConnectionRegularly()
    {
        while (checkConnectionRegularly)
        {
            var wait = _regularWait ??= new WaitSeconds(0f);
            wait.Seconds = internetCacheCooldown;
            yield return wait;
            CheckInternetConnectionCached();
        }
    }

    /// <summary>Starts the regular refresh once (a service-backed wrapper calls this when it starts).</summary>
    protected void StartRegularConnectionCheck()
    {
        _regularRoutine ??= StartRoutine(CheckInternetConnectionRegularly());
    }

    private static double Now() => EngineRuntime.Current?.Clock.UnscaledTimeAsDouble ?? 0.0;

    // Subscribers one by one: one that throws does not keep the others from hearing the result.
    private static void RaiseNetworkState(bool connected)
    {
        var handlers = networkListeners.Value;
        if (handlers == null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(connected);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "AdManagerBase.networkStateBroadcaster");
            }
        }
    }

    // ---------------- ad suppression ----------------

    public void ToggleNoAds(bool newState)
    {
        noAds = newState;
        if (newState)
        {
            HideBanner(BannerPlacement);
        }
    }

    public void ToggleNoAds() => noAds = !noAds;

    // The measurement as a routine: the end of the frame, then the answer. Kept by the manager and begun
    // again for each measurement; idle once it has answered or before its first start.
    private sealed class MeasureStep(AdManagerBase owner) : IEnumerator
    {
        private const int Waiting = 0;
        private const int Answering = 1;
        private const int Over = 2;

        private int _state = Over;

        public bool Idle => _state == Over;

        public object? Current => _state == Answering ? Wait.EndOfFrame : null;

        public MeasureStep Begin()
        {
            _state = Waiting;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case Waiting:
                    _state = Answering;
                    return true;
                case Answering:
                    // Over before the answer: a caller it answers may begin it again in a new routine.
                    _state = Over;
                    owner.AnswerConnection();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
