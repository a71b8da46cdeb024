namespace Fletchline.Engine;

/// <summary>How a rotation tween reads its Euler end value.</summary>
public enum RotateMode
{
    /// <summary>Turns to the end rotation the shortest way (never more than 180 degrees).</summary>
    Fast = 0,

    /// <summary>Blends the Euler angles themselves, so 0 to 720 on an axis turns twice.</summary>
    FastBeyond360 = 1,

    /// <summary>Adds the angles as a turn about the world axes on top of the start rotation.</summary>
    WorldAxisAdd = 2,

    /// <summary>Adds the angles as a turn about the object's own axes on top of the start rotation.</summary>
    LocalAxisAdd = 3,
}
