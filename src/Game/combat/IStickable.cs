using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Anything a flying arrow can stick in. The arrow asks, in this order, for the stick type, prepares
/// itself (stuck flag, lifetime, shrink flag, stuck look, own colliders off), applies the type and then
/// calls <see cref="Stick"/>: a Parent arrow is already a child of the struck body by then, a Destroy
/// arrow already scheduled for removal.
/// </summary>
public interface IStickable
{
    StickType GetStickType();

    /// <summary>
    /// The arrow has struck. <paramref name="stuckRb"/> is the rigid body attached to the touched collider,
    /// or null; <paramref name="stickPos"/> and <paramref name="stickNormal"/> are world vectors.
    /// </summary>
    void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal);

    /// <summary>Seconds a stuck arrow remains, counted from the moment it sticks.</summary>
    float GetBulletLifetime();

    /// <summary>Whether the arrow shrinks away when that time is up, before it goes back to its pool.</summary>
    bool ScaleDownOnDestroy();

    /// <summary>What becomes of an arrow that sticks.</summary>
    public enum StickType
    {
        /// <summary>It stays where it struck, as a child of the struck body, until its lifetime ends.</summary>
        Parent = 0,

        /// <summary>It is used up at once: look back now, body back 0.04 s later.</summary>
        Destroy = 1,
    }
}
