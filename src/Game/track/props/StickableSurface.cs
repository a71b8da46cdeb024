using System.Numerics;
using Fletchline.Engine;

/// <summary>A plain surface arrows stick in for <see cref="bulletLifetime"/>, then vanish without shrinking.</summary>
public class StickableSurface : Component, IStickable
{
    public float bulletLifetime = 0.5f;

    public virtual IStickable.StickType GetStickType() => IStickable.StickType.Parent;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
    }

    public virtual float GetBulletLifetime() => bulletLifetime;

    public virtual bool ScaleDownOnDestroy() => false;
}
