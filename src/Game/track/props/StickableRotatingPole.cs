/*
 * Turns arrow hits into rotation: Stick only adds to currentAngularVelocity, and Step later spends
 * that velocity against angleLeft, moves turningTransform, lets the flaps check their side and
 * passes the new share to subscribers. OnStart has to run before the flaps can react, since Init
 * hands them this pole and records their open pose. Once angleLeft is used up, Step calls Finish,
 * and later steps return at once.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A pole that arrows spin: every arrow that sticks adds spin in proportion to its momentum, the spin
/// decays, and the pole turns in physics steps until it has covered <see cref="lastAngle"/>. Its
/// subscribers are told the share turned on every turning step; the step after the one that completes
/// the turn raises <see cref="onFinish"/>, once.
/// </summary>
public class StickableRotatingPole : Component, IStickable, IPercentageGiver
{
    public bool rightSideOpen = true;
    public Transform? turningTransform;
    public float lastAngle = 360f;
    public Vector3 axis = Vector3.UnitY;
    public float oneUnitMomentumAngularVelocity = 90f;
    public float angularVelocityDecreaseEverySecond = 90f;
    public float bulletLifetime = 5f;
    public List<StickableRotatingPoleTarget> poleTargets = new();

    [NonContent]
    public float angleLeft;

    public List<SceneObject?> maxObjs = new();
    public AsymmetricalBump? maxBump;

    [NonContent]
    public float currentAngularVelocity;

    [NonContent]
    public List<IPercentageSubscriber> subscribers = new();

    public event Action? onFinish;

    [NonContent]
    public bool didFinish { get; private set; }

    /// <summary>
    /// Set here as well as in OnStart so that GetPercentage gives 0 rather than 1 if asked in
    /// between.
    /// </summary>
    protected override void OnCreate() => angleLeft = lastAngle;

    protected override void OnStart()
    {
        angleLeft = lastAngle;
        for (int k = 0; k < poleTargets.Count; k++)
        {
            poleTargets[k]?.Init(this);
        }

        for (int k = 0; k < maxObjs.Count; k++)
        {
            maxObjs[k]?.SetActive(false);
        }
    }

    public virtual IStickable.StickType GetStickType() => IStickable.StickType.Parent;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        float momentum = arrow.BulletTemplate != null ? arrow.BulletTemplate.GetMomentum() : 0f;
        if (stuckRb != null)
        {
            var flap = stuckRb.SceneObject.GetComponent<StickableRotatingPoleTarget>();
            if (flap != null)
            {
                PiecePath.Restart(flap.hitParticle);
            }
        }

        // A momentum of 2 at the default 90 adds 180 degrees per second, on top of any spin left
        // from earlier arrows.
        currentAngularVelocity += momentum * oneUnitMomentumAngularVelocity;
    }

    public virtual float GetBulletLifetime() => bulletLifetime;

    public virtual bool ScaleDownOnDestroy() => true;

    /// <summary>
    /// With 90 of 360 degrees left this gives 0.75; a lastAngle of zero or less counts as complete.
    /// </summary>
    public virtual float GetPercentage() => lastAngle > 0f ? (lastAngle - angleLeft) / lastAngle : 1f;

    public virtual void AddSubscriber(IPercentageSubscriber subscriber) => subscribers.Add(subscriber);

    protected override void OnPhysicsStep() => Step(GameTime.DeltaTime);

    /// <summary>One physics step of the turn.</summary>
    public void Step(float h)
    {
        if (angleLeft <= float.Epsilon)
        {
            if (!didFinish)
            {
                Finish();
            }

            return;
        }

        if (currentAngularVelocity <= 0f)
        {
            return;
        }

        float turn = currentAngularVelocity * h;
        // The last step is cut to the remaining angle, so angleLeft lands on exactly 0 and the
        // pole does not overshoot.
        if (angleLeft < turn)
        {
            turn = angleLeft;
            currentAngularVelocity = 0f;
        }

        angleLeft -= turn;
        if (turningTransform != null)
        {
            turningTransform.LocalRotation = Rotations.AngleAxis(turn, axis) * turningTransform.LocalRotation;
        }

        // Flaps compare their position with the hub's, so they are checked after the rotation has
        // been written.
        for (int k = 0; k < poleTargets.Count; k++)
        {
            poleTargets[k]?.CheckSide();
        }

        float share = GetPercentage();
        for (int k = 0; k < subscribers.Count; k++)
        {
            subscribers[k].UpdateSubscriber(share);
        }

        // At 180 degrees per second, a step of 0.02 s turns 3.6 degrees and leaves 178.2 at the
        // default decay.
        currentAngularVelocity = MathF.Max(0f, currentAngularVelocity - angularVelocityDecreaseEverySecond * h);
    }

    private void Finish()
    {
        // Set before the event is raised, so a handler that calls Step cannot cause a second
        // finish.
        didFinish = true;
        onFinish?.Invoke();
        for (int k = 0; k < maxObjs.Count; k++)
        {
            PiecePath.Restart(maxObjs[k]);
        }

        maxBump?.Activate();
    }
}
