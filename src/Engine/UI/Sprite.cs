namespace Fletchline.Engine;

/// <summary>A 2D picture by name: an image file under content, or a shape the host draws (rounded box, circle...).</summary>
public sealed class Sprite : Asset
{
    /// <summary>Image file relative to the content folder, or empty for a drawn shape.</summary>
    public string File { get; set; } = "";

    /// <summary>Shape drawn when there is no file: "RoundedBox", "Box", "Circle", "Star", "Arrow", "Triangle".</summary>
    public string Shape { get; set; } = "RoundedBox";

    /// <summary>Multiplies the colour of every image that shows this sprite (a greyed "not ready" look of a button).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius of a rounded box in reference units (clamped to half the shorter side).</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>The stand-in for a sprite that content names and no resource defines: a shape guessed from its name.</summary>
    public static Sprite Placeholder(string name) => new() { Name = name, IsPlaceholder = true, Shape = GuessShape(name) };

    /// <summary>"Circle" for names of round things, "Star" and "Arrow" for theirs, else "RoundedBox".</summary>
    public static string GuessShape(string name)
    {
        if (name.Contains("circle", StringComparison.OrdinalIgnoreCase) || name.Contains("round", StringComparison.OrdinalIgnoreCase) || name.Contains("dot", StringComparison.OrdinalIgnoreCase))
        {
            return "Circle";
        }

        if (name.Contains("star", StringComparison.OrdinalIgnoreCase))
        {
            return "Star";
        }

        return name.Contains("arrow", StringComparison.OrdinalIgnoreCase) ? "Arrow" : "RoundedBox";
    }
}
