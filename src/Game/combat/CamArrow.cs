/*
 * Turns one physics collision into a muscle hit and a stuck arrow. OnStart puts a collision
 * listener on the rigid body's object, and Initialize aims the arrow and sets it flying without
 * gravity. The listener calls OnHit, which ignores bodies without a MuscleHitReceiver; the first
 * one that has it sets isStuck, and later contacts then do nothing. After passing on the hit,
 * OnHit stops the body, parents the arrow to the struck limb and starts LocalMove to ease
 * arrowParent into its stuck position.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A test rig's arrow: it flies, sticks in the first ragdoll muscle it meets and hits that muscle;
/// in a count boss it may start the boss's flight instead, and in the hit-reaction rig the struck limb
/// reacts.
/// </summary>
public class CamArrow : Component
{
    public RigidBody? rb;
    public Transform? arrowParent;
    public Vector3 arrowParentStuckLocalPos;
    public float arrowParentStuckLocalPosDuration = 0.4f;
    public LayerMask layers;
    public float unpin = 5f;
    public float force = 1500f;

    [NonContent]
    public bool isStuck;

    private Routine? _localMove;
    private readonly List<Collider> _colliders = new();

    protected override void OnStart()
    {
        if (rb == null)
        {
            return;
        }

        var listener = rb.SceneObject.AddComponent<CollisionListener>();
        listener.SetLayerMask(layers);
        listener.onCollisionEnterWithCol?.AddListener(OnHit);
    }

    public void Initialize(Vector3 newVelocity)
    {
        // A zero velocity has no direction to look along, so the arrow then flies along +Z at
        // speed 1.
        if (newVelocity.LengthSquared() <= float.Epsilon)
        {
            newVelocity = Vector3.UnitZ;
        }

        Transform.Rotation = Rotations.LookRotation(newVelocity, Vector3.UnitY);
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = false;
            rb.Velocity = newVelocity;
        }
    }

    private void OnHit(Collision collision)
    {
        if (isStuck || collision.RigidBody == null)
        {
            return;
        }

        var struck = collision.RigidBody;
        var receiver = struck.GetComponent<MuscleHitReceiver>();
        if (receiver == null)
        {
            return;
        }

        isStuck = true;
        var point = collision.ContactCount > 0 ? collision.FirstContact.Point : Transform.Position;
        var forward = Transform.Forward;
        var boss = collision.SceneObject.GetComponentInParent<StupidBoss>();
        bool flew = false;
        if (boss != null)
        {
            bool wasFlying = boss.isDead;
            boss.MuscleHit(receiver.MuscleIndex, forward);
            // True only for the hit that turns isDead from false to true; that hit skips the
            // receiver's push below, while a boss already dead still gets it.
            flew = !wasFlying && boss.isDead;
        }

        if (!flew)
        {
            receiver.Hit(unpin, forward * force, point);
        }

        // In the hit-reaction rig the limb's own reaction runs too.
        struck.GetComponent<EnemyLimbTest>()?.Hit(forward);

        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
        }

        Transform.SetParent(struck.Transform, true);
        Transform.Position = point;
        _colliders.Clear();
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        // With its colliders off, the stuck arrow cannot collide with the limb that now carries
        // it.
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].IsTrigger = true;
            _colliders[i].Enabled = false;
        }

        _colliders.Clear();
        StopRoutine(_localMove);
        _localMove = SceneObject.ActiveInHierarchy ? StartRoutine(LocalMove()) : null;
    }

    private IEnumerator LocalMove()
    {
        if (arrowParent == null)
        {
            yield break;
        }

        var from = arrowParent.LocalPosition;
        float t = 0f;
        // A duration of zero or less skips the loop, and so the division, and goes straight to the
        // end position. With 0.4 s, t = 0.1 gives a quarter of the way.
        while (t < arrowParentStuckLocalPosDuration)
        {
            arrowParent.LocalPosition = Vector3.Lerp(from, arrowParentStuckLocalPos, t / arrowParentStuckLocalPosDuration);
            yield return Wait.PhysicsStep;
            t += GameTime.PhysicsStepLength;
        }

        // The last blend in the loop stays below 1, so the exact end position is set here.
        arrowParent.LocalPosition = arrowParentStuckLocalPos;
    }
}
