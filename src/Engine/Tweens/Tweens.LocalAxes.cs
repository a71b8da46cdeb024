namespace Fletchline.Engine;

public static partial class Tweens
{
    /// <summary>As <see cref="LocalMoveY(Transform, float, float, bool)"/>, made in a spare as <see cref="Move(Transform, System.Numerics.Vector3, float, bool, Vector3Tween?)"/> is.</summary>
    public static FloatTween LocalMoveY(Transform transform, float endValue, float duration, bool snapping, FloatTween? spare) => MoveAxis(transform, 1, true, endValue, duration, snapping, spare);
}
