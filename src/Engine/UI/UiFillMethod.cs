namespace Fletchline.Engine;

/// <summary>How a filled image shows a part of itself.</summary>
public enum UiFillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A pie clockwise from the top (origin 0) or counter-clockwise (origin 1).</summary>
    Radial360 = 2,
}
