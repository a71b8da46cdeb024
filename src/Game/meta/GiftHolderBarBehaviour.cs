using Fletchline.Engine;

/// <summary>The gift bar of the merge screen: one look while gifts are stored, another while none are.</summary>
public class GiftHolderBarBehaviour : Component
{
    public SceneObject?[] hasGiftGroup = Array.Empty<SceneObject?>();
    public SceneObject?[] noGiftGroup = Array.Empty<SceneObject?>();

    public void ToggleHasGift(bool hasGift)
    {
        for (int k = 0; k < hasGiftGroup.Length; k++)
        {
            hasGiftGroup[k]?.SetActive(hasGift);
        }

        for (int k = 0; k < noGiftGroup.Length; k++)
        {
            noGiftGroup[k]?.SetActive(!hasGift);
        }
    }
}
