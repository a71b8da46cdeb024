using Fletchline.Engine;

/// <summary>
/// The runner's look target: <see cref="preciseFollower"/> sits on the precise target (or one unit
/// ahead of the runner without one) and <see cref="lateFollower"/> trails it; the runner's rotation key
/// looks at the late one.
/// </summary>
public class ObjectsToBeLookedAt : Singleton<ObjectsToBeLookedAt>
{
    public Transform? preciseFollower;
    public Transform? lateFollower;
    public float followSpeed = 6f;
    public bool isZLimitActive;
    public float zLimitOffset = 3f;

    [NonContent]
    public Transform? preciseTarget;

    public void SetPreciseTarget(Transform? t) => preciseTarget = t;

    public void NullPreciseTarget() => preciseTarget = null;

    protected override void OnUpdate()
    {
        if (preciseFollower == null)
        {
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        var runnerT = runner != null ? runner.GetPlayerTransform() : null;
        if (preciseTarget != null)
        {
            var p = preciseTarget.Position;
            if (isZLimitActive && runnerT != null)
            {
                p.Z = MathF.Max(p.Z, runnerT.Position.Z + zLimitOffset);
            }

            preciseFollower.Position = p;
        }
        else if (runnerT != null)
        {
            preciseFollower.Position = runnerT.Position + runnerT.Forward;
        }

        if (lateFollower != null)
        {
            lateFollower.Position = MathEx.Lerp(lateFollower.Position, preciseFollower.Position, GameTime.DeltaTime * followSpeed);
        }
    }
}
