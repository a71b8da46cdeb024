using System.Numerics;

namespace Fletchline.Engine;

/// <summary>A point of a path with its frame: forward along the path, up (world up kept where it can be) and right.</summary>
public readonly record struct PathSample(double Fraction, Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Right)
{
    /// <summary>The rotation that looks along <see cref="Forward"/> with <see cref="Up"/> up.</summary>
    public Quaternion Rotation => Rotations.LookRotation(Forward, Up);
}
