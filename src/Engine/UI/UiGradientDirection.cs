namespace Fletchline.Engine;

public enum UiGradientDirection
{
    /// <summary>First colour at the top, second at the bottom.</summary>
    Vertical = 0,

    /// <summary>First colour at the left, second at the right.</summary>
    Horizontal = 1,
}
