namespace Fletchline.Engine;

/// <summary>How a <see cref="Gradient"/> fills the space between keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Steps: each key's value holds from just after the previous key up to and including its own time.</summary>
    Fixed = 1,
}
