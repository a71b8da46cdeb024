using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Moves a walking character's body by its animation: each physics step it turns the body toward
/// the walker's move direction and sets the body's ground velocity to the animator's root velocity
/// (the vertical velocity too with <see cref="FullRootMotion"/>). While full root motion is on and the
/// walker state is in knock-back, it leaves the velocity alone, so a push that set it stands. A
/// kinematic body is moved to where that velocity takes it.
/// </summary>
public sealed class CharacterController : Component
{
    /// <summary>The walker read every step; the one on this object when unset.</summary>
    public WalkerInput? Input { get; set; }

    /// <summary>The animator whose root motion moves the body; the one on this object or below when unset.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The body moved; the one on this object when unset.</summary>
    public RigidBody? Body { get; set; }

    public bool FullRootMotion { get; set; }

    /// <summary>Degrees per second the body turns toward its move direction.</summary>
    public float TurnSpeed { get; set; } = 540f;

    /// <summary>Factor on the root motion.</summary>
    public float MoveSpeedMultiplier { get; set; } = 1f;

    /// <summary>The walker state, or null without a walker.</summary>
    [NonContent]
    public WalkerState? WalkState => Input is { IsDestroyed: false } input ? input.State : null;

    protected internal override void OnCreate()
    {
        Input ??= GetComponent<WalkerInput>();
        Animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        Body ??= GetComponent<RigidBody>();
    }

    protected internal override void OnPhysicsStep()
    {
        var body = Body;
        if (body is null || body.IsDestroyed)
        {
            return;
        }

        float dt = SceneObject.Runtime.Clock.PhysicsStepLength;
        var state = WalkState;
        var move = state?.Move ?? Vector3.Zero;
        move.Y = 0f;
        if (move.LengthSquared() > 1e-6f && state is { IsKnockBack: false } && dt > 0f)
        {
            var want = Rotations.LookRotation(Vector3.Normalize(move), Vector3.UnitY);
            body.Rotation = Rotations.RotateTowards(body.Rotation, want, TurnSpeed * dt);
        }

        if (FullRootMotion && state is { IsKnockBack: true })
        {
            return;
        }

        var animator = Animator;
        var root = animator is { IsActiveAndEnabled: true } ? animator.RootVelocity * MoveSpeedMultiplier : Vector3.Zero;
        var v = Vector3.Transform(root, body.Rotation);
        if (body.IsKinematic)
        {
            if (dt > 0f && v != Vector3.Zero)
            {
                body.MovePosition(body.Transform.Position + ((FullRootMotion ? v : new Vector3(v.X, 0f, v.Z)) * dt));
            }

            return;
        }

        body.Velocity = FullRootMotion ? v : new Vector3(v.X, body.Velocity.Y, v.Z);
    }
}
