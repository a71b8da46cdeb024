using System.Numerics;
using Fletchline.Engine;

/// <summary>Raises (or lowers) a wall to its target local position when the runner comes through.</summary>
public class TriggerMoveYWall : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;
    public Transform? wall;
    public Vector3 wallLocalTargetPos;
    public float duration = 0.7f;
    public AnimationCurve? curve;

    private Vector3Tween? move;

    // The wall's move is made with the level, not when the runner comes through.
    protected override void OnCreate()
    {
        if (wall != null)
        {
            move = Tweens.Spare(Tweens.LocalMove(wall, wallLocalTargetPos, duration));
        }
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        didActivate = true;
        if (wall == null)
        {
            Log.Once("movewall-none:" + InstanceId, LogLevel.Warning, $"wall trigger '{Name}' has no wall");
            return;
        }

        // Advanced with the physics so the wall's collider moves in step with the bodies it meets.
        move = Tweens.LocalMove(wall, wallLocalTargetPos, duration, false, move)
            .SetEase(curve)
            .SetUpdate(TweenUpdate.Physics);
    }
}
