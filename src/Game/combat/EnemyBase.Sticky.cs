using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The push a killing arrow gives a corpse, and the sticky death: an enemy marked sticky is thrown back
/// and up with the killing arrow's limb held at its rotation; when that limb touches a wall it is pinned
/// there by a joint. A sticky corpse that pinned nothing shrinks away after a while and is destroyed; a
/// pinned one stays for the rest of the level.
/// </summary>
public abstract partial class EnemyBase
{
    private readonly List<RigidBody> _heldLimbs = new();
    private CustomDelegate? _onStickyVanished;

    /// <summary>The horizontal part of <paramref name="dir"/>, tilted up by <paramref name="lift"/>, normalised.</summary>
    public static Vector3 HorizontalWithLift(Vector3 dir, float lift)
    {
        var h = Normalised(new Vector3(dir.X, 0f, dir.Z));
        return Normalised(h + new Vector3(0f, lift, 0f));
    }

    public virtual void DeathForce(RigidBody? rb, Vector3 dir, Vector3 pos)
    {
        if (!(deathForceMlp > float.Epsilon))
        {
            return;
        }

        var t = Tunables;
        var d = HorizontalWithLift(dir, t != null ? t.onDeathUpwards : 1.8f);
        if (rb != null)
        {
            rb.AddForceAtPosition(d * deathForceMlp * (t != null ? t.onDeathForce : 7f), pos, ForceMode.VelocityChange);
        }
    }

    public virtual void StickyArrows(BulletInGame lastArrow, Vector3 dir)
    {
        if (!stickyOnDeath || didSticky)
        {
            return;
        }

        didSticky = true;
        var t = Tunables;
        var d = HorizontalWithLift(dir, t != null ? t.onStickyArrowsUpwards : 1f);
        killingVel = d * (t != null ? t.onStickyArrowsVelocity : 10f);
        ForceWholeBody(d, t != null ? t.onStickyArrowsForce : 10f, ForceMode.VelocityChange);

        // An arrow stuck in a collider without a body has no limb to carry: the throw still happens.
        var r = lastArrow != null ? lastArrow.attachedRb : null;
        if (r != null && r.GetComponent<StickyLimb>() == null)
        {
            var limb = r.SceneObject.AddComponent<StickyLimb>();
            r.AngularDrag = stickyRbAngularDrag;
            r.Mass *= stickyRbMassMlp;
            rbToRot[r] = new AttachedContainer { rot = r.Rotation };
            limb.Init(this, r, t != null ? t.onStickyLayers : LayerMask.Nothing);
        }

        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(LimbHold());
        }
    }

    /// <summary>Flies the attached limbs along the throw for a while, held at their rotations.</summary>
    private IEnumerator LimbHold()
    {
        var t = Tunables;
        float timer = t != null ? t.stickyVelocitySetDuration : 2f;
        if (timer > 0f)
        {
            HoldLimbs();
        }

        yield return Wait.PhysicsStep;
        while (true)
        {
            if (timer > 0f)
            {
                float step = GameTime.PhysicsStepLength;
                HoldLimbs();
                killingVel -= new Vector3(0f, (t != null ? t.stickyYVelDecreaseRate : 5f) * step, 0f);
                timer -= step;
                if (timer > 0f)
                {
                    HoldLimbs();
                }
            }

            yield return Wait.PhysicsStep;
        }
    }

    private void HoldLimbs()
    {
        _heldLimbs.Clear();
        foreach (var pair in rbToRot)
        {
            _heldLimbs.Add(pair.Key);
        }

        for (int i = 0; i < _heldLimbs.Count; i++)
        {
            var rb = _heldLimbs[i];
            if (rb == null)
            {
                continue;
            }

            rb.Rotation = rbToRot[rb].rot;
            rb.Velocity = killingVel;
        }
    }

    public bool CanStick() => stickyOnDeath && remainingSticks > 0;

    /// <summary>Pins <paramref name="stickingRb"/> to the wall at <paramref name="stickPos"/>; false when refused.</summary>
    public virtual bool StickOnce(RigidBody? stickingRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (!stickyOnDeath || remainingSticks <= 0)
        {
            return false;
        }

        didStickSomething = true;
        remainingSticks -= 1;
        if (stickingRb != null)
        {
            rbToRot.Remove(stickingRb);
        }

        var look = stickNormal.LengthSquared() > 1e-10f ? Rotations.LookRotation(stickNormal, Vector3.UnitY) : Quaternion.Identity;
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.EnemyStickWallParticle, stickPos, look, null);
        stickBump?.BumpObj();

        var template = Tunables?.enemyStickTemplate;
        if (template != null)
        {
            var pin = Instantiate(template, stickPos, Quaternion.Identity, null);
            pin.GetComponent<EnemySticky>()?.Stick(stickingRb);
        }

        return true;
    }

    /// <summary>Waits, then shrinks away and destroys a corpse none of whose limbs is pinned.</summary>
    protected IEnumerator StickyVanishRoutine()
    {
        yield return new WaitSeconds(stickyVanishDelay);
        if (didStickSomething || scaleDownHips == null)
        {
            yield break;
        }

        _onStickyVanished ??= ReturnArrowsThenDestroy;
        scaleDownHips.TriggerDeactivationEffect(scaleDownHips.Transform, _onStickyVanished);
    }
}
