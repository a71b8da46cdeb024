using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Shows whether a rewarded button's video is ready, still loading, or out of reach for lack of a
/// network; while it is ready, an optional object bumps.
/// </summary>
public class RewardedButtonStateBehaviour : Component
{
    public const float PollSeconds = 2f;

    public SceneObject? adReadyObject;
    public SceneObject? adLoadingObject;
    public SceneObject? offlineObject;
    public string placementName = "default";
    public bool bumpOnAdReady;
    public Transform? bumpObject;

    [NonContent]
    public bool currentState = true;

    [NonContent]
    public bool initialized;

    [NonContent]
    public bool isBumping;

    [NonContent]
    public Vector3 buttonScale0 = Vector3.One;

    private Routine? _polling;
    private Tween? _bump;
    private bool _subscribed;

    // The polling's step and the handle it last ran in, made with the button and used again by every
    // network state the game hears (one comes with every connection check, each half minute of play).
    private PollStep? _pollStep;
    private Routine? _pollHandle;

    // Two bumps take turns, each played again in place of a new one: the bump just stopped is still in
    // the tweens' loop in the frame that starts the next.
    private readonly PunchTween?[] _bumps = new PunchTween?[2];
    private int _nextBump;

    protected override void OnCreate()
    {
        _pollStep = new PollStep(this);
        _pollHandle = PrepareRoutine();
        if (bumpOnAdReady && bumpObject != null)
        {
            _bumps[0] = Tweens.Spare(Tweens.PunchScale(bumpObject, Vector3.Zero, 0f, 0, 1f));
            _bumps[1] = Tweens.Spare(Tweens.PunchScale(bumpObject, Vector3.Zero, 0f, 0, 1f));
        }

        if (bumpObject != null)
        {
            buttonScale0 = bumpObject.LocalScale;
        }
    }

    protected override void OnEnable()
    {
        if (!initialized)
        {
            Initialize();
        }

        AdManagerBase.Instance?.CheckInternetConnectionCached();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            AdManagerBase.networkStateBroadcaster -= NetworkStateUpdate;
            _subscribed = false;
        }

        _bump?.Kill();
    }

    public void Initialize()
    {
        if (AdManagerBase.Instance == null)
        {
            NetworkStateUpdate(true);
            return;
        }

        if (!_subscribed)
        {
            AdManagerBase.networkStateBroadcaster += NetworkStateUpdate;
            _subscribed = true;
        }

        initialized = true;
    }

    public void NetworkStateUpdate(bool connected)
    {
        if (IsDestroyed)
        {
            return;
        }

        currentState = connected;
        if (!connected)
        {
            StopPolling();
            ResetBump();
            adReadyObject?.SetActive(false);
            adLoadingObject?.SetActive(false);
            offlineObject?.SetActive(true);
            return;
        }

        offlineObject?.SetActive(false);
        StopPolling();
        if (SceneObject.ActiveInHierarchy)
        {
            _polling = _pollHandle = StartRoutine((_pollStep ??= new PollStep(this)).Begin(), _pollHandle);
        }
    }

    // One poll: true once the video is loaded (the button then shows ready and bumps), else it shows loading.
    private bool Poll()
    {
        var ads = AdManagerBase.Instance;
        if (ads == null || ads.CheckRewardedAdLoaded(placementName))
        {
            adReadyObject?.SetActive(true);
            adLoadingObject?.SetActive(false);
            ResetBump();
            StartBump();
            return true;
        }

        ResetBump();
        adLoadingObject?.SetActive(true);
        adReadyObject?.SetActive(false);
        return false;
    }

    // The bump starts and stops only with bumpOnAdReady and an object to bump.
    private void StartBump()
    {
        if (!bumpOnAdReady || bumpObject == null)
        {
            return;
        }

        int turn = _nextBump;
        _nextBump ^= 1;
        var bump = Tweens.PunchScale(bumpObject, new Vector3(0.08f), 0.8f, 1, 1f, _bumps[turn]);
        _bumps[turn] = bump;
        _bump = bump.SetLoops(-1);
        isBumping = true;
    }

    private void ResetBump()
    {
        if (!bumpOnAdReady || !isBumping || bumpObject == null)
        {
            return;
        }

        _bump?.Kill();
        _bump = null;
        bumpObject.LocalScale = buttonScale0;
        isBumping = false;
    }

    private void StopPolling()
    {
        if (_polling != null)
        {
            StopRoutine(_polling);
            _polling = null;
        }
    }

    // Polls every PollSeconds until the video is loaded, then waits one more period and ends. Stopped
    // polling is never advanced again, so the next start begins the same step anew.
    private sealed class PollStep(RewardedButtonStateBehaviour owner) : IEnumerator
    {
        private const int Polling = 0;
        private const int Ready = 1;
        private const int Over = 2;

        private readonly WaitSeconds _wait = new(PollSeconds);
        private int _state = Over;

        public object? Current => _state == Over ? null : _wait;

        public PollStep Begin()
        {
            _state = Polling;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case Polling:
                    if (owner.Poll())
                    {
                        _state = Ready;
                    }

                    _wait.Seconds = PollSeconds;
                    return true;
                case Ready:
                    _state = Over;
                    owner._polling = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
