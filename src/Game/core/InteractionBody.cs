using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Lets scene objects react to touching each other without code of their own. When two bodies
/// touch, each runs its handlers against the other's type and state; a handler whose filter passes
/// runs its modules. After an interaction the body goes quiet for a cooldown, or is deactivated for
/// good (with its disappear effect) and, when set to, comes back after a delay as a fresh copy of
/// itself that grows to the body's original size.
/// </summary>
public sealed class InteractionBody : Component
{
    public InteractionObjectTypes thisInteractableType;
    public InteractionObjectState _thisInteractableState = InteractionObjectState.Idle;

    /// <summary>When above 0, the body cannot interact until this long after it is created.</summary>
    public float activateDelay = -1f;

    /// <summary>Reacts to trigger contacts (else to collisions).</summary>
    public bool isTrigger;
    public bool respawnWhenDeactivated;
    public float respawnDelay = 1f;
    public RespawnEffect? respawnEffect;
    public bool deactivatePermanentlyAfterInteraction = true;
    public float activationCooldownAfterInteraction = 0.2f;
    public InteractionBodyHelper? helper;
    public List<InteractionEffectHandler?> interactionHandlers = new();

    [NonContent]
    public bool canInteract = true;

    [NonContent]
    public Routine? respawnRoutine;

    public SceneEvent? onPermanentlyDeactivated;
    public DeactivateEffect? permenantlyDeactivateEffect;

    /// <summary>Collisions with objects that carry no body still run the handlers (which then find no body to pass their filters).</summary>
    public bool activateAtAllCollisions;

    [NonContent]
    public InteractionBody? cloneBody;

    [NonContent]
    public bool canActivate = true;

    // The scale the body rests at, taken on its first frame (or handed on by the body it replaced),
    // so a respawned copy grows back to full size even when the disappear effect shrank the body.
    private Vector3 _restScale = Vector3.One;
    private bool _restScaleKnown;
    private CustomDelegate? _respawn;

    // The cooldown after an interaction, counted in whole physics steps from the step of the contact.
    private Cooldown _cooldown;
    private bool _cooldownPermanent;
    private int _cooldownSteps;
    private float _cooldownElapsed;

    private enum Cooldown
    {
        None,
        FirstStep,
        TwoSteps,
        Pause,
    }

    /// <summary>True from an interaction until the body is idle again or deactivated for good.</summary>
    public bool IsCoolingDown => _cooldown != Cooldown.None;

    public InteractionBodyHelper? GetHelper() => helper;

    public InteractionObjectState GetInteractableState() => _thisInteractableState;

    public InteractionObjectTypes GetInteractableType() => thisInteractableType;

    public void ChangeCurrentInteractableState(InteractionObjectState state) => _thisInteractableState = state;

    public void ChangeCanInteract(bool value) => canInteract = value;

    public void SwitchToDeactiveState() => _thisInteractableState = InteractionObjectState.Deactivated;

    public bool CanInteract() => canInteract && canActivate;

    protected override void OnCreate()
    {
        canActivate = activateDelay <= 0f;
        if (activateDelay > 0f)
        {
            var timer = Singleton<UtilityRoutines>.I;
            if (timer != null)
            {
                timer.After(activateDelay, () => canActivate = true);
            }
            else
            {
                canActivate = true;
            }
        }

        if (helper == null)
        {
            helper = GetComponent<InteractionBodyHelper>();
        }

        if (permenantlyDeactivateEffect == null)
        {
            permenantlyDeactivateEffect = GetComponent<DeactivateEffect>();
        }
    }

    protected override void OnStart()
    {
        if (!_restScaleKnown)
        {
            _restScale = Transform.LocalScale;
            _restScaleKnown = true;
        }

        if (respawnWhenDeactivated && cloneBody == null)
        {
            // The copy is taken before this field is set, so it has no spare of its own until its own first frame.
            var copy = EngineObject.Instantiate(SceneObject, Transform.Parent, false);
            copy.SetActive(false);
            cloneBody = copy.GetComponent<InteractionBody>();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isTrigger || !canInteract || !canActivate)
        {
            return;
        }

        var other = collision.Collider.GetComponent<InteractionBody>();
        if (other == null && collision.RigidBody != null)
        {
            other = collision.RigidBody.GetComponent<InteractionBody>();
        }

        if (other == null)
        {
            if (activateAtAllCollisions)
            {
                ActivateEffect(null, collision);
            }

            return;
        }

        other.ActivateEffect(this, collision);
        ActivateEffect(other, collision);
    }

