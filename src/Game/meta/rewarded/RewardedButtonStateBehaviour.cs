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

    protected override void OnCreate()
    {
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
            _polling = StartRoutine(CheckForRewardedAd());
        }
    }

    /// <summary>Polls every <see cref="PollSeconds"/> until the video is loaded; then it shows ready and bumps.</summary>
    public IEnumerator CheckForRewardedAd()
    {
        while (true)
        {
            var ads = AdManagerBase.Instance;
            if (ads == null || ads.CheckRewardedAdLoaded(placementName))
            {
                adReadyObject?.SetActive(true);
                adLoadingObject?.SetActive(false);
                ResetBump();
                StartBump();
                yield return new WaitSeconds(PollSeconds);
                _polling = null;
                yield break;
            }

            ResetBump();
            adLoadingObject?.SetActive(true);
            adReadyObject?.SetActive(false);
            yield return new WaitSeconds(PollSeconds);
        }
    }

    // The bump starts and stops only with bumpOnAdReady and an object to bump.
    private void StartBump()
    {
        if (!bumpOnAdReady || bumpObject == null)
        {
            return;
        }

        _bump = Tweens.PunchScale(bumpObject, new Vector3(0.08f), 0.8f, 1, 1f).SetLoops(-1);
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
}
