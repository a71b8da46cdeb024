/*
 * Turns a nocked arrow into a free-flying body. Shoot ends growth, detaches the arrow and passes
 * direction and speed to Launch, which sets the velocity once. A speed override therefore has to
 * be set before Shoot to affect that flight.
 */
using System.Numerics;
using Fletchline.Engine;

public partial class BulletInGame
{
    public void Shoot(Vector3 forwardDir, bool multipleBoss, CustomDelegate? newOnStick)
    {
        didShoot = true;
        _growing = false;
        Transform.SetParent(null, true);
        // Set after detaching, so the target is the arrow's full world size even when growth was
        // cut short.
        Transform.LocalScale = targetScale;
        Launch(forwardDir, speedOverridden ? overridenSpeed : BulletSpeed());
        onStick = newOnStick;
        if (multipleBoss)
        {
            BossVolley();
        }
    }

    private void Launch(Vector3 direction, float speed)
    {
        if (rb == null)
        {
            return;
        }

        // A direction too short to normalize becomes zero, which leaves the arrow without velocity
        // instead of giving it NaN.
        var dir = direction.Length() > ZeroLength ? Vector3.Normalize(direction) : Vector3.Zero;
        rb.IsKinematic = false;
        rb.UseGravity = false;
        rb.Interpolation = RigidBodyInterpolation.Extrapolate;
        rb.Velocity = dir * speed;
    }

    public void SetLifetime(float x) => lifetime = x;

    public void SetSpeed(float x)
    {
        speedOverridden = true;
        overridenSpeed = x;
    }

    public RigidBody? GetAttachedRb() => attachedRb;

    public void ResetStuck()
    {
        isStuck = false;

        // A relaunched arrow must be able to hit again.
        RestoreColliders();
    }

    public Vector3 GetVelocityDirection()
    {
        var v = rb != null ? rb.Velocity : Vector3.Zero;
        return v.Length() > ZeroLength ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
