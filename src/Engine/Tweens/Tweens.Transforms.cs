using System.Numerics;

namespace Fletchline.Engine;

public static partial class Tweens
{
    /// <summary>World position to <paramref name="endValue"/>.</summary>
    public static Vector3Tween Move(Transform transform, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new Vector3Tween(new TweenAccess<Vector3>(transform, TransformChannels.Position), endValue, duration), transform).SetSnapping(snapping);
    }

    /// <summary>
    /// As <see cref="Move(Transform, Vector3, float, bool)"/>, made in <paramref name="spare"/> when that
    /// is a tween of the caller's own that was killed and that nothing drives any more, as
    /// <see cref="PunchScale(Transform, Vector3, float, int, float, PunchTween?)"/> does with a spare punch;
    /// any other spare is left alone and a new tween is made.
    /// </summary>
    public static Vector3Tween Move(Transform transform, Vector3 endValue, float duration, bool snapping, Vector3Tween? spare)
    {
        if (spare is null || !spare.IsSpare)
        {
            return Move(transform, endValue, duration, snapping);
        }

        ArgumentNullException.ThrowIfNull(transform);
        spare.ResetAsNew(new TweenAccess<Vector3>(transform, TransformChannels.Position), endValue, duration);
        return Register(spare, transform).SetSnapping(snapping);
    }

    public static Vector3Tween LocalMove(Transform transform, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new Vector3Tween(new TweenAccess<Vector3>(transform, TransformChannels.LocalPosition), endValue, duration), transform).SetSnapping(snapping);
    }

    /// <summary>As <see cref="LocalMove(Transform, Vector3, float, bool)"/>, made in a spare as <see cref="Move(Transform, Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static Vector3Tween LocalMove(Transform transform, Vector3 endValue, float duration, bool snapping, Vector3Tween? spare)
    {
        if (spare is null || !spare.IsSpare)
        {
            return LocalMove(transform, endValue, duration, snapping);
        }

        ArgumentNullException.ThrowIfNull(transform);
        spare.ResetAsNew(new TweenAccess<Vector3>(transform, TransformChannels.LocalPosition), endValue, duration);
        return Register(spare, transform).SetSnapping(snapping);
    }

    /// <summary>World position moved by <paramref name="offset"/> from where it is when the tween starts.</summary>
    public static Vector3Tween MoveBy(Transform transform, Vector3 offset, float duration, bool snapping = false) =>
        Move(transform, offset, duration, snapping).SetRelative();

    public static FloatTween MoveX(Transform transform, float endValue, float duration, bool snapping = false) => MoveAxis(transform, 0, false, endValue, duration, snapping);

    public static FloatTween MoveY(Transform transform, float endValue, float duration, bool snapping = false) => MoveAxis(transform, 1, false, endValue, duration, snapping);

    public static FloatTween MoveZ(Transform transform, float endValue, float duration, bool snapping = false) => MoveAxis(transform, 2, false, endValue, duration, snapping);

    public static FloatTween LocalMoveX(Transform transform, float endValue, float duration, bool snapping = false) => MoveAxis(transform, 0, true, endValue, duration, snapping);

    public static FloatTween LocalMoveY(Transform transform, float endValue, float duration, bool snapping = false) => MoveAxis(transform, 1, true, endValue, duration, snapping);

    public static FloatTween LocalMoveZ(Transform transform, float endValue, float duration, bool snapping = false) => MoveAxis(transform, 2, true, endValue, duration, snapping);

    /// <summary>As <see cref="MoveY(Transform, float, float, bool)"/>, made in a spare as <see cref="Move(Transform, Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static FloatTween MoveY(Transform transform, float endValue, float duration, bool snapping, FloatTween? spare) => MoveAxis(transform, 1, false, endValue, duration, snapping, spare);

    /// <summary>As <see cref="LocalMoveY(Transform, float, float, bool)"/>, made in a spare as <see cref="Move(Transform, Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static FloatTween LocalMoveY(Transform transform, float endValue, float duration, bool snapping, FloatTween? spare) => MoveAxis(transform, 1, true, endValue, duration, snapping, spare);

    /// <summary>As <see cref="MoveZ(Transform, float, float, bool)"/>, made in a spare as <see cref="Move(Transform, Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static FloatTween MoveZ(Transform transform, float endValue, float duration, bool snapping, FloatTween? spare) => MoveAxis(transform, 2, false, endValue, duration, snapping, spare);

    private static FloatTween MoveAxis(Transform transform, int axis, bool local, float endValue, float duration, bool snapping, FloatTween? spare = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var access = new TweenAccess<float>(transform, AxisChannel.Of(axis, local));
        if (spare is null || !spare.IsSpare)
        {
            return Register(new FloatTween(access, endValue, duration), transform).SetSnapping(snapping);
        }

        spare.ResetAsNew(access, endValue, duration);
        return Register(spare, transform).SetSnapping(snapping);
    }

    /// <summary>World rotation toward Euler angles (degrees).</summary>
    public static RotationTween Rotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new RotationTween(new TweenAccess<Quaternion>(transform, TransformChannels.Rotation), endEuler, duration, mode), transform);
    }

    /// <summary>As <see cref="Rotate(Transform, Vector3, float, RotateMode)"/>, made in a spare as <see cref="Move(Transform, Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static RotationTween Rotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode, RotationTween? spare)
    {
        if (spare is null || !spare.IsSpare)
        {
            return Rotate(transform, endEuler, duration, mode);
        }

        ArgumentNullException.ThrowIfNull(transform);
        spare.ResetAsNew(new TweenAccess<Quaternion>(transform, TransformChannels.Rotation), endEuler, duration, mode);
        return Register(spare, transform);
    }

    public static RotationTween LocalRotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new RotationTween(new TweenAccess<Quaternion>(transform, TransformChannels.LocalRotation), endEuler, duration, mode), transform);
    }

    /// <summary>As <see cref="LocalRotate(Transform, Vector3, float, RotateMode)"/>, made in a spare as <see cref="Move(Transform, Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static RotationTween LocalRotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode, RotationTween? spare)
    {
        if (spare is null || !spare.IsSpare)
        {
            return LocalRotate(transform, endEuler, duration, mode);
        }

        ArgumentNullException.ThrowIfNull(transform);
        spare.ResetAsNew(new TweenAccess<Quaternion>(transform, TransformChannels.LocalRotation), endEuler, duration, mode);
        return Register(spare, transform);
    }

    /// <summary>Turns the forward axis toward a world point (as seen from where the transform is when the tween starts).</summary>
    public static RotationTween LookAt(Transform transform, Vector3 worldPoint, float duration, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var upAxis = up ?? Vector3.UnitY;
        return Register(
            new RotationTween(
                new TweenAccess<Quaternion>(transform, TransformChannels.Rotation),
                start =>
                {
                    var dir = worldPoint - transform.Position;
                    return dir.LengthSquared() < 1e-12f ? start : Rotations.LookRotation(dir, upAxis);
                },
                duration),
            transform);
    }

    /// <summary>Local scale to a vector.</summary>
    public static Vector3Tween Scale(Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new Vector3Tween(new TweenAccess<Vector3>(transform, TransformChannels.LocalScale), endValue, duration), transform);
    }

    /// <summary>
    /// As <see cref="Scale(Transform, Vector3, float)"/>, made in <paramref name="spare"/> when that is
    /// a tween of the caller's own that was killed and that nothing drives any more, as
    /// <see cref="PunchScale(Transform, Vector3, float, int, float, PunchTween?)"/> does with a spare punch;
    /// any other spare is left alone and a new tween is made.
    /// </summary>
    public static Vector3Tween Scale(Transform transform, Vector3 endValue, float duration, Vector3Tween? spare)
    {
        if (spare is null || !spare.IsSpare)
        {
            return Scale(transform, endValue, duration);
        }

        ArgumentNullException.ThrowIfNull(transform);
        spare.ResetAsNew(new TweenAccess<Vector3>(transform, TransformChannels.LocalScale), endValue, duration);
        return Register(spare, transform);
    }

    /// <summary>Local scale to the same value on every axis.</summary>
    public static Vector3Tween Scale(Transform transform, float endValue, float duration) => Scale(transform, new Vector3(endValue), duration);

    /// <summary>Punches the local position by <paramref name="strength"/>.</summary>
    public static PunchTween PunchPosition(Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new PunchTween(new TweenAccess<Vector3>(transform, TransformChannels.LocalPosition), strength, duration, vibrato, elasticity), transform).SetSnapping(snapping);
    }

    /// <summary>Punches the local rotation by Euler degrees about the object's own axes.</summary>
    public static PunchTween PunchRotation(Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new PunchTween(new TweenAccess<Quaternion>(transform, TransformChannels.LocalRotation), strength, duration, vibrato, elasticity), transform);
    }

    public static PunchTween PunchScale(Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new PunchTween(new TweenAccess<Vector3>(transform, TransformChannels.LocalScale), strength, duration, vibrato, elasticity), transform);
    }

    /// <summary>
    /// As <see cref="PunchScale(Transform, Vector3, float, int, float)"/>, made in <paramref name="spare"/>
    /// when that is a punch of the caller's own that was killed and that nothing drives any more (out
    /// of the loop and of any sequence): it then plays exactly as a new punch would. Any other spare
    /// (none, still alive, just killed and not yet out of the loop, a rotation punch) is left alone
    /// and a new punch is made. The caller must hold no other use of the spare: a punch coin ticks
    /// make by the hundred need not be garbage each time.
    /// </summary>
    public static PunchTween PunchScale(Transform transform, Vector3 strength, float duration, int vibrato, float elasticity, PunchTween? spare)
    {
        if (spare is null || !spare.IsSpare || spare.IsRotation)
        {
            return PunchScale(transform, strength, duration, vibrato, elasticity);
        }

        ArgumentNullException.ThrowIfNull(transform);
        spare.ResetAsNew(new TweenAccess<Vector3>(transform, TransformChannels.LocalScale), strength, duration, vibrato, elasticity);
        return Register(spare, transform);
    }

    public static ShakeTween ShakePosition(Transform transform, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new ShakeTween(new TweenAccess<Vector3>(transform, TransformChannels.LocalPosition), strength, duration, vibrato, randomness, fadeOut), transform).SetSnapping(snapping);
    }

    public static ShakeTween ShakePosition(Transform transform, float strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        ShakePosition(transform, new Vector3(strength), duration, vibrato, randomness, fadeOut, snapping);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis.</summary>
    public static ShakeTween ShakeRotation(Transform transform, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new ShakeTween(new TweenAccess<Quaternion>(transform, TransformChannels.LocalRotation), strength, duration, vibrato, randomness, fadeOut), transform);
    }

    public static ShakeTween ShakeScale(Transform transform, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new ShakeTween(new TweenAccess<Vector3>(transform, TransformChannels.LocalScale), strength, duration, vibrato, randomness, fadeOut), transform);
    }

    /// <summary>Jumps the world position to <paramref name="endValue"/> in <paramref name="jumpCount"/> arcs of <paramref name="height"/>.</summary>
    public static JumpTween Jump(Transform transform, Vector3 endValue, float height, int jumpCount, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new JumpTween(new TweenAccess<Vector3>(transform, TransformChannels.Position), endValue, height, jumpCount, duration), transform).SetSnapping(snapping);
    }

    /// <summary>As <see cref="Jump(Transform, Vector3, float, int, float, bool)"/>, made in a spare as <see cref="Move(Transform, Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static JumpTween Jump(Transform transform, Vector3 endValue, float height, int jumpCount, float duration, bool snapping, JumpTween? spare)
    {
        if (spare is null || !spare.IsSpare)
        {
            return Jump(transform, endValue, height, jumpCount, duration, snapping);
        }

        ArgumentNullException.ThrowIfNull(transform);
        spare.ResetAsNew(new TweenAccess<Vector3>(transform, TransformChannels.Position), endValue, height, jumpCount, duration);
        return Register(spare, transform).SetSnapping(snapping);
    }

    public static JumpTween LocalJump(Transform transform, Vector3 endValue, float height, int jumpCount, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(new JumpTween(new TweenAccess<Vector3>(transform, TransformChannels.LocalPosition), endValue, height, jumpCount, duration), transform).SetSnapping(snapping);
    }
}
