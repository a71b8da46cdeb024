namespace Fletchline.Engine;

/// <summary>Base of drawn interface elements: a tint and whether it takes pointer presses.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Presses on this element go to the interface and never become a finger on the game.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button whose pressed and disabled looks tint this graphic, if any.</summary>
    internal UiButton? TintingButton { get; set; }

    internal UiSlider? TintingSlider { get; set; }

    /// <summary>The colour drawn: <see cref="Color"/> times the look of the button or slider it shows.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintingButton is { } b && b.IsActiveAndEnabled)
            {
                c *= b.CurrentTint;
            }
            else if (TintingSlider is { } s && s.IsActiveAndEnabled && !s.Interactable)
            {
                c *= s.DisabledColor;
            }

            return c;
        }
    }
}
