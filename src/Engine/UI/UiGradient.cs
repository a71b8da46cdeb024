namespace Fletchline.Engine;

/// <summary>
/// A two-colour gradient over the image on the same object, multiplied into its colour. Switch it
/// with <see cref="Component.Enabled"/>; colour changes show on the next drawn frame.
/// </summary>
public sealed class UiGradient : Component
{
    /// <summary>Top colour (vertical) or left colour (horizontal).</summary>
    public Color Color1 { get; set; } = Color.White;

    /// <summary>Bottom colour (vertical) or right colour (horizontal).</summary>
    public Color Color2 { get; set; } = Color.Black;

    public UiGradientDirection Direction { get; set; } = UiGradientDirection.Vertical;

    /// <summary>The gradient's colour at a point of the rectangle (u, v in 0..1 from the bottom-left).</summary>
    public Color Evaluate(float u, float v)
    {
        float t = Direction == UiGradientDirection.Vertical ? 1f - v : u;
        t = System.Math.Clamp(t, 0f, 1f);
        return Color1 + ((Color2 - Color1) * t);
    }
}
