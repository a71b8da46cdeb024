using Fletchline.Engine;

/// <summary>A text that shows one wallet counter.</summary>
public sealed class CurrencyTextObject : Component
{
    public UiText? currencyText;

    private int shownValue;
    private string? shownText;

    public void SetText(int value)
    {
        if (currencyText == null)
        {
            return;
        }

        // A counter counting up sets the same value for many frames: its text is made only when it changes.
        if (value != shownValue || shownText is null || !ReferenceEquals(currencyText.Text, shownText))
        {
            shownValue = value;
            shownText = NumberText.Of(value);
            currencyText.Text = shownText;
        }

        currencyText.ForceMeshUpdate();
    }
}
