/*
 * Offers a higher starting bow while the saved index is at least 0 and below maxBaseBowLevel: with
 * 4, indexes 0 to 3 pass. The check also sets up both picture rows with the index before the
 * upgrade, and the grant raises it and opens the panel.
 */
using Fletchline.Engine;

/// <summary>The bow offer: the bow every level starts from rises by one.</summary>
public class MinBowUpgradeRewardedOfferSpecifics : RewardedOfferPopupSpecifics
{
    public int maxBaseBowLevel = 4;
    public SceneObject?[] bowImages = Array.Empty<SceneObject?>();
    public SceneObject? postUpgradePanel;
    public SceneObject?[] postUpgradeBowImages = Array.Empty<SceneObject?>();

    public override bool CheckConditions()
    {
        int i = Prefs.GetInt(MergeGunController.BaseGunIndexKey, 0);
        if (i < 0 || i >= maxBaseBowLevel)
        {
            return false;
        }

        // An empty array skips the pictures; one that ShowOnly rejects withdraws the offer.
        if (bowImages.Length > 0 && !ShowOnly(bowImages, i, nameof(bowImages)))
        {
            return false;
        }

        if (postUpgradePanel != null && postUpgradeBowImages.Length > 0 && !ShowOnly(postUpgradeBowImages, i, nameof(postUpgradeBowImages)))
        {
            return false;
        }

        return true;
    }

    public override void OnRewardGranted()
    {
        Singleton<MergeGunController>.I?.IncreaseBaseGunIndex();
        postUpgradePanel?.SetActive(true);
    }
}
