using Fletchline.Engine;

/// <summary>
/// Extra gravity on top of the physics engine's own: stronger while falling, weaker while rising,
/// for a snappier jump arc.
/// </summary>
public sealed class GravityMult : Component
{
    public float fallingSpeedMultiplier = 2f;
    public float risingSpeedMultiplier = 1.5f;
    public RigidBody? rb;
    public bool isFalling;

    protected override void OnStart() => rb = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (rb == null)
        {
            return;
        }

        float vy = rb.Velocity.Y;
        if (vy < 0f)
        {
            isFalling = true;
            ApplyGravity(fallingSpeedMultiplier);
        }
        else if (vy > 0f)
        {
            isFalling = false;
            ApplyGravity(risingSpeedMultiplier);
        }
    }

    /// <summary>One physics step of gravity times <paramref name="speedMultiplier"/>.</summary>
    public void ApplyGravity(float speedMultiplier)
    {
        if (rb == null)
        {
            return;
        }

        rb.Velocity += Physics.Gravity * speedMultiplier * GameTime.PhysicsStepLength;
    }
}
