using System.Globalization;
using Fletchline.Engine;

/// <summary>One cell of the end-of-level money multiplier: its multiplier, its "x" label and its highlight.</summary>
public class MoneyMultiplierRewardPart : Component
{
    public float rewardAmount = 1f;
    public UiText? rewardText;

    [NonContent]
    public UiImage? selectedImage;

    /// <summary>The cell's label: "x" followed by its multiplier.</summary>
    public static string Label(float amount) => "x" + amount.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        if (rewardText != null)
        {
            rewardText.Text = Label(rewardAmount);
        }
    }

    protected override void OnStart() => selectedImage ??= GetComponent<UiImage>();

    // The panel may select a cell before the cell's own start step.
    public void Activate()
    {
        selectedImage ??= GetComponent<UiImage>();
        if (selectedImage != null)
        {
            selectedImage.Enabled = true;
        }
    }

    public void Inactivate()
    {
        selectedImage ??= GetComponent<UiImage>();
        if (selectedImage != null)
        {
            selectedImage.Enabled = false;
        }
    }
}
