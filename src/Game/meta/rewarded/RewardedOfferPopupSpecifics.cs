using Fletchline.Engine;

/// <summary>What one kind of start-of-level offer checks before it is offered and grants once watched.</summary>
public class RewardedOfferPopupSpecifics : Component
{
    /// <summary>Whether the offer may come now (and sets up the popup's images for it).</summary>
    public virtual bool CheckConditions() => true;

    public virtual void OnRewardGranted()
    {
    }

    /// <summary>Shows only the entry at <paramref name="index"/> of <paramref name="images"/>; false when the array has no such entry.</summary>
    protected bool ShowOnly(SceneObject?[] images, int index, string what)
    {
        if (index < 0 || index >= images.Length)
        {
            Log.Once("offer-images-" + Name + "-" + what, LogLevel.Warning, $"Offer '{Name}': {what} has {images.Length} images, none for {index}; the offer is skipped");
            return false;
        }

        for (int k = 0; k < images.Length; k++)
        {
            images[k]?.SetActive(k == index);
        }

        return true;
    }
}