    protected override void OnTriggerEnter(Collider otherCollider)
    {
        if (!isTrigger || !canInteract || !canActivate || otherCollider == null)
        {
            return;
        }

        var other = otherCollider.GetComponent<InteractionBody>();
        if (other == null && otherCollider.AttachedBody != null)
        {
            other = otherCollider.AttachedBody.GetComponent<InteractionBody>();
        }

        if (other == null || ReferenceEquals(other, this))
        {
            return;
        }

        other.ActivateEffect(this, null);
        ActivateEffect(other, null);
    }

    /// <summary>Runs every handler against <paramref name="otherBody"/>; when one fired, the body goes quiet and its cooldown starts.</summary>
    public void ActivateEffect(InteractionBody? otherBody, Collision? other)
    {
        if (!canInteract || !canActivate || interactionHandlers is null)
        {
            return;
        }

        bool fired = false;
        for (int k = 0; k < interactionHandlers.Count; k++)
        {
            var handler = interactionHandlers[k];
            if (handler is not null && handler.TryActivate(_thisInteractableState, otherBody, other, this, k))
            {
                fired = true;
            }
        }

        if (!fired)
        {
            return;
        }

        canInteract = false;
        _cooldown = Cooldown.FirstStep;
        _cooldownPermanent = deactivatePermanentlyAfterInteraction;
    }

    /// <summary>Deactivates the body for good: its event, its disappear effect and, when set, its respawn later.</summary>
    public void PermanentlyDeactivate()
    {
        _thisInteractableState = InteractionObjectState.Deactivated;
        canInteract = false;
        onPermanentlyDeactivated?.Invoke();
        if (permenantlyDeactivateEffect != null)
        {
            permenantlyDeactivateEffect.TriggerDeactivationEffect(Transform, null);
        }

        if (respawnWhenDeactivated)
        {
            var timer = Singleton<UtilityRoutines>.I;
            respawnRoutine = timer != null ? timer.DelayedCall(respawnDelay, _respawn ??= Respawn) : null;
        }
    }

    /// <summary>Puts the spare copy in this body's place, at the body's rest scale, with its appear effect.</summary>
    public void Respawn()
    {
        // Due on a body that has since been destroyed (or without a spare): nothing to bring back.
        if (IsDestroyed || cloneBody == null)
        {
            return;
        }

        var spare = cloneBody;
        spare._restScale = _restScale;
        spare._restScaleKnown = true;
        spare.SceneObject.SetActive(true);
        spare.Transform.LocalScale = _restScale;
        if (spare.respawnEffect != null)
        {
            spare.respawnEffect.ActivateRespawnEffect(spare.Transform, spare.RespawnEffectEnd);
        }

        SceneObject.SetActive(false);
    }

    /// <summary>Stops a respawn that is due and keeps the body from respawning later.</summary>
    public void RemoveRespawnAbility()
    {
        respawnWhenDeactivated = false;
        respawnRoutine?.Stop();
        respawnRoutine = null;
    }

    public void RespawnEffectStart()
    {
    }

    public void RespawnEffectEnd()
    {
    }

    // One physics step after the contact the body is deactivated (for good, or for two more steps
    // and then the cooldown in game time), stepped here so every wait is one whole step.
    protected override void OnPhysicsStep()
    {
        switch (_cooldown)
        {
            case Cooldown.FirstStep:
                _thisInteractableState = InteractionObjectState.Deactivated;
                canInteract = false;
                if (_cooldownPermanent)
                {
                    _cooldown = Cooldown.None;
                    PermanentlyDeactivate();
                    return;
                }

                _cooldown = Cooldown.TwoSteps;
                _cooldownSteps = 2;
                return;
            case Cooldown.TwoSteps:
                if (--_cooldownSteps > 0)
                {
                    return;
                }

                _cooldown = Cooldown.Pause;
                _cooldownElapsed = 0f;
                if (activationCooldownAfterInteraction <= 0f)
                {
                    EndCooldown();
                }

                return;
            case Cooldown.Pause:
                _cooldownElapsed += GameTime.DeltaTime;
                if (_cooldownElapsed + 1e-5f >= activationCooldownAfterInteraction)
                {
                    EndCooldown();
                }

                return;
        }
    }

    private void EndCooldown()
    {
        _cooldown = Cooldown.None;
        _thisInteractableState = InteractionObjectState.Idle;
        canInteract = true;
    }
}
