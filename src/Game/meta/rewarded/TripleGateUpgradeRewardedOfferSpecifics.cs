/*
 * Keeps the door boost as a counter in the preferences store: CheckConditions allows the offer
 * while the counter is below its maximum, and OnRewardGranted raises it by one before having the
 * level's doors upgraded.
 */
using Fletchline.Engine;

/// <summary>The door offer: the dart-charged doors start one level higher.</summary>
public class TripleGateUpgradeRewardedOfferSpecifics : RewardedOfferPopupSpecifics
{
    public const string DoorLevelBoostKey = "dart_door_level_boost";

    public int maxDoorLevelBoost = 2;
    public SceneObject?[] offerImages = Array.Empty<SceneObject?>();

    [NonContent]
    public int doorLevelBoost;

    public override bool CheckConditions()
    {
        doorLevelBoost = Prefs.GetInt(DoorLevelBoostKey, 0);
        if (doorLevelBoost < 0 || doorLevelBoost >= maxDoorLevelBoost)
        {
            return false;
        }

        // With fewer images than boost levels the last one is reused: a boost of 1 with a single
        // image shows image 0.
        return offerImages.Length == 0 || ShowOnly(offerImages, Math.Min(doorLevelBoost, offerImages.Length - 1), nameof(offerImages));
    }

    public override void OnRewardGranted()
    {
        Prefs.SetInt(DoorLevelBoostKey, MathEx.SaturatingAdd(Math.Max(0, Prefs.GetInt(DoorLevelBoostKey, 0)), 1));
        ProgressedPowerupDoorHolder.Instance?.UpgradeDoorsInLevel();
    }
}
