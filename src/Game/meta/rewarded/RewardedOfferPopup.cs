/*
 * Takes an offer panel from opening to closing. Bind hands the video button its success and
 * failure callbacks and must succeed before the popup can be offered; repeated calls are harmless.
 * A watched video comes back through OnRewardTaken, which starts a routine that has the specifics
 * grant the reward and then hides the panel. A failed watch shows a toast and hides it, and the
 * close button only hides it.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A start-of-level offer's panel: a rewarded-video button that grants the offer, a close button and a
/// dimmed background. The offer's own condition and reward live in its specifics.
/// </summary>
public class RewardedOfferPopup : Component
{
    public const string WatchFailedMessage = "观看失败";

    public SceneObject? panelObject;
    public GenericRewardedButton? rewardedButton;
    public UiButton? closeButton;
    public RewardedOfferPopupSpecifics? rewardedOfferPopupSpecifics;
    public CanvasGroup? backgroundCanvasGroup;

    private Routine? _rewardStep;
    private bool _bound;

    protected override void OnStart() => Bind();

    /// <summary>Wires the buttons (once); a popup without its video button is named once and never offers.</summary>
    public bool Bind()
    {
        if (rewardedButton == null)
        {
            Log.Once("offer-popup-no-button-" + Name, LogLevel.Warning, $"Offer popup '{Name}' has no rewarded button; it is never offered");
            return false;
        }

        if (_bound)
        {
            return true;
        }

        // Set before the wiring, since OnStart, ShowPopup and the manager's choice can each call
        // Bind, and a second pass would add HidePopup to Clicked again.
        _bound = true;
        rewardedButton.successAction = OnRewardTaken;
        rewardedButton.watchFailAction = OnWatchFailed;
        if (closeButton != null)
        {
            closeButton.Clicked += HidePopup;
        }

        return true;
    }

    public bool CheckConditions() => rewardedOfferPopupSpecifics == null || rewardedOfferPopupSpecifics.CheckConditions();

    public void ShowPopup()
    {
        Bind();
        SceneObject.SetActive(true);
        panelObject?.SetActive(true);
        if (backgroundCanvasGroup != null)
        {
            backgroundCanvasGroup.SceneObject.SetActive(true);
            backgroundCanvasGroup.Alpha = 0f;
            Tweens.Fade(backgroundCanvasGroup, 1f, 1f);
        }

        if (panelObject != null && panelObject.Transform.ChildCount > 0)
        {
            var first = panelObject.Transform.GetChild(0);
            var rest = first.LocalScale;
            // The resting scale is read first because the tween grows back to it: a child at scale
            // 2 starts at 0.2 and ends at 2.
            first.LocalScale = rest * 0.1f;
            Tweens.Scale(first, rest, 1f).SetEase(Ease.OutBack);
        }
    }

    public void HidePopup()
    {
        backgroundCanvasGroup?.SceneObject.SetActive(false);
        panelObject?.SetActive(false);
    }

    public void OnRewardTaken()
    {
        // A second success before the pending step has run replaces that step, so the two grant
        // one reward.
        if (_rewardStep != null)
        {
            StopRoutine(_rewardStep);
        }

        _rewardStep = StartRoutine(RewardStep());
    }

    public void OnWatchFailed()
    {
        CanvasMessageText.instance?.CreateText(WatchFailedMessage, GenericRewardedButton.ToastSeconds);
        HidePopup();
    }

    private IEnumerator RewardStep()
    {
        yield return null;
        // Cleared once the wait is over, so a later success does not try to stop a step that has
        // already gone on to grant.
        _rewardStep = null;
        rewardedOfferPopupSpecifics?.OnRewardGranted();
        HidePopup();
    }
}
