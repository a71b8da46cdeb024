/*
 * Turns an arrow's trigger and collision contacts into hits, sticking and the end of its flight.
 * Both paths ignore an arrow that is unlaunched, stuck or used up, report the hit to an IHittable
 * above the touched object, then ask for an IStickable there. Sticking either parents the arrow to
 * what it touched and starts a slide, or marks it used up and schedules its return. Unless the
 * target lets arrows through, EndFlight then halts the body. The isStuck and didDamage flags link
 * these steps, so they must be set before EndFlight runs.
 */
using System.Numerics;
using Fletchline.Engine;

public partial class BulletInGame
{
    /// <summary>
    /// Does nothing while triggerListener is set; TriggerEnter is public, so a contact can also be
    /// handed in from outside.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerListener == null)
        {
            TriggerEnter(other);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collisionListener == null)
        {
            CollisionEnter(collision);
        }
    }

    public void TriggerEnter(Collider other)
    {
        // A nocked arrow rides with the bow through gates and pickups; only a launched one takes contacts.
        if (other == null || didDamage || isStuck || !didShoot)
        {
            return;
        }

        if (rb != null)
        {
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        var obj = other.SceneObject;
        var h = obj.GetComponentInParent<IHittable>();
        // Asked before Hit, so a state change caused by the hit cannot alter the answer for this
        // contact.
        bool pass = h is IArrowPassThrough gate && gate.LetsArrowsThrough();
        if (h != null && BulletTemplate != null)
        {
            h.Hit(BulletTemplate, Transform.Position, -Transform.Forward);
        }

        var s = obj.GetComponentInParent<IStickable>();
        if (s != null)
        {
            // A ring arrow still sliding would go on writing its local position, which means
            // another place once its parent changes.
            StopRingSlide();
            isStuck = true;
            var k = s.GetStickType();
            attachedRb = other.AttachedBody;
            // Restarts the lifetime count, which from here runs against the limit the stickable
            // gives.
            aliveTime = 0f;
            InvokeOnStick();
            lifetime = s.GetBulletLifetime();
            visual?.Stick();
            scaleDownOnDestroy = s.ScaleDownOnDestroy();
            DisableColliders();
            // Read before EndFlight, because Stop zeroes the velocity.
            var stickDir = -GetVelocityDirection();
            if (k == IStickable.StickType.Parent)
            {
                Transform.SetParent(attachedRb != null ? attachedRb.Transform : other.Transform, true);
                StartStuckSlide();
            }
            else
            {
                UsedUp();
            }

            s.Stick(this, attachedRb, Transform.Position, stickDir);
            if (pass)
            {
                return;
            }
        }
        else if (pass)
        {
            return;
        }

        EndFlight();
    }

    public void CollisionEnter(Collision collision)
    {
        if (collision == null || collision.Collider == null || didDamage || isStuck || !didShoot)
        {
            return;
        }

        var touched = collision.Collider.SceneObject;
        // Drops contacts with objects whose origin lies more than 0.5 behind the arrow in its own
        // space: a local Z of -0.6 is ignored, -0.4 still counts.
        if (Transform.InverseTransformPoint(touched.Transform.Position).Z < -0.5f)
        {
            return;
        }

        if (rb != null)
        {
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        var h = touched.GetComponentInParent<IHittable>();
        bool pass = h is IArrowPassThrough gate && gate.LetsArrowsThrough();
        var e = h as EnemyBase;
        // Taken before Hit so the kill can be told from the count's change: 2 before and 0 after
        // is a kill, while an enemy already at 0 is not killed again.
        bool alive = e != null && e.currentCount > 0;
        // A collision without contact points falls back to the arrow's own position and reversed
        // heading.
        var contact = collision.ContactCount > 0 ? collision.FirstContact : new ContactPoint(Transform.Position, -Transform.Forward, 0f);
        if (h != null)
        {
            if (BulletTemplate != null)
            {
                h.Hit(BulletTemplate, contact.Point, contact.Normal);
            }
        }
        else
        {
            var vars = Vars();
            if (vars != null && vars.groundLayer.Contains(touched.Layer))
            {
                ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.GroundHit, contact.Point, Quaternion.Identity, null);
            }
        }

        bool killed = alive && e!.currentCount <= 0;
        var velocityDir = GetVelocityDirection();
        var s = touched.GetComponentInParent<IStickable>();
        if (s != null)
        {
            isStuck = true;
            var k = s.GetStickType();
            attachedRb = collision.Collider.AttachedBody;
            aliveTime = 0f;
            lifetime = s.GetBulletLifetime();
            scaleDownOnDestroy = s.ScaleDownOnDestroy();
            InvokeOnStick();
            visual?.Stick();
            DisableColliders();
            if (k == IStickable.StickType.Parent)
            {
                Transform.SetParent(attachedRb != null ? attachedRb.Transform : touched.Transform, true);
                Transform.Position = contact.Point;
                if (SceneObject.ActiveInHierarchy)
                {
                    StartStuckSlide();
                }
            }
            else
            {
                UsedUp();
            }

            // An enemy this hit killed gets the arrow through AddArrow instead of Stick, unless
            // arrowApplyForceOnDeath asks for the usual Stick as well as the death force below.
            if (e == null || !killed || e.arrowApplyForceOnDeath)
            {
                s.Stick(this, attachedRb, contact.Point, contact.Normal);
            }
            else
            {
                e.AddArrow(this);
            }
        }

        if (killed)
        {
            e!.DeathForce(attachedRb, velocityDir, contact.Point);
            e.StickyArrows(this, velocityDir);
        }

        // Multiplies the present scale, whether or not the arrow stuck: 0.5 on an arrow at scale 1
        // leaves 0.5.
        if (e != null)
        {
            Transform.LocalScale *= e.stickArrowScale;
        }

        if (pass)
        {
            return;
        }

        EndFlight();
    }

    // After a contact that did not pass: a stuck or finished arrow stops where it is, any other is used up.
    private void EndFlight()
    {
        if (isStuck || didDamage)
        {
            Stop();
            return;
        }

        UsedUp();
        Stop();
    }

    private void Stop()
    {
        if (rb == null)
        {
            return;
        }

        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Setting didDamage makes both contact methods ignore later touches; the body itself is halted
    /// separately by Stop.
    /// </summary>
    private void UsedUp()
    {
        didDamage = true;
        StopRingSlide();
        ReturnVisual();
        ScheduleReturn();
    }

    private void InvokeOnStick()
    {
        var callbacks = onStick;
        if (callbacks == null)
        {
            return;
        }

        // Several callbacks, such as the two a boss volley adds, are called one by one, so one
        // that throws does not keep the rest from running.
        if (!callbacks.HasSingleTarget)
        {
            foreach (var d in Delegate.EnumerateInvocationList(callbacks))
            {
                Call(d);
            }

            return;
        }

        Call(callbacks);
    }

    private void Call(CustomDelegate callback)
    {
        // The exception is logged and goes no further, so the contact still gets to disabling
        // colliders and stopping the body.
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"arrow stick callback on '{Name}'");
        }
    }

    /// <summary>
    /// Only records the start, arrowParent's present local position, and resets the timer; without
    /// an arrowParent there is no slide.
    /// </summary>
    private void StartStuckSlide()
    {
        if (arrowParent == null)
        {
            return;
        }

        _stuckSliding = true;
        _stuckT = 0f;
        _stuckStart = arrowParent.LocalPosition;
    }

    private void DisableColliders()
    {
        for (int k = 0; k < cols.Count; k++)
        {
            if (cols[k] != null)
            {
                cols[k].IsTrigger = true;
                cols[k].Enabled = false;
            }
        }
    }

    /// <summary>
    /// Undoes DisableColliders from the saved flags, so a reused body collides again; colliders
    /// beyond the saved enabled flags are left alone.
    /// </summary>
    private void RestoreColliders()
    {
        for (int k = 0; k < cols.Count && k < _colEnabled.Length; k++)
        {
            if (cols[k] != null)
            {
                cols[k].IsTrigger = _colTrigger[k];
                cols[k].Enabled = _colEnabled[k];
            }
        }
    }
}
