using System.Numerics;
using Fletchline.Engine;

public partial class BulletInGame
{
    /// <summary>
    /// Puts the body away for a later scene in the state a new copy of the template is in when the
    /// pool makes it: hidden, at the origin, unturned, scale 1, at rest, nothing left of its last
    /// flight, its look handed back and every object that is not its own taken off it (they stay with
    /// the scene that is ending). What it gained by being used stays for the next use: the climax
    /// trail it was given (hidden and emptied), its shrink's steps, its parked physics body.
    /// </summary>
    public void PutAway(Transform keeper)
    {
        ForgetFlight();
        TakeOffForeign(Transform);
        if (arrowParent != null)
        {
            TakeOffForeign(arrowParent);
        }

        SceneObject.SetActive(false);
        Transform.SetParent(keeper, false);
        AsNew();
    }

    /// <summary>Out of the keeper again, a root of its own, hidden and as new, for a pool to take it into its scene.</summary>
    public void TakeBack()
    {
        // The scene that ended may have called on it after it was put away (a holder dropping its arrows).
        ForgetFlight();
        SceneObject.SetActive(false);
        Transform.SetParent(null, false);
        AsNew();
    }

    // Nothing of the last flight may come back once hidden: no hand-back, camera handover or shrink callback.
    private void ForgetFlight()
    {
        _returnPending = false;
        _growing = false;
        _stuckSliding = false;
        StopRingSlide();
        CancelCameraHandover();
        if (scaleDown != null)
        {
            scaleDown.Forget();
        }

        ReturnVisual();
    }

    private void AsNew()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        RestoreColliders();
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        if (arrowParent != null)
        {
            arrowParent.LocalPosition = arrowParentPos0;
        }

        if (object2destroyOnDisable != null)
        {
            object2destroyOnDisable.SetActive(false);
            object2destroyOnDisable.GetComponent<TrailRenderer>()?.Clear();
        }

        BulletTemplate = null;
        arrowParentTarget = null;
        targetScale = Vector3.One;
        lifetime = 1f;
        aliveTime = 0f;
        didShoot = false;
        didDamage = false;
        isStuck = false;
        attachedRb = null;
        scaleDownOnDestroy = false;
        onStick = null;
        speedOverridden = false;
        overridenSpeed = _overridenSpeed0;
        _inPool = false;
        PhysicsWorld.Renew(SceneObject);
    }

    // Unparents what hangs below a node of the body but is not the body's own (a look, an effect
    // attached to it, another arrow riding it): it stays in the scene it is in.
    private void TakeOffForeign(Transform node)
    {
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (ReferenceEquals(child, arrowParent) || (object2destroyOnDisable != null && ReferenceEquals(child.SceneObject, object2destroyOnDisable)))
            {
                continue;
            }

            child.SetParent(null, true);
        }
    }
}
