using Fletchline.Engine;

/// <summary>One authoring entry of a theme: a group and the colour it should get.</summary>
public class ColorWithPalette
{
    public GroupType groupType = GroupType.Ground;
    public Color color;
}
