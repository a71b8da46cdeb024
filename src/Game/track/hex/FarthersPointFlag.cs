using Fletchline.Engine;

/// <summary>The flag that marks the best distance reached into the hex field.</summary>
public class FarthersPointFlag : Component
{
    public WorldText? distanceText;

    public void SetText(string text)
    {
        if (distanceText != null)
        {
            distanceText.Text = text;
        }
    }
}
