using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// One body part of a <see cref="Puppet"/>: the rigid body on this object, its joint to the muscle
/// above it (none for the root), and the animated bone it follows (<see cref="Bone"/>, a bone name
/// of the puppet's humanoid rig). Muscles are the puppet's objects below it, nested like the
/// skeleton; their order in the document is their index, so a parent always comes before its
/// children. The puppet places them on their bones: a muscle's own position and rotation in content
/// do not matter, its colliders and meshes are given in the bone's frame.
/// </summary>
public sealed class Muscle : Component
{
    /// <summary>The rig bone this muscle follows ("LeftUpperArm").</summary>
    public string Bone { get; set; } = "";

    public MuscleGroup Group { get; set; }

    /// <summary>How strongly the muscle is pinned to its bone's position, 0..1.</summary>
    public float PinWeight { get; set; } = 1f;

    /// <summary>How strongly its joint follows the bone's rotation, 0..1.</summary>
    public float MuscleWeight { get; set; } = 1f;

    [NonContent]
    public Puppet? Puppet { get; internal set; }

    /// <summary>The muscle's position in <see cref="Fletchline.Engine.Puppet.Muscles"/>.</summary>
    [NonContent]
    public int Index { get; internal set; } = -1;

    [NonContent]
    public RigidBody? Body { get; internal set; }

    /// <summary>The joint to the parent muscle's body; null for the root muscle.</summary>
    [NonContent]
    public ConfigurableJoint? Joint { get; internal set; }

    /// <summary>The animated bone.</summary>
    [NonContent]
    public Transform? Target { get; internal set; }

    [NonContent]
    public Muscle? Parent { get; internal set; }

    /// <summary>Cut off the puppet (severed with a muscle above it or itself): a loose ragdoll part for good.</summary>
    [NonContent]
    public bool IsDisconnected { get; internal set; }

    // The bone's rest pose relative to the root muscle's bone, in the rig's units (before scale).
    internal Vector3 RestPosition;
    internal Quaternion RestRotation = Quaternion.Identity;
    internal HumanBone BoneId;
    internal Vector3 LastTargetPosition;

    public void ClearVelocities()
    {
        if (Body is { } b && !b.IsDestroyed && !b.IsKinematic)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }
}
