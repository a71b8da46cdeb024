namespace Fletchline.Engine;

/// <summary>A stretch of plain text that shares one style in a parsed rich text.</summary>
public readonly record struct RichTextRun(int Start, int Length, bool HasColor, Color Color, float Size, bool Bold)
{
    /// <summary>The run's size given the element's base size (<see cref="Size"/> 0 means the base size, below 0 a share of it).</summary>
    public float SizeOr(float baseSize) => Size > 0f ? Size : Size < 0f ? -Size * baseSize : baseSize;

    /// <summary>The run's colour given the element's colour: a tag's colour keeps the element's alpha.</summary>
    public Color ColorOr(Color baseColor) => HasColor ? new Color(Color.R, Color.G, Color.B, Color.A * baseColor.A) : baseColor;
}
