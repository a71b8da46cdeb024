using System.Globalization;
using Fletchline.Engine;

/// <summary>A text that shows one wallet counter.</summary>
public sealed class CurrencyTextObject : Component
{
    public UiText? currencyText;

    public void SetText(int value)
    {
        if (currencyText == null)
        {
            return;
        }

        currencyText.Text = value.ToString(CultureInfo.InvariantCulture);
        currencyText.ForceMeshUpdate();
    }
}
