using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The walker of an active-ragdoll enemy: every frame it points the character at the runner's place
/// on the path while walking is on and no knock-back runs, and stops within its stopping distance
/// (a standing enemy needs <see cref="stoppingThreshold"/> times that distance before it starts again).
/// </summary>
public class UserControlAIEnemy : WalkerInput
{
    public float stoppingDistance = 0.5f;
    public float stoppingThreshold = 1.5f;
    public float moveSpeedNormal = 0.8f;

    [NonContent]
    public bool IsMoving { get; set; }

    public void StartMoving() => IsMoving = true;

    public void Die() => IsMoving = false;

    public void SetPushedBack(bool to) => State.IsKnockBack = to;

    protected override void OnUpdate()
    {
        if (!IsMoving || State.IsKnockBack)
        {
            State.Move = Vector3.Zero;
            return;
        }

        var follower = Singleton<PlayerMovementController>.I?.splineFollower;
        if (follower == null)
        {
            State.Move = Vector3.Zero;
            return;
        }

        var target = follower.Transform.Position;
        State.Move = WalkToward(this, target, stoppingDistance, stoppingThreshold, moveSpeedNormal);
        State.LookPos = target;
        State.LegMlp = 1f;
    }

    /// <summary>
    /// The move toward <paramref name="target"/> from the walker's object: across its up axis, of
    /// length <paramref name="speed"/> beyond the stop distance (scaled by <paramref name="threshold"/>
    /// while standing), else zero.
    /// </summary>
    public static Vector3 WalkToward(WalkerInput walker, Vector3 target, float stopDistance, float threshold, float speed)
    {
        var t = walker.Transform;
        var direction = target - t.Position;
        float distance = direction.Length();
        var up = t.Up;
        MathEx.OrthoNormalize(ref up, ref direction);
        float stop = stopDistance;
        if (walker.State.Move.LengthSquared() < 1e-10f)
        {
            stop *= threshold;
        }

        return distance > stop ? direction * speed : Vector3.Zero;
    }
}
