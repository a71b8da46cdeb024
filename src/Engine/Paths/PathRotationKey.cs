using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// One key of a follower's rotation modifier: blends the follower's rotation toward a look at
/// <see cref="Target"/> (when <see cref="UseTarget"/> and the target exists) or toward an Euler
/// offset of its own, by <see cref="Blend"/> (0: no effect, 1: fully).
/// </summary>
public sealed class PathRotationKey
{
    private float _blend;

    public Transform? Target { get; set; }

    public bool UseTarget { get; set; }

    /// <summary>Weight 0..1; 0 (no effect) until set.</summary>
    public float Blend
    {
        get => _blend;
        set => _blend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Euler offset (degrees, about the follower's own axes) used when no target is looked at.</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>The rotation after this key, for a follower at <paramref name="position"/> rotated <paramref name="rotation"/>.</summary>
    public Quaternion Apply(Quaternion rotation, Vector3 position)
    {
        float w = _blend;
        if (w <= 0f)
        {
            return rotation;
        }

        Quaternion goal;
        if (UseTarget && EngineObject.IsAlive(Target))
        {
            var dir = Target!.Position - position;
            if (dir.LengthSquared() < 1e-10f)
            {
                return rotation;
            }

            goal = Rotations.LookRotation(dir, Vector3.UnitY);
        }
        else
        {
            if (Rotation == Vector3.Zero)
            {
                return rotation;
            }

            goal = rotation * Rotations.Euler(Rotation);
        }

        return w >= 1f ? goal : Rotations.SlerpUnclamped(rotation, goal, w);
    }
}
