namespace Fletchline.Engine;

/// <summary>Which characters stand in for the not yet typed part of a text tween.</summary>
public enum ScrambleMode
{
    /// <summary>No stand-ins: the part not yet typed shows the text as it was.</summary>
    None = 0,
    All = 1,
    Uppercase = 2,
    Lowercase = 3,
    Numerals = 4,

    /// <summary>The tween's own set of characters.</summary>
    Custom = 5,
}
