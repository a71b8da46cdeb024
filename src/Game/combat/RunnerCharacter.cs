using Fletchline.Engine;

/// <summary>
/// The runner's primitive character: holds its bow (the arms' hold pose) from the start and strides
/// with the ride's speed, standing still when the runner stands.
/// </summary>
public class RunnerCharacter : Component
{
    private static readonly int HoldBlendHash = Animator.StringToHash("holdBlend");
    private static readonly int ForwardHash = Animator.StringToHash("Forward");

    public Animator? animator;

    /// <summary>Ride speed that plays the stride at its natural cadence.</summary>
    public float strideSpeed = 8f;

    protected override void OnCreate()
    {
        animator ??= GetComponent<Animator>() ?? SceneObject.GetComponentInChildren<Animator>(true);
        if (animator != null && !animator.HasParameter(HoldBlendHash))
        {
            animator.SetFloat(HoldBlendHash, 1f);
        }
    }

    protected override void OnUpdate()
    {
        var runner = Singleton<PlayerMovementController>.I;
        var follower = runner != null ? runner.splineFollower : null;
        if (animator == null || follower == null || strideSpeed <= 0f)
        {
            return;
        }

        animator.SetFloat(ForwardHash, MathEx.Clamp(follower.Speed / strideSpeed, -1.5f, 1.5f));
    }
}
