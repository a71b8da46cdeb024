using System.Collections;
using Fletchline.Engine;

/// <summary>
/// The rewarded-video button of every offer. A click runs one fixed sequence: the owner's pre-click
/// callback, the click sound, a connectivity check, a loaded check, the video through the advertising
/// wrapper, and then exactly one outcome callback: success, show failure (offline, not loaded) or watch
/// failure (failed or closed early). Owners plug their behaviour into the four callbacks.
/// </summary>
public class GenericRewardedButton : Component, IAdCompleted
{
    public const string NetworkNotFoundMessage = "Network Not Found!";
    public const string AdNotLoadedMessage = "Ad not loaded!";
    public const float ToastSeconds = 2f;

    public UiButton? button;
    public UiButton? continueWithoutWatchButton;
    public RewardedButtonStateBehaviour? stateBehaviour;
    public float postClickDelay = 0.1f;
    public float postAdDelay = 0.02f;
    public string? placementName;

    [NonContent]
    public CustomDelegate? preAction;

    [NonContent]
    public CustomDelegate? successAction;

    [NonContent]
    public CustomDelegate? showFailAction;

    [NonContent]
    public CustomDelegate? watchFailAction;

    [NonContent]
    public bool canContinue;

    [NonContent]
    public bool rewardGained;

    private Routine? _sequence;
    private bool _bound;

    /// <summary>True while a click sequence runs (its video included).</summary>
    public bool IsRunning => _sequence != null;

    protected override void OnStart()
    {
        if (!_bound && button != null)
        {
            _bound = true;
            button.Clicked += OnClickRewarded;
        }

        SyncPlacement();
    }

    // A sequence stopped with its object (a panel hidden under it) must not block every later click.
    protected override void OnDisable() => _sequence = null;

    /// <summary>Starts the click sequence unless one is running.</summary>
    public void OnClickRewarded()
    {
        if (_sequence != null || !IsActiveAndEnabled)
        {
            return;
        }

        _sequence = StartRoutine(Sequence());
    }

    public void OnAdComplete(AdCompleteStatus status)
    {
        canContinue = true;
        rewardGained = status == AdCompleteStatus.SUCCESS;
    }

    private void SyncPlacement()
    {
        if (stateBehaviour == null)
        {
            return;
        }

        if (placementName != null)
        {
            stateBehaviour.placementName = placementName;
        }
        else
        {
            placementName = stateBehaviour.placementName;
        }
    }

    private IEnumerator Sequence()
    {
        Run(preAction, "preAction");
        Click();
        yield return new WaitSeconds(postClickDelay);

        var ads = AdManagerBase.Instance;
        if (ads == null)
        {
            rewardGained = true;
            canContinue = true;
        }
        else
        {
            Click();
            var connection = ads.AskConnection();
            while (!connection.Answered)
            {
                yield return null;
            }

            string placement = placementName ?? string.Empty;
            if (!connection.Online || !ads.CheckRewardedAdLoaded(placement))
            {
                CanvasMessageText.instance?.CreateText(connection.Online ? AdNotLoadedMessage : NetworkNotFoundMessage, ToastSeconds);
                _sequence = null;
                Run(showFailAction, "showFailAction");
                yield break;
            }

            canContinue = false;
            rewardGained = false;
            ads.SetAdCompletedListener(this);
            ads.ShowRewardedAd(placement);
            while (!canContinue)
            {
                yield return null;
            }
        }

        if (rewardGained)
        {
            continueWithoutWatchButton?.SceneObject.SetActive(false);
            yield return new WaitSeconds(postAdDelay);
            _sequence = null;
            Run(successAction, "successAction");
        }
        else
        {
            _sequence = null;
            Run(watchFailAction, "watchFailAction");
        }
    }

    private static void Click() => SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.Click2, 1f);

    private void Run(CustomDelegate? action, string which)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"GenericRewardedButton '{Name}' {which}");
        }
    }
}
