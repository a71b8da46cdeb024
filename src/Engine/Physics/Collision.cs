using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// What a collision call receives, seen from the receiving side: the other collider, its body and
/// object, and the contact points (normals point out of the other collider toward the receiver).
/// The physics world reuses this instance for every call: read it during the call, do not keep it.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new(4);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody? RigidBody { get; internal set; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The contact points of this step (empty for an exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts => ContactList;

    public int ContactCount => ContactList.Count;

    /// <summary>The first contact point, or a default one (zero point and normal) when there is none.</summary>
    public ContactPoint FirstContact => ContactList.Count > 0 ? ContactList[0] : default;

    public ContactPoint GetContact(int index) => ContactList[index];

    /// <summary>Velocity of the receiver's body relative to the other's, before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the contact gave the receiver during the step.</summary>
    public Vector3 Impulse { get; internal set; }
}
