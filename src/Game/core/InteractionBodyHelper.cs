using System.Numerics;
using Fletchline.Engine;

/// <summary>The moving body of an interaction body, for interaction modules: where it is and which way it goes.</summary>
public sealed class InteractionBodyHelper : Component
{
    public RigidBody? interactionRb;

    [NonContent]
    public Vector3 lastPos;

    [NonContent]
    public Vector3 customVel;

    public RigidBody? GetInteractionRb() => interactionRb;

    protected override void OnStart()
    {
        interactionRb = GetComponent<RigidBody>();
        lastPos = interactionRb != null ? interactionRb.Position : Vector3.Zero;
        customVel = Vector3.Zero;
    }

    // A paused frame (no time passed) says nothing about the speed.
    protected override void OnUpdate()
    {
        float dt = GameTime.DeltaTime;
        if (interactionRb == null || dt <= 0f)
        {
            return;
        }

        var position = interactionRb.Position;
        customVel = (position - lastPos) / dt;
        lastPos = position;
    }

    /// <summary>The body's heading: forward without a body, the tracked velocity for a kinematic one, else its velocity's direction.</summary>
    public Vector3 GetInteractableVelocityDirection()
    {
        if (interactionRb == null)
        {
            return Vector3.UnitZ;
        }

        if (interactionRb.IsKinematic)
        {
            return customVel;
        }

        var v = interactionRb.Velocity;
        float length = v.Length();
        return length <= 0.00001f ? Vector3.UnitZ : v / length;
    }

    public Vector3 GetInteractablePosition() => interactionRb != null ? interactionRb.Transform.Position : Vector3.Zero;
}
