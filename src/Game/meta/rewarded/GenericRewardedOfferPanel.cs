/*
 * Binds both buttons at start; a watched video ends in GiveRewards and then Close, a failed one in
 * a toast and Close, while an ad that could not be shown leaves the panel open.
 */
using System.Collections;
using Fletchline.Engine;

/// <summary>A panel the scene shows with a rewarded video for the new tier's reward and its own close button.</summary>
public class GenericRewardedOfferPanel : Component
{
    public SceneObject? panelObject;
    public GenericRewardedButton? rewardedButton;
    public UiButton? closeButton;

    protected override void OnStart()
    {
        if (closeButton != null)
        {
            closeButton.Clicked += Close;
        }

        // The close button is bound before this check, so the panel can still be dismissed without
        // a video button.
        if (rewardedButton == null)
        {
            return;
        }

        rewardedButton.successAction = () => StartRoutine(Reward());
        rewardedButton.watchFailAction = () =>
        {
            CanvasMessageText.instance?.CreateText(RewardedOfferPopup.WatchFailedMessage, GenericRewardedButton.ToastSeconds);
            Close();
        };
    }

    public void Close() => (panelObject ?? SceneObject).SetActive(false);

    private IEnumerator Reward()
    {
        yield return null;
        ArrowUnlockRewardManager.Instance?.GiveRewards();
        Close();
    }
}
