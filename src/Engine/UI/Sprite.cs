namespace Fletchline.Engine;

/// <summary>A 2D picture by name: an image file under content, or a shape the host draws (rounded box, circle...).</summary>
public sealed class Sprite : Asset
{
    /// <summary>Image file relative to the content folder, or empty for a drawn shape.</summary>
    public string File { get; set; } = "";

    /// <summary>Shape drawn when there is no file: "RoundedBox", "Box", "Circle", "Star", "Arrow", "Triangle".</summary>
    public string Shape { get; set; } = "RoundedBox";

    /// <summary>Corner radius of a rounded box in reference units (clamped to half the shorter side).</summary>
    public float CornerRadius { get; set; } = 24f;
}
