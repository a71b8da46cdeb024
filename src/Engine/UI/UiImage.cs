namespace Fletchline.Engine;

/// <summary>An interface picture: a sprite (or a plain rectangle) tinted by its colour, optionally filled partly.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Share of the image drawn, 0..1 (when <see cref="Filled"/>).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public bool Filled { get; set; }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>0 fills from the left (bottom, or clockwise for a pie); 1 from the right (top, counter-clockwise).</summary>
    public int FillOrigin { get; set; }
}
