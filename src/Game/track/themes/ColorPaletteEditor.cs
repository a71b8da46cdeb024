using Fletchline.Engine;

/// <summary>An authoring aid that names a palette and holds a colour to try; it does nothing in the game.</summary>
public class ColorPaletteEditor : Component
{
    public string paletteName = "";
    public Color testColor = Color.White;
}
