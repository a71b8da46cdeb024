namespace Fletchline.Engine;

/// <summary>
/// Easing kinds. The numeric values are a stored format: authored data refers to eases by number,
/// and <see cref="Custom"/> (37) means "ease by the tween's curve".
/// </summary>
public enum Ease
{
    /// <summary>The tween system's default ease (<see cref="TweenSystem.DefaultEase"/>).</summary>
    Default = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,

    /// <summary>Swings between start and end a number of times (the ease parameter) and settles on the end.</summary>
    Flash = 32,

    /// <summary><see cref="Flash"/> with swings that get quicker toward the end.</summary>
    InFlash = 33,

    /// <summary><see cref="Flash"/> with swings that get slower toward the end.</summary>
    OutFlash = 34,

    /// <summary><see cref="Flash"/> with swings slow at both ends.</summary>
    InOutFlash = 35,

    /// <summary>Holds the start value until the very end, then jumps to the end value.</summary>
    Step = 36,

    /// <summary>Eases by the tween's authored curve.</summary>
    Custom = 37,
}
