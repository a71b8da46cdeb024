using System.Numerics;

/// <summary>
/// Anything a flying arrow damages or sets off. The arrow calls <see cref="Hit"/> before it asks
/// for a stick rule, so a target that is also stickable has already taken the damage when
/// <see cref="IStickable.Stick"/> runs.
/// </summary>
public interface IHittable
{
    /// <summary>
    /// Takes one arrow. <paramref name="pos"/> and <paramref name="normal"/> are world vectors: the
    /// arrow's position and backward direction on a trigger contact, the first contact point and its
    /// normal on a collision. True when this hit finished the target (or it was already finished).
    /// </summary>
    bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal);
}
