namespace Fletchline.Engine;

/// <summary>
/// A collision of one of a puppet's muscles, as its <see cref="BalanceBehaviour"/> reports it. The
/// collision is the engine's shared one for the call: read it there, keep nothing of it.
/// </summary>
public readonly struct MuscleCollision
{
    public MuscleCollision(int muscleIndex, Collision collision)
    {
        MuscleIndex = muscleIndex;
        Collision = collision;
    }

    /// <summary>The muscle that was struck.</summary>
    public int MuscleIndex { get; }

    public Collision Collision { get; }

    /// <summary>The collider the muscle touched.</summary>
    public Collider Other => Collision.Collider;

    /// <summary>The physics layer of the other collider's object.</summary>
    public int OtherLayer => Collision.Collider.SceneObject.Layer;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public RigidBody? OtherBody => Collision.RigidBody;
}
