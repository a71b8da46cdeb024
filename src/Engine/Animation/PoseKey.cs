using System.Numerics;

namespace Fletchline.Engine;

/// <summary>One key of a <see cref="PoseTrack"/>: offsets from the target's rest pose at a time.</summary>
public sealed class PoseKey
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; set; }

    /// <summary>Added to the rest local position.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Euler degrees turned after the rest local rotation.</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>Multiplies the rest local scale per axis.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;
}
