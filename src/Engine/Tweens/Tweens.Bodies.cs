using System.Numerics;

namespace Fletchline.Engine;

public static partial class Tweens
{
    /// <summary>
    /// Moves a rigid body to a world position through its move call, advanced in the physics step
    /// (so a kinematic body pushes what it meets); the target is the body.
    /// </summary>
    public static Vector3Tween Move(RigidBody body, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Register(new Vector3Tween(() => body.Position, body.MovePosition, endValue, duration), body)
            .SetUpdate(TweenUpdate.Physics)
            .SetSnapping(snapping);
    }

    /// <summary>Turns a rigid body toward Euler angles through its rotate call, advanced in the physics step.</summary>
    public static RotationTween Rotate(RigidBody body, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Register(new RotationTween(new TweenAccess<Quaternion>(() => body.Rotation, body.MoveRotation), endEuler, duration, mode), body)
            .SetUpdate(TweenUpdate.Physics);
    }
}
