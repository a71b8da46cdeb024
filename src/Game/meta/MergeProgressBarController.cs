using Fletchline.Engine;

/// <summary>The bow progress bar of the merge screen: a fill mapped into [minValue, maxValue].</summary>
public class MergeProgressBarController : Singleton<MergeProgressBarController>
{
    public UiImage? fillImage;
    public float minValue = 0.28f;
    public float maxValue = 1f;

    public void UpdateProgressBar(int currentLevel, float currentFill)
    {
        if (fillImage == null)
        {
            return;
        }

        float f = float.IsNaN(currentFill) ? 0f : Math.Clamp(currentFill, 0f, 1f);
        fillImage.FillAmount = minValue + f * (maxValue - minValue);
    }
}
