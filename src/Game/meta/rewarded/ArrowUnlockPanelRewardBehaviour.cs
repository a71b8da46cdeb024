/*
 * Hooks the rewarded button at start, so that a watched video leads to GiveRewards and then
 * OnClose, and a failed or abandoned one to a toast and OnClose; an ad that could not be shown
 * leaves the panel open.
 */
using System.Collections;
using Fletchline.Engine;

/// <summary>The new-arrow-tier panel's video: a watched one pays the tier's reward, then the panel closes.</summary>
public class ArrowUnlockPanelRewardBehaviour : Component
{
    public GenericRewardedButton? rewardedButton;
    public ArrowUnlockPanel? arrowUnlockPanel;

    protected override void OnStart()
    {
        if (rewardedButton == null)
        {
            Log.Warning($"'{Name}' has no rewarded button; the new tier's reward cannot be watched for");
            return;
        }

        rewardedButton.successAction = () => StartRoutine(Reward());
        rewardedButton.watchFailAction = () =>
        {
            CanvasMessageText.instance?.CreateText(RewardedOfferPopup.WatchFailedMessage, GenericRewardedButton.ToastSeconds);
            arrowUnlockPanel?.OnClose();
        };
    }

    private IEnumerator Reward()
    {
        // The payout waits one frame, so the button's callback has returned before the panel
        // closes.
        yield return null;
        ArrowUnlockRewardManager.Instance?.GiveRewards();
        arrowUnlockPanel?.OnClose();
    }
}
